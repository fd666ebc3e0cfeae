using System.Globalization;
using System.Reflection;
using Delve.Platform;

namespace Delve.Desktop;

/// <summary>What the program was started with.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public ulong? Seed { get; init; }

    /// <summary>Quit after this many frames (the same quit as closing the window).</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last frame here as a PNG before quitting.</summary>
    public string? Screenshot { get; init; }

    /// <summary>How the local ad service ends an ad (<c>--ads</c>); null leaves it to the settings file.</summary>
    public AdMode? Ads { get; init; }

    /// <summary>The initial window size; a developer option to look at the letterbox at other shapes.</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>Write the sheet of every picture and animation frame here and quit without opening a window.</summary>
    public string? ArtSheet { get; init; }

    /// <summary>Developer option for measuring: no vertical sync and no fixed time step, as many frames as the machine draws.</summary>
    public bool Unthrottled { get; init; }

    /// <summary>Developer option for comparing: outlined text drawn as shifted copies of itself, not with outline glyphs.</summary>
    public bool OutlineCopies { get; init; }

    /// <summary>Developer option for measuring: the scripted play to run instead of the player's input.</summary>
    public ScriptedPlay.Scene? Scene { get; init; }

    /// <summary>Developer option for looking at the deep mine: the scripted mine run starts this many rows down.</summary>
    public int? Depth { get; init; }

    /// <summary>Developer option for measuring: write the frame-time figures here when the window closes.</summary>
    public string? Trace { get; init; }

    /// <summary>Developer option: every frame drawn also without culling and the two pictures compared.</summary>
    public bool CheckCulling { get; init; }

    /// <summary>
    /// Developer option: every frame drawn only where it changed is also drawn whole and the two pictures
    /// compared, and so is the window's own picture once it is presented.
    /// </summary>
    public bool CheckDamage { get; init; }

    /// <summary>Every frame drawn and presented whole, even where only what changed could be (a fallback should a driver show stale parts).</summary>
    public bool WholeFrames { get; init; }

    /// <summary>
    /// Drawn the general way whatever the driver: none of the fast paths taken under Mesa's software renderers
    /// (changed tiles, the opaque copy and its tints, the plain-texel shader; see <c>DrawingPaths</c>).
    /// </summary>
    public bool NoFastPaths { get; init; }

    /// <summary>Developer option for measuring: write when each frame was presented, and the updates run by then, here when the window closes.</summary>
    public string? Timeline { get; init; }

    /// <summary><c>--help</c>: print the options and quit.</summary>
    public bool ShowHelp { get; init; }

    /// <summary><c>--version</c>: print the version and quit.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>
    /// The options of the running program, for the parts of the game that read them after start-up (the ad
    /// service reads <see cref="Ads"/>).
    /// </summary>
    public static LaunchOptions Current { get; internal set; } = new();
}

/// <summary>
/// Parses the command line. Every mistake gives one line of usage, never a half-parsed start. The options are
/// one table, from which the parser, the usage line and <c>--help</c> are all made, so none can miss one.
/// </summary>
public static class CommandLine
{
    /// <summary>One option: its name, the word for its value (null for a switch) and its line of help.</summary>
    public sealed record Option(string Name, string? Value, string Help);

    public static readonly Option[] Options =
    [
        new("--data-dir", "DIR", "the data folder (created if missing; it must be writable); one game at a time may use it"),
        new("--seed", "N", "seed of the game's random source (a whole number), for a repeatable run"),
        new("--frames", "N", "quit after N frames, exactly as closing the window does"),
        new("--screenshot", "FILE", "write the last frame as a PNG before quitting"),
        new("--ads", "watch|reward|skip|fail", "how the in-game rewarded ad ends: watch (count down, the default), reward (at once), skip or fail"),
        new("--art-sheet", "FILE", "write one PNG with every picture, tile and animation frame of the game and quit without opening a window"),
        new("--window", "WxH", "the window's starting size in pixels, e.g. 1024x768"),
        new("--unthrottled", null, "for measuring: no vertical sync and no fixed time step"),
        new("--outline-copies", null, "for comparing: outlined text drawn as shifted copies of itself instead of one outline glyph a letter"),
        new("--scene", "NAME", $"for measuring: scripted play instead of the player, one of {string.Join(", ", ScriptedPlay.SceneNames)} (it changes the save it runs on, so it needs --data-dir)"),
        new("--depth", "ROWS", $"with --scene mine: the scripted run starts this many rows down (0 to {ScriptedPlay.MaxDepth})"),
        new("--trace", "FILE", "for measuring: when the window closes, write the time to the first frame and the update, draw and present times per frame"),
        new("--timeline", "FILE", "for measuring: when the window closes, write a line per presented frame: when it was presented and the updates run by then"),
        new("--check-culling", null, "for checking the drawing: every frame drawn also without culling and the two pictures compared"),
        new("--check-damage", null, "for checking the drawing: every frame drawn only where it changed also drawn whole and the two pictures compared"),
        new("--whole-frames", null, "every frame drawn and presented whole"),
        new("--no-fast-paths", null, "draw the general way, as on any other OpenGL driver: none of the fast paths taken under Mesa's software renderers"),
        new("--help", null, "print this help and quit"),
        new("--version", null, "print the version and quit"),
    ];

    /// <summary>The one line of usage: every option, in the order of the table.</summary>
    public static readonly string Usage =
        "usage: " + ProgramName + " " + string.Join(' ', Options.Select(o => o.Value == null ? $"[{o.Name}]" : $"[{o.Name} {o.Value}]"));

