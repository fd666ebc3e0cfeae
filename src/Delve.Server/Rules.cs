using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Delve.Server;

/// <summary>
/// What a player may be called: the game's own letters, nothing that hides or reorders text, and no letter
/// that passes for another one. Names are kept as typed (NFC, trimmed) and compared by <see cref="Key"/>.
/// </summary>
public static class PlayerNames
{
    public const int MinLength = 2, MaxLength = 16;

    public const string LettersReason = "name may hold only Korean and Latin letters, digits, spaces, '_' and '-'";

    // Letters that show as nothing or as blank space, though they count as letters; the first three sit in or
    // next to the Hangul ranges a name may use, so the whitelist alone would not keep them all out.
    private static readonly Dictionary<char, string> Fillers = new()
    {
        ['\u3164'] = "HANGUL FILLER",
        ['\u115F'] = "HANGUL CHOSEONG FILLER",
        ['\u1160'] = "HANGUL JUNGSEONG FILLER",
        ['\uFFA0'] = "HALFWIDTH HANGUL FILLER",
        ['\u2800'] = "BRAILLE PATTERN BLANK",
        ['\u17B4'] = "KHMER VOWEL INHERENT AQ",
        ['\u17B5'] = "KHMER VOWEL INHERENT AA",
    };

    // Letters of the allowed Latin range that a reader takes for another letter, a digit or a sign, so a
    // name could pass for someone else's ("admın", "ſam", "adminǀ"). Each row says what it reads as.
    private static readonly Dictionary<char, string> LookAlikes = new()
    {
        ['\u0131'] = "dotless i reads as i",
        ['\u017F'] = "long s reads as f or s",
        ['\u0138'] = "kra reads as k",
        ['\u01C0'] = "click letter reads as l or |",
        ['\u01C1'] = "click letter reads as ll or ||",
        ['\u01C2'] = "click letter reads as a sign",
        ['\u01C3'] = "click letter reads as !",
        ['\u0196'] = "Latin iota reads as l",
        ['\u0189'] = "African D reads as \u0110",
        ['\u0194'] = "Latin gamma reads as Y",
        ['\u01A6'] = "yr reads as R",
        ['\u01A7'] = "tone two reads as a reversed S or 2",
        ['\u01A8'] = "tone two reads as 2",
        ['\u01A9'] = "esh reads as \u03A3 or E",
        ['\u01B7'] = "ezh reads as 3",
        ['\u01BC'] = "tone five reads as 5",
        ['\u01BD'] = "tone five reads as 5",
        ['\u0184'] = "tone six reads as b",
        ['\u0185'] = "tone six reads as b",
        ['\u01BF'] = "wynn reads as p",
        ['\u01F7'] = "wynn reads as P",
        ['\u021C'] = "yogh reads as 3",
        ['\u021D'] = "yogh reads as 3",
        ['\u0222'] = "ou reads as 8",
        ['\u0223'] = "ou reads as 8",
        ['\u0241'] = "glottal stop reads as ?",
        ['\u0242'] = "glottal stop reads as ?",
        ['\u0245'] = "turned V reads as A",
        ['\u0132'] = "the ligature reads as the two letters IJ",
        ['\u0133'] = "the ligature reads as the two letters ij",
        ['\u0149'] = "the letter reads as the two letters 'n",
        ['\u01C4'] = "the digraph reads as the two letters D\u017D",
        ['\u01C5'] = "the digraph reads as the two letters D\u017E",
        ['\u01C6'] = "the digraph reads as the two letters d\u017E",
        ['\u01C7'] = "the digraph reads as the two letters LJ",
        ['\u01C8'] = "the digraph reads as the two letters Lj",
        ['\u01C9'] = "the digraph reads as the two letters lj",
        ['\u01CA'] = "the digraph reads as the two letters NJ",
        ['\u01CB'] = "the digraph reads as the two letters Nj",
        ['\u01CC'] = "the digraph reads as the two letters nj",
        ['\u01F1'] = "the digraph reads as the two letters DZ",
        ['\u01F2'] = "the digraph reads as the two letters Dz",
        ['\u01F3'] = "the digraph reads as the two letters dz",
    };

    // Old Hangul letters that read as today's: a name with them would pass for one without.
    private static readonly Dictionary<char, string> OldHangul = new()
    {
        ['\u3181'] = "the old letter yesieung reads as \u3147",
        ['\u3180'] = "the old letter ssangieung reads as \u3147\u3147",
        ['\u3165'] = "the old letter ssangnieun reads as \u3134\u3134",
    };

