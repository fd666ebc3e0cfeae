namespace Delve;

/// <summary>When the mine shows its touch pads (move pad, jump buttons, aiming pad).</summary>
public enum PadMode
{
    /// <summary>Shown while the player is playing by touch (or pressing the pads); hidden once keys, the mouse over the world or a gamepad are used.</summary>
    Automatic,
    Always,
    Never,
}

/// <summary>Which device the key prompts name.</summary>
public enum PromptMode
{
    /// <summary>The device the player used last.</summary>
    Automatic,
    Keyboard,
    Gamepad,
}

/// <summary>
/// The player's preferences for this machine: sound levels, the window, the touch pads, screen shake, key
/// prompts and key bindings. They live in "settings.json" beside the save, never in the save itself, so a
/// save carried to another machine does not carry its window size along. <see cref="Current"/> is the
/// running game's; a change is applied with <see cref="Apply"/> and kept with <see cref="Save"/>.
/// </summary>
public sealed class GameSettings
{
    public const int MinWindowWidth = 640, MinWindowHeight = 360, MaxWindowSide = 16384;

    /// <summary>Music level, 0..100 %.</summary>
    public int MusicVolume { get; set; } = 100;

    /// <summary>Level of every other sound, 0..100 %.</summary>
    public int EffectVolume { get; set; } = 100;

    /// <summary>Borderless full screen at the desktop's resolution; otherwise a window of the size below.</summary>
    public bool FullScreen { get; set; }
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;

    public PadMode OnScreenControls { get; set; } = PadMode.Automatic;

    /// <summary>The mine may shake the camera on hits and breaks.</summary>
    public bool ScreenShake { get; set; } = true;

    public PromptMode Prompts { get; set; } = PromptMode.Automatic;

    public KeyBindings Bindings { get; set; } = KeyBindings.Defaults();

    /// <summary>
    /// The help book has been read (opened by itself and closed) on this machine: it opens by itself on the
    /// first launch only, not on every start of the application, which on the desktop is every session.
    /// </summary>
    public bool HelpSeen { get; set; }

    /// <summary>The language of the game's texts ("ko" or "en"); null until chosen or taken from the system.</summary>
    public string? Language { get; set; }

    private static GameSettings current = new();
    private static SettingsFile? file;

    static GameSettings() => Statics.Register(typeof(GameSettings), static () =>
    {
        current = new GameSettings();
        file = null;
    });

    /// <summary>The running game's settings (defaults until <see cref="Load"/> has read the file).</summary>
    public static GameSettings Current => current;

    /// <summary>Reads "settings.json" of the host's data folder and applies it.</summary>
    public static void Load(GameHost host)
    {
        file = new SettingsFile(host.App.DataPath);
        current = file.Load();
        if (current.Language == null && host.Options.SystemLanguages.Count > 0)
        {
            // The first start speaks the system's language when the game has it; the choice is kept at once,
            // so the game goes on in it until the player picks another.
            current.Language = host.Options.SystemLanguages.FirstOrDefault(Texts.Languages.Contains) ?? Texts.Korean;
            file.Write(current);
        }
        current.Apply(host);
    }

    /// <summary>Writes the running settings with the save's safe recipe; false (and logged) when that failed.</summary>
    public static bool Save()
    {
        var f = file ??= new SettingsFile(Application.DataPath);
        return f.Write(current);
    }

    /// <summary>Puts the settings to work in the host: the two sound levels at once, on every playing sound too.</summary>
    public void Apply(GameHost host)
    {
        host.Audio.MusicLevel = MusicVolume / 100f;
        host.Audio.EffectLevel = EffectVolume / 100f;
        Texts.Use(Language ?? Texts.Korean);
    }

    /// <summary>Applies the running settings to the running host and keeps them.</summary>
    public static void ApplyAndSave()
    {
        current.Apply(GameHost.Require());
        Save();
    }

}
