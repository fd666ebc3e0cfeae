/*
 * Holds the text tables to three things: the keys found by scanning the source under src with
 * regular expressions, the Korean table as the model for the other languages, and the glyphs
 * listed in the font file, whose bytes are parsed here. KeysUsed supplies the first check, HolesOf
 * the second, and FontCharacters with its two format readers the third. The language in use is
 * static state shared with other tests, so a test that reads texts sets it first, and the one that
 * switches to English puts Korean back.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Delve.Tests.Words;

/// <summary>
/// The tables of texts held to the code that reads them and to the font that draws them: every key the code
/// names is in every table, every table has the same keys with the same holes, no text lies unused, and the
/// pixel font has a glyph for every character any table (or the drawn record) uses.
/// </summary>
public partial class TextTableTests
{
    /// <summary>
    /// Climbs three folders from this source file (Words, Delve.Tests, tests) to the repository
    /// root. The path is the one known at compile time, so the sources must still be there when the
    /// tests run.
    /// </summary>
    private static string Root([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    /// <summary>
    /// Build output is left out, so generated code cannot add keys. The separators on both sides
    /// make only a folder named exactly obj or bin match.
    /// </summary>
    private static IEnumerable<string> SourceFiles() =>
        Directory.EnumerateFiles(Path.Combine(Root(), "src"), "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)
                && !p.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar));

    // Texts.Get("key"), Texts.Format("key", ...), Texts.Count("key", ...), Texts.Series("prefix", n), and keys
    // built in place ($"help.page{i}.title"): the first argument, whether a plain or an interpolated string.
    [GeneratedRegex("""Texts\.(Get|Format|Count|Series)\(\s*(\$?)"([^"]*)"(?:\s*,\s*(\d+))?""")]
    private static partial Regex KeyUse();

    // A key chosen between two: Texts.Format(gamepad ? "a.gamepad" : "a", ...).
    [GeneratedRegex(@"Texts\.(?:Get|Format|Count)\(\s*[\w.!]+\s*\?\s*""([^""]+)""\s*:\s*""([^""]+)""")]
    private static partial Regex KeyChoice();

    /// <summary>
    /// One interpolated part of a key in the source, braces included; KeysUsed splits the key at
    /// these.
    /// </summary>
    [GeneratedRegex(@"\{[^}]*\}")]
    private static partial Regex Interpolation();

    /// <summary>
    /// A hole in a table's text. Only the name is captured, without what follows a colon:
    /// "{count:N0}" gives "count".
    /// </summary>
    [GeneratedRegex(@"\{(\w+)(?::[^}]*)?\}")]
    private static partial Regex Hole();

    /// <summary>The keys the code names outright, and the patterns of those it builds.</summary>
    private static (HashSet<string> Keys, List<Regex> Built) KeysUsed()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var built = new List<Regex>();
        foreach (var file in SourceFiles())
        {
            string code = File.ReadAllText(file);
            // Keys chosen by a condition need their own pattern, because KeyUse matches only when
            // a quoted string comes straight after the bracket.
            foreach (Match m in KeyChoice().Matches(code))
            {
                keys.Add(m.Groups[1].Value);
                keys.Add(m.Groups[2].Value);
            }
            foreach (Match m in KeyUse().Matches(code))
            {
                string key = m.Groups[3].Value;
                if (m.Groups[1].Value == "Series")
                {
                    // The count must stand in the source as a plain number; otherwise the group is
                    // empty and the parse throws, failing the test. A prefix "a." with a count of
                    // 3 gives "a.0", "a.1" and "a.2".
                    int count = int.Parse(m.Groups[4].Value, System.Globalization.CultureInfo.InvariantCulture);
                    for (int i = 0; i < count; i++) keys.Add(key + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
                else if (m.Groups[2].Value == "$")
                {
                    // The fixed pieces are escaped and joined by a wildcard of at least one word
                    // character or dot: "help.page{i}.title" becomes ^help\.page[\w.]+\.title$,
                    // which accepts "help.page3.title".
                    var parts = Interpolation().Split(key).Select(Regex.Escape);
                    built.Add(new Regex("^" + string.Join(@"[\w.]+", parts) + "$"));
                }
                else keys.Add(key);
            }
        }
        return (keys, built);
    }

    [Fact]
    public void Every_key_the_code_names_is_in_every_table_and_every_text_in_the_tables_is_read_somewhere()
    {
        var (keys, built) = KeysUsed();
        // Guards the scan itself: if the patterns stopped matching the code, an empty key set
        // would pass the check for missing keys unnoticed.
        Assert.True(keys.Count > 250, $"the scan of the code found only {keys.Count} keys");
        foreach (var language in Texts.Languages)
        {
            var table = Texts.KeysOf(language).ToHashSet();
            var missing = keys.Where(k => !table.Contains(k)).Order().ToList();
            Assert.True(missing.Count == 0, $"'{language}' lacks: {string.Join(", ", missing)}");
            // One matching key is enough for a built pattern; this does not show that every value
            // the code can put in has its text.
            foreach (var pattern in built)
                Assert.True(table.Any(pattern.IsMatch), $"'{language}' has no key of the form {pattern}");
        }
        // Checking the Korean table is enough, because the next test holds every other table to
        // the same keys.
        var unused = Texts.KeysOf(Texts.Korean).Where(k => !keys.Contains(k) && !built.Any(p => p.IsMatch(k))).Order().ToList();
        Assert.True(unused.Count == 0, "texts no code reads: " + string.Join(", ", unused));
    }

    [Fact]
    public void Every_table_has_the_keys_of_the_Korean_with_the_same_holes_and_no_blank_text()
    {
        var korean = Texts.KeysOf(Texts.Korean).ToHashSet();
        foreach (var language in Texts.Languages)
        {
            var table = Texts.KeysOf(language).ToHashSet();
            // The two differences together make the key sets equal, and a failure lists the keys
            // that are lacking or extra.
            Assert.Empty(korean.Except(table).Order());
            Assert.Empty(table.Except(korean).Order());
            foreach (var key in korean)
            {
                // Gathers the holes of all the Korean forms of the key. A translation may leave
                // one out, but may not name one that is not here, apart from "count".
                var holes = Texts.FormsOf(Texts.Korean, key).SelectMany(HolesOf).ToHashSet();
                foreach (var form in Texts.FormsOf(language, key))
                {
                    // A blank text is only right where the Korean is blank too (a line that says nothing there).
                    if (form.Length == 0) Assert.True(Texts.FormsOf(Texts.Korean, key).First().Length == 0, $"'{language}' {key} is blank");
                    foreach (var hole in HolesOf(form))
                        Assert.True(holes.Contains(hole) || hole == "count", $"'{language}' {key} has a hole {{{hole}}} the code does not fill");
                }
            }
        }
    }

    private static IEnumerable<string> HolesOf(string template) => Hole().Matches(template).Select(m => m.Groups[1].Value);

    [Fact]
    public void A_template_fills_its_holes_with_the_right_particle_and_a_count_takes_its_plural_form()
    {
        // Set explicitly, since the language is shared and the expected texts are Korean.
        Texts.Use(Texts.Korean);
        Assert.Equal("J: '채굴'에서 '점프'로 옮겼습니다.",
            Texts.Format("settings.keys.moved", ("key", "J"), ("from", "채굴"), ("to", "'점프'")));
        // The particle follows the sound before the closing quote: the first example ends in a
        // vowel and takes the short form, this one ends in a consonant and takes the long one.
        Assert.Equal("A: '점프'에서 '왼쪽으로 이동'으로 옮겼습니다.",
            Texts.Format("settings.keys.moved", ("key", "A"), ("from", "점프"), ("to", "'왼쪽으로 이동'")));
        // Korean uses one form for one and for many; the English test below shows the plural.
        Assert.Equal("1 개", Texts.Count("count.pieces", 1));
        Assert.Equal("2 개", Texts.Count("count.pieces", 2));
        // A key no table has reads as the key itself, never as nothing.
        Assert.Equal("no.such.key", Texts.Get("no.such.key"));
    }

    [Fact]
    public void The_English_table_leaves_no_Korean_and_writes_money_and_counts_the_English_way()
    {
        // The language row reads in both languages and names each language in itself: those keep their Hangul.
        foreach (var key in Texts.KeysOf(Texts.English).Where(k => k != "settings.language" && !k.StartsWith("language.", StringComparison.Ordinal)))
            foreach (var form in Texts.FormsOf(Texts.English, key))
                Assert.False(form.Any(c => c is >= '\uAC00' and <= '\uD7A3' or >= '\u3131' and <= '\u318E'), $"English {key} is still Korean: {form}");
        // The language is switched only for the checks that format text; the scan above names its
        // table directly.
        Texts.Use(Texts.English);
        try
        {
            Assert.Equal("1,234,567 G", MoneyText.Gold(1_234_567));
            Assert.Equal("0 G", MoneyText.Gold(0));
            Assert.Equal("999,999,999,999 G", MoneyText.Gold(999_999_999_999));
            // Full digits are written up to 999,999,999,999 and a unit from 1,000,000,000,000 on.
            // The largest long, about 9.22 quintillion, gives 9.2Qi; with three digits before the
            // point the decimal goes, so -214.7 quadrillion gives -214Qa.
            Assert.Equal(("1T G", "9.2Qi G", "-214Qa G"), (MoneyText.Gold(1_000_000_000_000), MoneyText.Gold(long.MaxValue), MoneyText.Gold(-214_748_364_700_000_000)));
            // Short counts are cut, not rounded: 99,999 gives 99.9K and not 100K, and
            // 2,199,999,999 gives 2.1B. Below 10,000 the number stays whole, and from 100 of a
            // unit upward the decimal is dropped.
            var shortCounts = new (long Count, string Text)[]
            {
                (9_999, "9999"), (10_000, "10K"), (12_345, "12.3K"), (99_999, "99.9K"), (345_678, "345K"),
                (345_678_901, "345M"), (2_199_999_999, "2.1B"), (7_000_000_000_000, "7T"),
            };
            foreach (var (count, text) in shortCounts) Assert.Equal(text, MoneyText.ShortCount(count));
            // Only 1 takes the singular; 0 is written with the plural.
            Assert.Equal(("1 ticket", "2 tickets", "0 tickets"), (Texts.Count("lobby.tickets", 1), Texts.Count("lobby.tickets", 2), Texts.Count("lobby.tickets", 0)));
            Assert.Equal("Find 1 reinforcement stone", Texts.Get("quest.1.3"));
            Assert.Equal("J: moved from 'Dig' to 'Jump'.", Texts.Format("settings.keys.moved", ("key", "J"), ("from", "Dig"), ("to", "'Jump'")));
        }
        finally
        {
            Texts.Use(Texts.Korean);
        }
        // Shows that the switch back took effect: Korean groups by ten thousands, so 1,234,567 is
        // 123 of them and 4567.
        Assert.Equal("123만 4567 원", MoneyText.Gold(1_234_567));
    }

    // ---- the font --------------------------------------------------------------------------------------

    /// <summary>The characters the font maps to a glyph, read from its cmap table (formats 4 and 12).</summary>
    internal static HashSet<int> FontCharacters()
    {
        var font = File.ReadAllBytes(Path.Combine(Root(), "assets", "fonts", "Galmuri11.ttf")).AsSpan();
        // Numbers in a TrueType file are big-endian. The table count is at byte 4, and the
        // directory follows the 12-byte header in 16-byte entries, with the tag first and the
        // table's offset at byte 8.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        int cmapAt = -1;
        for (int i = 0; i < tables; i++)
        {
            var entry = font.Slice(12 + 16 * i, 16);
            if (System.Text.Encoding.ASCII.GetString(entry[..4]) == "cmap") cmapAt = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
        }
        Assert.True(cmapAt > 0, "the font has no cmap table");
        var cmap = font[cmapAt..];
        var chars = new HashSet<int>();
        // The cmap header holds the number of maps at byte 2, followed by 8-byte records of
        // platform, encoding and offset. Characters from every accepted map go into one set.
        int maps = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        for (int m = 0; m < maps; m++)
        {
            int platform = BinaryPrimitives.ReadUInt16BigEndian(cmap[(4 + 8 * m)..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(cmap[(6 + 8 * m)..]);
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue; // Unicode maps only
            // This offset counts from the start of the cmap table, not of the file.
            var sub = cmap[(int)BinaryPrimitives.ReadUInt32BigEndian(cmap[(8 + 8 * m)..])..];
            int format = BinaryPrimitives.ReadUInt16BigEndian(sub);
            if (format == 4) ReadFormat4(sub, chars);
            else if (format == 12) ReadFormat12(sub, chars);
        }
        return chars;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> sub, HashSet<int> chars)
    {
        // The file stores twice the number of segments.
        int segments = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
        // Four parallel arrays of 2-byte values, with a 2-byte pad after the first. With 3
        // segments they begin at 14, 22, 28 and 34.
        int ends = 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(ends + 2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(starts + 2 * s)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltas + 2 * s)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(sub[(offsets + 2 * s)..]);
            // 0xFFFF only closes the segment list and is not a character, so it is never added.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // With no range offset the glyph is the character plus the delta, wrapped to 16
                // bits.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own place in the file, so that position is
                    // part of the sum. With offsets at 34, segment 1, a range offset of 4 and the
                    // third character, it is 34 + 2 + 4 + 4 = 44.
                    int at = offsets + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // Glyph 0 is the font's sign for a missing character, so a character mapped to it
                // counts as not drawn.
                if (glyph != 0) chars.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> sub, HashSet<int> chars)
    {
        // The group count is at byte 12 and the groups begin at 16, each with three 4-byte
        // numbers: first character, last character and first glyph.
        long groups = BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
        for (int g = 0; g < groups; g++)
        {
            var group = sub.Slice(16 + 12 * g, 12);
            uint start = BinaryPrimitives.ReadUInt32BigEndian(group), end = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
            // Glyphs run on with the characters: a group starting at character 100 with glyph 5
            // gives character 102 glyph 7.
            for (uint c = start; c <= end; c++)
                if (glyph + (c - start) != 0) chars.Add((int)c);
        }
    }

    [Fact]
    public void The_pixel_font_draws_every_character_of_every_table_and_of_every_drawn_text()
    {
        var font = FontCharacters();
        // Two checks of the parser before its result is used: a common syllable must be found, and
        // the last Unicode code point must not, so neither an empty set nor one holding everything
        // passes.
        Assert.Contains('가', font);
        Assert.DoesNotContain(0x10FFFF, font);
        // Each text is paired with the place it comes from, so that a failure names the table and
        // key to look at.
        var sources = Texts.Languages.SelectMany(language => Texts.KeysOf(language)
                .SelectMany(key => Texts.FormsOf(language, key).Select(text => ($"{language} {key}", text))))
            // What the code writes itself around the tables' words: the Korean money units and the drawn record.
            .Append(("MoneyText", MoneyText.Gold(-1_234_567_891_234_567) + MoneyText.ShortCount(123_456_789_012)))
            .Append(("drawn-texts.ko.txt", File.ReadAllText(DrawnTexts.GoldenPath())));
        foreach (var (where, text) in sources)
        {
            for (int i = 0; i < text.Length; i++)
            {
                // Reads a surrogate pair as one character, and the next line then skips its second
                // half. A lone surrogate makes the conversion throw, which also fails the test.
                int c = char.ConvertToUtf32(text, i);
                if (char.IsSurrogatePair(text, i)) i++;
                if (c is '\n' or '\r') continue;
                Assert.True(font.Contains(c), $"the font has no glyph for '{char.ConvertFromUtf32(c)}' (U+{c:X4}) in {where}");
            }
        }
    }
}