    // Hangul letters typed alone that read as a Latin letter, a digit or a sign when Latin letters or digits
    // stand beside them ("adminㅣ" for "adminl", "ㅇ0ㅇ"); among Hangul they are what they are (ㅇㅇ, ㅡㅡ).
    private static readonly Dictionary<char, string> LatinLookingJamo = new()
    {
        ['\u3163'] = "reads as l or I",
        ['\u3147'] = "reads as o, O or 0",
        ['\u3161'] = "reads as -",
    };

    /// <summary>The name as it is kept (NFC, trimmed), or null with the reason it is refused.</summary>
    public static string? Normalise(string? raw, out string reason)
    {
        reason = "";
        if (raw == null) { reason = "name must be a string"; return null; }
        string name;
        try { name = raw.Normalize(NormalizationForm.FormC).Trim(); }
        catch (ArgumentException) { reason = "name is not valid text"; return null; }
        if (name.Length < MinLength || name.Length > MaxLength)
        {
            reason = $"name must be {MinLength} to {MaxLength} characters long";
            return null;
        }
        bool latin = name.Any(char.IsAsciiLetterOrDigit);
        foreach (char c in name)
        {
            var why = Refusal(c);
            if (why == null && latin && LatinLookingJamo.TryGetValue(c, out var reads))
                why = string.Create(CultureInfo.InvariantCulture, $"name holds U+{(int)c:X4} {c} beside Latin letters or digits, where it {reads}");
            if (why != null)
            {
                reason = why;
                return null;
            }
        }
        return name;
    }

    /// <summary>
    /// What two names are compared by, so that no two players share a name that reads the same: compatibility
    /// forms folded (NFKC: full-width letters, ligatures, ſ), case folded, runs of spaces made one.
    /// </summary>
    public static string Key(string name)
    {
        var folded = name.Normalize(NormalizationForm.FormKC).ToUpperInvariant().ToLowerInvariant().Normalize(NormalizationForm.FormKC);
        var b = new StringBuilder(folded.Length);
        foreach (char c in folded.Trim())
            if (c != ' ' || b.Length == 0 || b[^1] != ' ') b.Append(c);
        return b.ToString();
    }

    /// <summary>Why the character may not stand in a name, or null when it may.</summary>
    private static string? Refusal(char c)
    {
        string Code() => string.Create(CultureInfo.InvariantCulture, $"U+{(int)c:X4}");
        if (Fillers.TryGetValue(c, out var filler)) return $"name holds {Code()} {filler}, which shows as nothing";
        if (LookAlikes.TryGetValue(c, out var reads)) return $"name holds {Code()}: {reads}";
        if (OldHangul.TryGetValue(c, out var old)) return $"name holds {Code()}: {old}";
        switch (char.GetUnicodeCategory(c))
        {
            case UnicodeCategory.Format: return $"name holds {Code()}, a format character that shows as nothing or reorders the text";
            case UnicodeCategory.Control: return $"name holds {Code()}, a control character";
            case UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator when c != ' ':
                return $"name holds {Code()}, a space other than the plain one";
            case UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark:
                return $"name holds {Code()}, a mark that does not join the letter before it into one";
        }
        return Allowed(c) ? null : LettersReason;
    }

    // A whitelist, so control, bidi, zero-width and foreign look-alike characters (Cyrillic, Greek) never pass.
    private static bool Allowed(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or ' ' or '_' or '-'
        || c is >= '\uAC00' and <= '\uD7A3'                         // Hangul syllables
        || c is >= '\u3131' and <= '\u318E'                         // Hangul letters typed alone (ㅋㅋ)
        || (c is >= '\u00C0' and <= '\u024F' && c is not '\u00D7' and not '\u00F7'); // accented Latin letters
}

/// <summary>Scores are whole numbers that a double (and so every client) holds exactly.</summary>
public static class Scores
{
    public const long Max = (1L << 53) - 1;
}

/// <summary>Bearer tokens: 32 random bytes, handed out once, kept only as their SHA-256.</summary>
public static class Tokens
{
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string NewPlayerId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.ASCII.GetBytes(token));

    /// <summary>The token of an "Authorization: Bearer ..." header, or null when there is none of the right shape.</summary>
    public static string? FromHeader(string? header)
    {
        var token = SchemeValue(header);
        return token is { Length: 43 } && token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_') ? token : null;
    }

    /// <summary>What follows the Bearer scheme (named in any case), or null when the header has another scheme.</summary>
    public static string? SchemeValue(string? header)
    {
        const string scheme = "Bearer ";
        return header != null && header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}

/// <summary>Log text from outside (paths, reasons) on one line, with nothing that could forge another.</summary>
public static class LogText
{
    public static string OneLine(string? s, int max = 200)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var b = new StringBuilder(Math.Min(s.Length, max));
        foreach (var c in s)
        {
            if (b.Length >= max) { b.Append('…'); break; }
            var cat = char.GetUnicodeCategory(c);
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                b.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else b.Append(c);
        }
        return b.ToString();
    }
}
