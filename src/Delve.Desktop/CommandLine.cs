using System.Globalization;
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

    /// <summary>
    /// The options of the running program, for the parts of the game that read them after start-up (the ad
    /// service reads <see cref="Ads"/>).
    /// </summary>
    public static LaunchOptions Current { get; internal set; } = new();
}

/// <summary>Parses the command line. Every mistake gives one line of usage, never a half-parsed start.</summary>
public static class CommandLine
{
    public const string Usage =
        "usage: Delve.Desktop [--data-dir DIR] [--seed N] [--frames N] [--screenshot FILE] [--ads watch|reward|skip|fail] [--art-sheet FILE] [--window WxH] [--unthrottled] [--outline-copies] [--scene lobby|mine|crowd] [--depth ROWS] [--trace FILE] [--timeline FILE] [--check-culling] [--no-fast-paths]";

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        var given = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            // Which of two values was meant cannot be told: keeping the last would hide a mistake.
            if (name.StartsWith("--", StringComparison.Ordinal) && !given.Add(name))
            {
                error = $"{name} is given more than once";
                return null;
            }
            if (name == "--unthrottled")
            {
                o = o with { Unthrottled = true };
                continue;
            }
            if (name == "--check-culling")
            {
                o = o with { CheckCulling = true };
                continue;
            }
            if (name == "--check-damage")
            {
                o = o with { CheckDamage = true };
                continue;
            }
            if (name == "--whole-frames")
            {
                o = o with { WholeFrames = true };
                continue;
            }
            if (name == "--no-fast-paths")
            {
                o = o with { NoFastPaths = true };
                continue;
            }
            if (name == "--outline-copies")
            {
                o = o with { OutlineCopies = true };
                continue;
            }
            if (name is not ("--data-dir" or "--seed" or "--frames" or "--screenshot" or "--ads" or "--window" or "--art-sheet" or "--scene" or "--depth" or "--trace" or "--timeline"))
            {
                error = $"unknown option '{name}'";
                return null;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }
            string v = args[++i];
            switch (name)
            {
                case "--data-dir":
                    if (v.Length == 0) { error = "--data-dir needs a folder"; return null; }
                    o = o with { DataDir = v };
                    break;
                case "--seed":
                    if (!ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var seed)) { error = $"bad --seed '{v}' (a whole number 0 or more)"; return null; }
                    o = o with { Seed = seed };
                    break;
                case "--frames":
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1) { error = $"bad --frames '{v}' (a whole number 1 or more)"; return null; }
                    o = o with { Frames = frames };
                    break;
                case "--screenshot":
                    if (v.Length == 0) { error = "--screenshot needs a file"; return null; }
                    o = o with { Screenshot = v };
                    break;
                case "--ads":
                    AdMode? mode = v switch { "watch" => AdMode.Watch, "reward" => AdMode.Reward, "skip" => AdMode.Skip, "fail" => AdMode.Fail, _ => null };
                    if (mode == null) { error = $"bad --ads '{v}' (watch, reward, skip or fail)"; return null; }
                    o = o with { Ads = mode };
                    break;
                case "--art-sheet":
                    if (v.Length == 0) { error = "--art-sheet needs a file"; return null; }
                    o = o with { ArtSheet = v };
                    break;
                case "--scene":
                    var scene = ScriptedPlay.Parse(v);
                    if (scene == null) { error = $"bad --scene '{v}' ({string.Join(", ", ScriptedPlay.SceneNames)})"; return null; }
                    o = o with { Scene = scene };
                    break;
                case "--depth":
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var depth) || depth > ScriptedPlay.MaxDepth)
                    { error = $"bad --depth '{v}' (rows below the surface, 0 to {ScriptedPlay.MaxDepth})"; return null; }
                    o = o with { Depth = depth };
                    break;
                case "--trace":
                    if (v.Length == 0) { error = "--trace needs a file"; return null; }
                    o = o with { Trace = v };
                    break;
                case "--timeline":
                    if (v.Length == 0) { error = "--timeline needs a file"; return null; }
                    o = o with { Timeline = v };
                    break;
                case "--window":
                    var size = ParseSize(v);
                    if (size == null) { error = $"bad --window '{v}' (WIDTHxHEIGHT, each 64 to 16384)"; return null; }
                    o = o with { Window = size };
                    break;
            }
        }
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
