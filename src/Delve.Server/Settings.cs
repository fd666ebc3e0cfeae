using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Net;
using System.Reflection;

namespace Delve.Server;

/// <summary>One setting of the server: its name on the command line and in the configuration, and its help line.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SettingAttribute(string help, string? name = null, string value = "N") : Attribute
{
    public string Help { get; } = help;
    /// <summary>The key when it is not the property's own name (options spelt with a dash).</summary>
    public string? Name { get; } = name;
    /// <summary>What the value looks like in the usage text.</summary>
    public string Value { get; } = value;
}

/// <summary>
/// A class of settings kept under one section of the configuration ("Limits" for --Limits:ReadsPerSecond=N).
/// Every such class in the server is found by this mark, so the check for unknown options knows all of them.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SettingsSectionAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>The settings at the top level of the command line.</summary>
public sealed class ServerSettings
{
    [Setting("where to listen, e.g. http://0.0.0.0:8080 (ASPNETCORE_URLS works too)", "urls", "URL[;URL]")]
    public string Urls { get; set; } = LeaderboardServer.DefaultUrl;

    [Setting("the folder of the SQLite store (default: the system's folder for a service's data)", "data-dir", "DIR")]
    public string? DataDir { get; set; }

    [Setting("keep the boards in Redis (or set DELVE_REDIS); the port defaults to 6379", "store", "redis://HOST:PORT")]
    public string? Store { get; set; }

    [Setting("the boards served: 1 to 32 of a-z 0-9 _ - each", "boards", "a,b")]
    public string Boards { get; set; } = "delve_gold";

    [Setting("the only proxies whose X-Forwarded-For is believed: addresses or networks", "known-proxies", "ADDR[,NET/BITS]")]
    public string? KnownProxies { get; set; }

    [Setting("the log's form: one line of text per message, or one JSON object per line", "log-format", "text|json")]
    public string LogFormat { get; set; } = "text";

    [Setting("a file holding the key of the admin API (or set DELVE_ADMIN_KEY); without one the admin API is off", "admin-key-file", "FILE")]
    public string? AdminKeyFile { get; set; }
}

/// <summary>
/// The server's command line: --key value or --key=value, checked against every setting the server reads, so a
/// misspelt option is an error and not a silently ignored line; --help and --version.
/// </summary>
public sealed class ServerCommandLine
{
    public const string Program = "Delve.Server";

    /// <summary>The command line's settings, by their configuration key ("data-dir", "Limits:ReadsPerSecond").</summary>
    public IReadOnlyDictionary<string, string> Values { get; }
    public bool Help { get; }
    public bool Version { get; }

    private ServerCommandLine(Dictionary<string, string> values, bool help, bool version)
    {
        Values = values;
        Help = help;
        Version = version;
    }

    /// <summary>Every section class of the server: the classes marked with <see cref="SettingsSectionAttribute"/>.</summary>
    public static IEnumerable<(string section, Type type)> Sections =>
        typeof(ServerSettings).Assembly.GetTypes()
            .Select(t => (t, a: t.GetCustomAttribute<SettingsSectionAttribute>()))
            .Where(x => x.a != null)
            .OrderBy(x => x.a!.Name, StringComparer.Ordinal)
            .Select(x => (x.a!.Name, x.t));

    /// <summary>Every key the server reads, with its setting, in the order the usage lists them.</summary>
    public static IEnumerable<(string key, PropertyInfo property, SettingAttribute setting)> Known =>
        Settings(typeof(ServerSettings)).Select(p => (KeyOf(p.property, p.setting), p.property, p.setting))
            .Concat(Sections.SelectMany(s => Settings(s.type).Select(p => ($"{s.section}:{KeyOf(p.property, p.setting)}", p.property, p.setting))));

    private static IEnumerable<(PropertyInfo property, SettingAttribute setting)> Settings(Type t) =>
        t.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Select(p => (p, s: p.GetCustomAttribute<SettingAttribute>()))
            .Where(x => x.s != null)
            .Select(x => (x.p, x.s!));

    private static string KeyOf(PropertyInfo p, SettingAttribute s) => s.Name ?? p.Name;

