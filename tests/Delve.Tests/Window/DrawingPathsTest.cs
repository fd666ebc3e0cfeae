using System.Globalization;
using System.Text.RegularExpressions;
using Delve.Desktop;

namespace Delve.Tests.Window;

/// <summary>
/// The real program drawn both ways, the fast paths taken under Mesa's software renderers and the general
/// path (<c>--no-fast-paths</c>): the same play ends on the same picture, and under Mesa every fast path is
/// taken, none left out because a detail of MonoGame, SDL or X it relies on stopped holding.
/// </summary>
[Collection(ProgramRuns.Name)]
public sealed class DrawingPathsTest : ScratchFolderTest
{
    private readonly SharedDisplay _x;

    public DrawingPathsTest(SharedDisplay x) : base("paths")
    {
        _x = x;
    }

    private sealed record Drawn(string Log, string Paths, string Renderer, Dictionary<string, double> Trace, PngImage Picture);

    private Drawn Run(string scene, int depth, bool general)
    {
        string name = general ? "general" : "fast";
        string data = Path.Combine(_dir, name), trace = Path.Combine(_dir, name + ".txt"), shot = Path.Combine(_dir, name + ".png");
        string[] args = ["--data-dir", data, "--seed", "1", "--frames", "90", "--scene", scene, "--trace", trace, "--screenshot", shot];
        if (depth > 0) args = [.. args, "--depth", depth.ToString(CultureInfo.InvariantCulture)];
        if (general) args = [.. args, "--no-fast-paths"];

        var run = DesktopProgram.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = _x.Display });

        string log = File.ReadAllText(Path.Combine(data, "delve.log"));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}\n{log}");
        var paths = Regex.Match(log, @"INFO drawing paths \((.+)\): (.+)");
        Assert.True(paths.Success, "the log does not say which drawing paths were taken\n" + log);
        var figures = File.ReadAllLines(trace).Select(l => l.Split(' ')).Where(p => p[0] != "scene")
            .ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
        return new Drawn(log, paths.Groups[2].Value, paths.Groups[1].Value, figures, PngImage.Read(shot));
    }

    [XDisplayTheory]
    // The lobby (the help book over it), the digging mine, the crowd, and the mine deep down where the rock
    // is drawn from tinted copies.
    [InlineData("lobby", 0)]
    [InlineData("mine", 0)]
    [InlineData("crowd", 0)]
    [InlineData("mine", 300)]
    public void Both_paths_end_on_the_same_picture_and_under_Mesa_every_fast_path_is_taken(string scene, int depth)
    {
        var fast = Run(scene, depth, general: false);
        var general = Run(scene, depth, general: true);

        if (DrawingPlan.IsMesaSoftware(fast.Renderer))
        {
            // A path left out is a detail that no longer holds: the warning names it.
            var lost = Regex.Matches(fast.Log, "fast path left out.*").Select(m => m.Value).ToArray();
            Assert.True(lost.Length == 0, $"under {fast.Renderer}:\n" + string.Join('\n', lost));
            Assert.Equal("changed tiles on; opaque copy on; plain-texel shader on", fast.Paths);
            // A still lobby's last frame may draw nothing at all, nothing having changed.
            if (fast.Trace["last_frame_quads_drawn"] > 0) Assert.True(fast.Trace["last_frame_quads_plain"] > 0, "no quad was drawn with the plain shader");
            Assert.Matches(@"changed tiles: the window was shown, uncovered or resized [1-9]\d* time", fast.Log);
            if (depth > 0) Assert.Matches(@"[1-9]\d* tinted copies", fast.Log);
        }
        else Assert.Equal("the general path, not one of Mesa's software renderers", fast.Paths);

        Assert.Equal("the general path, as asked (--no-fast-paths)", general.Paths);
        Assert.DoesNotContain("fast path left out", general.Log);
        Assert.Equal(0, general.Trace["last_frame_quads_plain"]);
        Assert.DoesNotContain("tinted copies", general.Log);
        Assert.DoesNotContain("changed tiles:", general.Log);

        Assert.Equal((fast.Picture.Width, fast.Picture.Height), (general.Picture.Width, general.Picture.Height));
        for (int y = 0; y < fast.Picture.Height; y++)
            for (int x = 0; x < fast.Picture.Width; x++)
                if (fast.Picture[x, y] != general.Picture[x, y])
                    Assert.Fail($"pixel ({x}, {y}): {fast.Picture[x, y]} on the fast paths, {general.Picture[x, y]} on the general path");
    }
}
