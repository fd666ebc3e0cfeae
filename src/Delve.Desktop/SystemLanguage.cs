using System.Runtime.InteropServices;

namespace Delve.Desktop;

/// <summary>
/// The languages the player's system asks for, most wanted first, as two-letter codes. The build runs with
/// invariant globalisation, so the culture of the process says nothing: on Linux and macOS the locale
/// variables are read (LANGUAGE's list first, then LC_ALL, LC_MESSAGES and LANG), on Windows the user's
/// interface language.
/// </summary>
public static class SystemLanguage
{
    public static IReadOnlyList<string> Detect()
    {
        if (OperatingSystem.IsWindows()) return WindowsLanguage() is { } code ? [code] : [];
        return FromEnvironment(Environment.GetEnvironmentVariable);
    }

    /// <summary>The codes the locale variables name, in the order they count.</summary>
    public static IReadOnlyList<string> FromEnvironment(Func<string, string?> variable)
    {
        var codes = new List<string>();
        void Add(string? locale)
        {
            // "ko_KR.UTF-8", "en_GB@euro", "pt-BR": the language is what comes before the region; "C" and
            // "POSIX" name no language.
            if (string.IsNullOrWhiteSpace(locale)) return;
            int end = locale.IndexOfAny(['_', '-', '.', '@']);
            string code = (end < 0 ? locale : locale[..end]).Trim().ToLowerInvariant();
            if (code.Length is 2 or 3 && code.All(char.IsAsciiLetterLower) && !codes.Contains(code)) codes.Add(code);
        }
        string? lcAll = variable("LC_ALL"), messages = variable("LC_MESSAGES"), lang = variable("LANG");
        string? effective = !string.IsNullOrEmpty(lcAll) ? lcAll : !string.IsNullOrEmpty(messages) ? messages : lang;
        // GNU's LANGUAGE list counts only where a real locale is set, as gettext does.
        if (!string.IsNullOrEmpty(effective) && effective is not ("C" or "POSIX") && !effective.StartsWith("C.", StringComparison.Ordinal))
            foreach (var part in (variable("LANGUAGE") ?? "").Split(':')) Add(part);
        Add(effective);
        return codes;
    }

    [DllImport("kernel32.dll")]
    private static extern ushort GetUserDefaultUILanguage();

    private static string? WindowsLanguage()
    {
        try
        {
            // The primary language of the LANGID: 0x12 Korean, 0x09 English.
            return (GetUserDefaultUILanguage() & 0x3FF) switch { 0x12 => "ko", 0x09 => "en", _ => null };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
