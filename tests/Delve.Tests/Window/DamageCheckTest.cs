using System.Text.RegularExpressions;

namespace Delve.Tests.Window;

/// <summary>
/// Drawing only the parts of the screen that changed since the frame before, and copying only those to the
/// window, must show exactly the frame drawn whole: the real program draws every frame both ways and reads
/// the window's picture back from the X server once presented (<c>--check-damage</c>).
/// </summary>
[Collection(ProgramRuns.Name)]
public sealed class DamageCheckTest : ScratchFolderTest
{
    private readonly SharedDisplay _x;

    public DamageCheckTest(SharedDisplay x) : base("damage")
    {
        _x = x;
    }

    [XDisplayTheory]
    // The lobby's clouds and lights change a few tiles; the mine scrolls under the digging miner; slimes,
    // shots and pickups move all over the crowd; the shop and the smithy open over what was there. A window
    // of another shape (that fits the test's screen, to be read back whole) has bars; at 960x540 an art pixel is 3 screen pixels. At 1000x700 (3.12) frames are
    // drawn whole, as the culling leaves them whole, and the window must still show them right.
    [InlineData("lobby", null, true)]
    [InlineData("mine", null, true)]
    [InlineData("crowd", null, true)]
    [InlineData("shop", null, true)]
    [InlineData("smithy", null, true)]
    [InlineData("smithy", "960x720", true)]
    [InlineData("crowd", "960x540", true)]
    [InlineData("crowd", "1000x700", false)]
    public void Every_frame_drawn_where_it_changed_is_the_frame_drawn_whole_and_the_window_shows_it(string scene, string? window, bool inPart)
    {
        string data = Path.Combine(_dir, "data");
        string[] args = ["--data-dir", data, "--seed", "1", "--frames", "150", "--scene", scene, "--check-damage"];
        if (window != null) args = [.. args, "--window", window];

        var run = DesktopProgram.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = _x.Display });

        string log = File.ReadAllText(Path.Combine(data, "delve.log"));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}\n{log}");
        var m = Regex.Match(log, @"damage check: (\d+) frames compared \((\d+) drawn in part\), (\d+) window pictures, (\d+) differed");
        Assert.True(m.Success, log);
        int compared = int.Parse(m.Groups[1].Value), partial = int.Parse(m.Groups[2].Value), windows = int.Parse(m.Groups[3].Value);
        Assert.True(compared >= 30, $"only {compared} frames compared");
        Assert.True(windows >= compared / 2, $"only {windows} window pictures of {compared} frames");
        Assert.Equal("0", m.Groups[4].Value);
        // The check means something only if frames were drawn in part where they can be.
        if (inPart) Assert.True(partial >= compared / 2, $"only {partial} of {compared} frames drawn in part");
        else Assert.Equal(0, partial);
    }
}