    /// <summary>Reads the command line; a <see cref="FormatException"/> says in one line what is wrong with it.</summary>
    public static ServerCommandLine Parse(IReadOnlyList<string> args)
    {
        var known = Known.ToDictionary(k => k.key, k => k.key, StringComparer.OrdinalIgnoreCase);
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        bool help = false, version = false;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h" or "-?") { help = true; continue; }
            if (arg == "--version") { version = true; continue; }
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new FormatException($"unexpected argument '{LogText.OneLine(arg, 60)}': options start with --");
            var eq = arg.IndexOf('=');
            var name = eq < 0 ? arg[2..] : arg[2..eq];
            if (name.Equals("admin-key", StringComparison.OrdinalIgnoreCase))
                throw new FormatException($"the admin key is not taken on the command line, which every user of the machine can read: set {AdminKey.Variable} or use --admin-key-file");
            if (!known.TryGetValue(name, out var key))
            {
                var near = Nearest(name, known.Values);
                throw new FormatException($"unknown option --{LogText.OneLine(name, 60)}" + (near == null ? "" : $" (did you mean --{near}?)"));
            }
            string value;
            if (eq >= 0) value = arg[(eq + 1)..];
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else throw new FormatException($"--{key} needs a value");
            values[key] = value;
        }
        return new ServerCommandLine(values, help, version);
    }

    /// <summary>The version of the build: the informational version, with the commit where the build knew it.</summary>
    public static string VersionText =>
        typeof(ServerCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ServerCommandLine).Assembly.GetName().Version?.ToString() ?? "unknown";

    public static string UsageLine => $"usage: {Program} [--help] [--version] [--OPTION VALUE | --OPTION=VALUE]...  (see --help)";

    public static string Usage()
    {
        var lines = new List<string>
        {
            $"usage: {Program} [--OPTION VALUE | --OPTION=VALUE]...",
            "The shared leaderboard of Delve (docs/leaderboard.md).",
            "",
            "  --help                     this text",
            "  --version                  the version of this build",
        };
        foreach (var (key, property, setting) in Known)
        {
            var left = $"  --{key} {setting.Value}";
            var fallback = DefaultOf(property);
            var range = property.GetCustomAttribute<RangeAttribute>();
            var text = setting.Help + (range != null ? $"; {range.Minimum} to {range.Maximum}" : "") + (fallback != null ? $" (default {fallback})" : "");
            lines.Add(left.Length < 29 ? left.PadRight(29) + text : left + "\n" + new string(' ', 29) + text);
        }
        return string.Join('\n', lines);
    }

    private static string? DefaultOf(PropertyInfo p)
    {
        var owner = Activator.CreateInstance(p.DeclaringType!);
        var v = p.GetValue(owner);
        return v is null or "" ? null : Convert.ToString(v, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The settings of one class from the configuration (command line, environment, appsettings.json), each value
    /// checked: a number that is not one, or one outside its range, is refused rather than bent to fit.
    /// </summary>
    public static T Bind<T>(IConfiguration config, string? section = null) where T : new()
    {
        var result = new T();
        foreach (var (property, setting) in Settings(typeof(T)))
        {
            var key = (section == null ? "" : section + ":") + KeyOf(property, setting);
            var text = config[key];
            if (text == null) continue;
            var type = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
            if (type == typeof(string)) property.SetValue(result, text.Trim());
            else if (type == typeof(int))
            {
                var range = property.GetCustomAttribute<RangeAttribute>();
                int min = range != null ? Convert.ToInt32(range.Minimum, CultureInfo.InvariantCulture) : int.MinValue;
                int max = range != null ? Convert.ToInt32(range.Maximum, CultureInfo.InvariantCulture) : int.MaxValue;
                if (!int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                    throw new FormatException($"--{key} must be a whole number from {min} to {max}, not '{LogText.OneLine(text, 40)}'");
                property.SetValue(result, n);
            }
            else throw new InvalidOperationException($"setting {key} has a type the command line cannot read");
        }
        return result;
    }

    /// <summary>The addresses and networks of --known-proxies.</summary>
    public static (List<IPAddress> proxies, List<System.Net.IPNetwork> networks) ParseProxies(string? text)
    {
        var proxies = new List<IPAddress>();
        var networks = new List<System.Net.IPNetwork>();
        foreach (var item in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (item.Contains('/'))
            {
                if (!System.Net.IPNetwork.TryParse(item, out var network))
                    throw new FormatException($"--known-proxies: '{LogText.OneLine(item, 60)}' is not a network such as 10.0.0.0/8 or fd00::/8");
                networks.Add(network);
            }
            else if (IPAddress.TryParse(item, out var address)) proxies.Add(address);
            else throw new FormatException($"--known-proxies: '{LogText.OneLine(item, 60)}' is not an IP address");
        }
        return (proxies, networks);
    }

    // The known key closest to a misspelt one, when it is close enough to be what was meant.
    private static string? Nearest(string name, IEnumerable<string> keys)
    {
        var best = keys.Select(k => (k, d: Distance(name.ToLowerInvariant(), k.ToLowerInvariant()))).OrderBy(x => x.d).FirstOrDefault();
        return best.k != null && best.d <= Math.Max(2, best.k.Length / 4) ? best.k : null;
    }

    private static int Distance(string a, string b)
    {
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}

/// <summary>Where the server keeps its SQLite file when no --data-dir is given: the system's place for a service's data.</summary>
public static class DataLocation
{
    public const string FolderName = "delve-server";

    /// <param name="env">The environment's variables.</param>
    /// <param name="isRoot">The process runs as the superuser (a service without systemd's state folder).</param>
    public static string Default(Func<string, string?> env, bool isRoot)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.CommonApplicationData), "Delve", "Server");
        // systemd's StateDirectory= hands the service its folder (/var/lib/NAME) in this variable.
        var state = env("STATE_DIRECTORY");
        if (!string.IsNullOrEmpty(state)) return state.Split(':')[0];
        if (OperatingSystem.IsMacOS())
            return isRoot ? Path.Combine("/Library/Application Support", "Delve Server")
                : Path.Combine(env("HOME") ?? "/", "Library", "Application Support", "Delve Server");
        if (isRoot) return Path.Combine("/var/lib", FolderName);
        var dataHome = env("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome)) dataHome = Path.Combine(env("HOME") ?? "/", ".local", "share");
        return Path.Combine(dataHome, FolderName);
    }

    public static string Default() => Default(Environment.GetEnvironmentVariable, !OperatingSystem.IsWindows() && Environment.IsPrivilegedProcess);
}