    /// <summary>
    /// The name the player starts the program by: "Delve" from a release package, "Delve.Desktop" from a build
    /// (also when the runtime host, dotnet, runs the library).
    /// </summary>
    private static string ProgramName
    {
        get
        {
            var name = Path.GetFileNameWithoutExtension(Environment.ProcessPath);
            return string.IsNullOrEmpty(name) || name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? "Delve.Desktop" : name;
        }
    }

    /// <summary>What <c>--help</c> prints: the usage line, then one line per option.</summary>
    public static string Help
    {
        get
        {
            var lines = new List<string> { Usage, "", "options:" };
            int width = Options.Max(o => Shown(o).Length);
            lines.AddRange(Options.Select(o => $"  {Shown(o).PadRight(width)}  {o.Help}"));
            return string.Join('\n', lines) + "\n";
        }
    }

    private static string Shown(Option o) => o.Value == null ? o.Name : $"{o.Name} {o.Value}";

    /// <summary>The version the build stamped on the program (its number and commit).</summary>
    public static string Version =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CommandLine).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>
    /// The options, or null with the reason in <paramref name="error"/>. <c>--help</c> and <c>--version</c>
    /// come back as <see cref="LaunchOptions.ShowHelp"/> and <see cref="LaunchOptions.ShowVersion"/>.
    /// </summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        var given = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            var option = Array.Find(Options, x => x.Name == name);
            if (option == null)
            {
                error = name.StartsWith("--", StringComparison.Ordinal) ? $"unknown option '{name}'" : $"'{name}' is no option (options start with --)";
                return null;
            }
            // Which of two values was meant cannot be told: keeping the last would hide a mistake.
            if (!given.Add(name))
            {
                error = $"{name} is given more than once";
                return null;
            }
            if (option.Value == null)
            {
                o = name switch
                {
                    "--unthrottled" => o with { Unthrottled = true },
                    "--check-culling" => o with { CheckCulling = true },
                    "--check-damage" => o with { CheckDamage = true },
                    "--whole-frames" => o with { WholeFrames = true },
                    "--no-fast-paths" => o with { NoFastPaths = true },
                    "--outline-copies" => o with { OutlineCopies = true },
                    "--help" => o with { ShowHelp = true },
                    _ => o with { ShowVersion = true },
                };
                continue;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value ({option.Value})";
                return null;
            }
            string v = args[++i];
            // "--data-dir --frames 5": the next option is not this one's value.
            if (v.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{name} needs a value ({option.Value}), not the option '{v}' (a value that starts with -- goes as ./{v})";
                return null;
            }
            if (Value(ref o, name, v) is string bad)
            {
                error = bad;
                return null;
            }
        }
        if (o.ShowHelp || o.ShowVersion) return o;
        // Scripted play equips the best pickaxe and goes down the mine: it is kept away from the player's own save.
        if (o.Scene != null && o.DataDir == null)
        {
            error = "--scene needs --data-dir (the scripted play changes the save it runs on)";
            return null;
        }
        if (o.Depth != null && o.Scene != ScriptedPlay.Scene.Mine)
        {
            error = "--depth goes with --scene mine (the scripted run is the one that goes down)";
            return null;
        }
        return o;
    }

    /// <summary>Takes one option's value into the options; the reason when it is not one.</summary>
    private static string? Value(ref LaunchOptions o, string name, string v)
    {
        switch (name)
        {
            case "--data-dir":
                if (v.Length == 0) return "--data-dir needs a folder";
                o = o with { DataDir = v };
                return null;
            case "--seed":
                if (!ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var seed)) return $"bad --seed '{v}' (a whole number 0 or more)";
                o = o with { Seed = seed };
                return null;
            case "--frames":
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1) return $"bad --frames '{v}' (a whole number 1 or more)";
                o = o with { Frames = frames };
                return null;
            case "--screenshot":
                if (v.Length == 0) return "--screenshot needs a file";
                o = o with { Screenshot = v };
                return null;
            case "--ads":
                AdMode? mode = v switch { "watch" => AdMode.Watch, "reward" => AdMode.Reward, "skip" => AdMode.Skip, "fail" => AdMode.Fail, _ => null };
                if (mode == null) return $"bad --ads '{v}' (watch, reward, skip or fail)";
                o = o with { Ads = mode };
                return null;
            case "--art-sheet":
                if (v.Length == 0) return "--art-sheet needs a file";
                o = o with { ArtSheet = v };
                return null;
            case "--scene":
                var scene = ScriptedPlay.Parse(v);
                if (scene == null) return $"bad --scene '{v}' ({string.Join(", ", ScriptedPlay.SceneNames)})";
                o = o with { Scene = scene };
                return null;
            case "--depth":
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var depth) || depth > ScriptedPlay.MaxDepth)
                    return $"bad --depth '{v}' (rows below the surface, 0 to {ScriptedPlay.MaxDepth})";
                o = o with { Depth = depth };
                return null;
            case "--trace":
                if (v.Length == 0) return "--trace needs a file";
                o = o with { Trace = v };
                return null;
            case "--timeline":
                if (v.Length == 0) return "--timeline needs a file";
                o = o with { Timeline = v };
                return null;
            default: // --window
                var size = ParseSize(v);
                if (size == null) return $"bad --window '{v}' (WIDTHxHEIGHT, each 64 to 16384)";
                o = o with { Window = size };
                return null;
        }
    }

    private static (int, int)? ParseSize(string v)
    {
        var parts = v.Split('x');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        if (w is < 64 or > 16384 || h is < 64 or > 16384) return null;
        return (w, h);
    }
}
