using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Delve.Server;

/// <summary>What a player may be called: the game's own letters, nothing that hides or reorders text.</summary>
public static class PlayerNames
{
    public const int MinLength = 2, MaxLength = 16;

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
        foreach (char c in name)
            if (!Allowed(c))
            {
                reason = "name may hold only Korean and Latin letters, digits, spaces, '_' and '-'";
                return null;
            }
        return name;
    }

    // A whitelist, so control, bidi, zero-width and look-alike characters never pass.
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
        const string scheme = "Bearer ";
        if (header == null || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        var token = header[scheme.Length..].Trim();
        return token.Length == 43 && token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_') ? token : null;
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
