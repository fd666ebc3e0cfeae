using System.Globalization;
using System.Text.RegularExpressions;

namespace Delve.Tests.Window;

/// <summary>
/// Leaving out the quads hidden under opaque ones, and drawing the opaque ones without blending, must not
/// change a single byte of the picture: the real program draws each frame both ways into its back buffer
/// and compares them (<c>--check-culling</c>), on the screens with the most layers over each other.
/// </summary>
[Collection(ProgramRuns.Name)]
public sealed class CullingCheckTest : ScratchFolderTest
{
    private readonly SharedDisplay _x;

    public CullingCheckTest(SharedDisplay x) : base("culling")
    {
        _x = x;
    }

    [XDisplayTheory]
    // The first lobby of a run has the help book open over it; the mine digs; the crowd fills the view with
    // slimes, shots and pickups; the shop and the smithy are panels over panels. A window of another shape
    // has black bars the frame must still clear; at 960x540 an art pixel is 3 screen pixels, not 4. At
    // 1000x700 it is 3.12: there the frame is drawn whole, nothing culled, and must equal itself too.
    [InlineData("lobby", null, true)]
    [InlineData("mine", null, true)]
    [InlineData("crowd", null, true)]
    [InlineData("shop", null, true)]
    [InlineData("smithy", null, true)]
    [InlineData("smithy", "1280x800", true)]
    [InlineData("crowd", "960x540", true)]
    [InlineData("crowd", "1000x700", false)]
    // Deep down every row of rock has a light of its own: the opaque tiles are drawn from copies in their
    // colour, made as the rows come into view and made anew when their room is full.
    [InlineData("mine", null, true, 300)]
    // The general path (any driver but Mesa's software ones): culled the same way, every quad from the atlas
    // pages with the stock shader.
    [InlineData("lobby", null, true, 0, true)]
    [InlineData("mine", null, true, 0, true)]
    [InlineData("crowd", null, true, 0, true)]
    [InlineData("shop", null, true, 0, true)]
    [InlineData("smithy", null, true, 0, true)]
    [InlineData("crowd", "960x540", true, 0, true)]
    [InlineData("crowd", "1000x700", false, 0, true)]
    [InlineData("mine", null, true, 300, true)]
    public void Every_frame_drawn_with_culling_is_the_frame_drawn_without(string scene, string? window, bool culled, int depth = 0, bool general = false)
    {
        string data = Path.Combine(_dir, "data"), trace = Path.Combine(_dir, "trace.txt");
        string[] args = ["--data-dir", data, "--seed", "1", "--frames", "150", "--scene", scene, "--check-culling", "--trace", trace];
        if (window != null) args = [.. args, "--window", window];
        if (depth > 0) args = [.. args, "--depth", depth.ToString(CultureInfo.InvariantCulture)];
        if (general) args = [.. args, "--no-fast-paths"];

        var run = DesktopProgram.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = _x.Display });

        string log = File.ReadAllText(Path.Combine(data, "delve.log"));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}\n{log}");
        var m = Regex.Match(log, @"culling check: (\d+) frames compared, (\d+) differed");
        Assert.True(m.Success, log);
        Assert.True(int.Parse(m.Groups[1].Value) >= 30, $"only {m.Groups[1].Value} frames compared");
        Assert.Equal("0", m.Groups[2].Value);
        // The check means something only if quads were left out: every one of these screens hides some.
        var figures = File.ReadAllLines(trace).Select(l => l.Split(' ')).Where(p => p[0] != "scene")
            .ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
        double drawn = figures["last_frame_quads_drawn"], sent = figures["last_frame_quads"];
        if (culled)
        {
            Assert.True(drawn < sent, $"{drawn} of {sent} quads drawn: nothing was culled");
            Assert.True(figures["last_frame_quads_unblended"] > 0, "no quad was drawn without blending");
        }
        else Assert.Equal(sent, drawn);
        // Under Mesa's software rasteriser (this X server's) the opaque tiles go through the plain shader;
        // on the general path nothing does.
        if (general) Assert.Equal(0, figures["last_frame_quads_plain"]);
        else if (culled) Assert.True(figures["last_frame_quads_plain"] > 0, "no quad was drawn with the plain shader");
        if (general) Assert.DoesNotContain("tinted copies", log);
        else if (depth > 0)
        {
            var copies = Regex.Match(log, @"(\d+) tinted copies");
            Assert.True(copies.Success && int.Parse(copies.Groups[1].Value) > 0, "no tinted copy was made deep in the mine");
        }
    }
}
