using System.Text.Json;

namespace Delve;

/// <summary>
/// "settings.json" in the data folder, kept with the save's safe recipe (temporary file, flush, swap with a
/// backup). It is read key by key: a key that is missing or holds a bad value takes its default and the
/// rest are still read, so a hand-edited file with one typo keeps the player's other choices. Only a file
/// that is not a JSON object at all counts as damaged; then the backup is tried, then the defaults.
/// </summary>
internal sealed class SettingsFile : SafeFile<GameSettings>
{
    public new const string FileName = "settings.json";
    public const int MaxBytes = 64 * 1024;

    public SettingsFile(string folder, ISaveDisk? disk = null)
        : base(folder, FileName, "settings", MaxBytes, Serialize, Parse, disk) { }

    /// <summary>The file's settings, or the defaults when there is none that can be read.</summary>
    public GameSettings Load() => LoadOr(() => new GameSettings(), "no readable settings: the defaults are used");

    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    public static byte[] Serialize(GameSettings s)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Indented))
        {
            w.WriteStartObject();
            w.WriteNumber("musicVolume", s.MusicVolume);
            w.WriteNumber("effectVolume", s.EffectVolume);
            w.WriteBoolean("fullScreen", s.FullScreen);
            w.WriteNumber("windowWidth", s.WindowWidth);
            w.WriteNumber("windowHeight", s.WindowHeight);
            w.WriteString("onScreenControls", Name(s.OnScreenControls));
            w.WriteBoolean("screenShake", s.ScreenShake);
            w.WriteString("prompts", Name(s.Prompts));
            w.WriteBoolean("helpSeen", s.HelpSeen);
            if (s.Language != null) w.WriteString("language", s.Language);
            w.WriteStartObject("bindings");
            foreach (var action in KeyBindings.Actions)
            {
                w.WriteStartArray(Name(action));
                for (int slot = 0; slot < KeyBindings.Slots; slot++)
                {
                    var key = s.Bindings.Get(action, slot);
                    if (key == KeyCode.None) w.WriteNullValue();
                    else w.WriteStringValue(key.ToString());
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static string Name<T>(T value) where T : struct, Enum
    {
        var n = value.ToString();
        return char.ToLowerInvariant(n[0]) + n[1..];
    }

    /// <summary>The settings in the bytes, key by key; null only when they are not a JSON object.</summary>
    public static GameSettings? Parse(byte[] bytes)
    {
        return ReadObject(bytes, root =>
        {
            var s = new GameSettings();
            s.MusicVolume = Int(root, "musicVolume", s.MusicVolume, 0, 100);
            s.EffectVolume = Int(root, "effectVolume", s.EffectVolume, 0, 100);
            s.FullScreen = Bool(root, "fullScreen", s.FullScreen);
            s.WindowWidth = Int(root, "windowWidth", s.WindowWidth, GameSettings.MinWindowWidth, GameSettings.MaxWindowSide);
            s.WindowHeight = Int(root, "windowHeight", s.WindowHeight, GameSettings.MinWindowHeight, GameSettings.MaxWindowSide);
            s.OnScreenControls = Choice(root, "onScreenControls", s.OnScreenControls);
            s.ScreenShake = Bool(root, "screenShake", s.ScreenShake);
            s.Prompts = Choice(root, "prompts", s.Prompts);
            s.HelpSeen = Bool(root, "helpSeen", s.HelpSeen);
            // Only a language the game has; anything else is as if none were chosen.
            if (root.TryGetProperty("language", out var language) && language.ValueKind == JsonValueKind.String
                && Texts.Languages.Contains(language.GetString()!))
                s.Language = language.GetString();
            ReadBindings(root, s.Bindings);
            return s;
        });
    }

    private static int Int(JsonElement root, string key, int fallback, int min, int max)
    {
        if (!root.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= min && n <= max) return n;
        Bad(key, v, fallback);
        return fallback;
    }

    private static bool Bool(JsonElement root, string key, bool fallback)
    {
        if (!root.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Bad(key, v, fallback);
        return fallback;
    }

    private static T Choice<T>(JsonElement root, string key, T fallback) where T : struct, Enum
    {
        if (!root.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String)
            foreach (var option in Enum.GetValues<T>())
                if (string.Equals(Name(option), v.GetString(), StringComparison.OrdinalIgnoreCase)) return option;
        Bad(key, v, Name(fallback));
        return fallback;
    }

    /// <summary>
    /// Each action's list as far as it is good: an action missing from the file keeps its defaults; a slot
    /// naming no key, or a button in a key's slot, is left as the default and logged.
    /// </summary>
    private static void ReadBindings(JsonElement root, KeyBindings bindings)
    {
        if (!root.TryGetProperty("bindings", out var all)) return;
        if (all.ValueKind != JsonValueKind.Object)
        {
            Bad("bindings", all, "the default keys");
            return;
        }
        var read = new List<(GameAction action, int slot, KeyCode key)>();
        foreach (var action in KeyBindings.Actions)
        {
            if (!all.TryGetProperty(Name(action), out var list)) continue;
            if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != KeyBindings.Slots)
            {
                Bad("bindings." + Name(action), list, "the default keys");
                continue;
            }
            int slot = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.Null) read.Add((action, slot, KeyCode.None));
                else if (item.ValueKind == JsonValueKind.String && Enum.TryParse<KeyCode>(item.GetString(), out var key)
                    && Enum.IsDefined(key) && item.GetString() is string raw && !char.IsDigit(raw[0]) && KeyBindings.Fits(slot, key))
                    read.Add((action, slot, key));
                else Bad($"bindings.{Name(action)}[{slot}]", item, bindings.Get(action, slot).ToString());
                slot++;
            }
        }
        // Emptied first, then bound in order, so a key named twice ends with the last action that names it
        // and the rule that a key has one action holds for a hand-edited file too.
        foreach (var (action, slot, _) in read) bindings.Bind(action, slot, KeyCode.None);
        foreach (var (action, slot, key) in read) bindings.Bind(action, slot, key);
    }

    private static void Bad(string key, JsonElement value, object fallback)
    {
        var shown = value.GetRawText();
        if (shown.Length > 40) shown = shown[..40] + "…";
        Log.Warn($"settings.json: '{key}' has a bad value {shown}; {fallback} is used");
    }
}
