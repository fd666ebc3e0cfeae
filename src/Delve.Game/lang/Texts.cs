using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Delve;

/// <summary>
/// The game's words: one table per language (lang/ko.json, lang/en.json, inside the assembly), each text
/// under a key that says what it is for ("shop.sell.all"). A composed text is a template with named holes
/// ("'{item}' 구매 완료"), so each language puts its words in its own order; a hole may carry a Korean
/// particle (<c>{key:을}</c>), chosen for what fills it. A text that counts has one form per plural
/// category of its language (English "one" and "other"; Korean only "other").
/// </summary>
public static class Texts
{
    public const string Korean = "ko", English = "en";

    /// <summary>The languages the game has, in the order the settings offer them.</summary>
    public static readonly ImmutableArray<string> Languages = [Korean, English];

    // A new host starts in Korean, whatever the last one chose; the tables themselves never change.
    static Texts() => Statics.Register(typeof(Texts), () =>
    {
        Changed = null;
        Use(Korean);
    });

    private static readonly Dictionary<string, Dictionary<string, Entry>> tables = new();
    private static Dictionary<string, Entry> current = Table(Korean);

    /// <summary>The language the texts are in now.</summary>
    public static string Language { get; private set; } = Korean;

    /// <summary>
    /// Raised after the language changes, with the language before: every screen puts its texts up again
    /// in the new words.
    /// </summary>
    public static event Action<string>? Changed;

    /// <summary>Switches the language (an unknown one keeps the current); the screens hear it at once.</summary>
    public static void Use(string language)
    {
        if (!Languages.Contains(language) || language == Language) return;
        string before = Language;
        Language = language;
        current = Table(language);
        Changed?.Invoke(before);
    }

    /// <summary>The text of a key in the current language.</summary>
    public static string Get(string key) => Find(key).Other;

    /// <summary>A template's text with its holes filled: <c>Format("shop.bought", ("item", name))</c>.</summary>
    public static string Format(string key, params ReadOnlySpan<(string Name, object? Value)> holes) => Fill(Find(key).Other, holes);

    /// <summary>
    /// A text that counts, in the plural form its language uses for <paramref name="count"/>; the hole
    /// <c>{count}</c> is the number as written.
    /// </summary>
    public static string Count(string key, long count, params ReadOnlySpan<(string Name, object? Value)> holes)
    {
        var entry = Find(key);
        string template = Language == English && count == 1 && entry.One != null ? entry.One : entry.Other;
        return Fill(template, holes, count);
    }

    /// <summary>A numbered series of texts, <c>prefix0</c> to <c>prefix{count - 1}</c> (item names, ore names, grades).</summary>
    public static string[] Series(string prefix, int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = Get(prefix + i.ToString(CultureInfo.InvariantCulture));
        return texts;
    }

    /// <summary>
    /// The key of a whole text of a language's table, or null: how a label written once, when its screen was
    /// built, is found again in the new language. Where two keys read alike, the first in the table is taken.
    /// </summary>
    public static string? KeyOf(string language, string text)
    {
        Dictionary<string, string>? index;
        lock (tables)
        {
            if (!reverse.TryGetValue(language, out index))
            {
                index = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var (key, entry) in Table(language))
                    if (entry.Other.Length > 0 && entry.Other.IndexOf('{') < 0) index.TryAdd(entry.Other, key);
                reverse[language] = index;
            }
        }
        return index.GetValueOrDefault(text);
    }

    private static readonly Dictionary<string, Dictionary<string, string>> reverse = new();

    /// <summary>The keys of a language's table (for the tests that hold the tables to the code and to the font).</summary>
    public static IEnumerable<string> KeysOf(string language) => Table(language).Keys;

    /// <summary>Every form of a key in a language: the "other" form, then the "one" form where it has one.</summary>
    public static IEnumerable<string> FormsOf(string language, string key)
    {
        if (!Table(language).TryGetValue(key, out var entry)) yield break;
        yield return entry.Other;
        if (entry.One != null) yield return entry.One;
    }

    private static Entry Find(string key)
    {
        if (current.TryGetValue(key, out var entry)) return entry;
        // A key one table lacks reads in Korean rather than as a blank; the tests keep every table whole.
        if (Table(Korean).TryGetValue(key, out entry)) return entry;
        return new Entry(key, null);
    }

    private static string Fill(string template, ReadOnlySpan<(string Name, object? Value)> holes, long? count = null)
    {
        int open = template.IndexOf('{');
        if (open < 0) return template;
        var sb = new StringBuilder(template.Length + 16);
        int at = 0;
        while (open >= 0)
        {
            int close = template.IndexOf('}', open + 1);
            if (close < 0) break;
            sb.Append(template, at, open - at);
            var hole = template.AsSpan(open + 1, close - open - 1);
            int colon = hole.IndexOf(':');
            var name = colon < 0 ? hole : hole[..colon];
            string? value = null;
            if (count != null && name.SequenceEqual("count")) value = count.Value.ToString(CultureInfo.InvariantCulture);
            foreach (var (n, v) in holes)
                if (name.SequenceEqual(n)) value = v is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : v?.ToString() ?? "";
            if (value == null) sb.Append(template, open, close - open + 1); // not a hole of this text: kept as written
            else if (colon < 0) sb.Append(value);
            else sb.Append(KoreanParticles.Attach(value, ParticleOf(hole[(colon + 1)..])));
            at = close + 1;
            open = template.IndexOf('{', at);
        }
        sb.Append(template, at, template.Length - at);
        return sb.ToString();
    }

    private static Particle ParticleOf(ReadOnlySpan<char> written) => written switch
    {
        "을" or "를" => Particle.Object,
        "이" or "가" => Particle.Subject,
        "은" or "는" => Particle.Topic,
        "과" or "와" => Particle.With,
        _ => Particle.Toward,
    };

    private readonly record struct Entry(string Other, string? One);

    private static Dictionary<string, Entry> Table(string language)
    {
        lock (tables)
        {
            if (tables.TryGetValue(language, out var table)) return table;
            table = Read(language);
            tables[language] = table;
            return table;
        }
    }

    private static Dictionary<string, Entry> Read(string language)
    {
        var table = new Dictionary<string, Entry>(StringComparer.Ordinal);
        using var stream = typeof(Texts).Assembly.GetManifestResourceStream("Delve.lang." + language + ".json")
            ?? throw new InvalidOperationException("the game has no table of texts for '" + language + "'");
        using var doc = JsonDocument.Parse(stream, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.String) table[p.Name] = new Entry(p.Value.GetString()!, null);
            else
                table[p.Name] = new Entry(
                    p.Value.GetProperty("other").GetString()!,
                    p.Value.TryGetProperty("one", out var one) ? one.GetString() : null);
        }
        return table;
    }
}
