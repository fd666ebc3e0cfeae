namespace Delve.Tests.Window;

/// <summary>
/// The real desktop program in an X display: it opens its window, plays three seconds of the lobby, writes
/// its last frame and quits through the game's own quit.
/// </summary>
[Collection(ProgramRuns.Name)]
public sealed class WindowSmokeTest : ScratchFolderTest
{
    private readonly SharedDisplay _x;

    public WindowSmokeTest(SharedDisplay x) : base("window")
    {
        _x = x;
    }

    [XDisplayFact]
    public void The_window_shows_the_lobby_and_quits_after_its_frames()
    {
        string data = Path.Combine(_dir, "data"), shot = Path.Combine(_dir, "shot.png");

        // The environment's sound settings are left as they are: without a device the game must play silent.
        var run = DesktopProgram.Run(["--data-dir", data, "--seed", "1", "--frames", "180", "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = _x.Display });

        string log = File.Exists(Path.Combine(data, "delve.log")) ? File.ReadAllText(Path.Combine(data, "delve.log")) : "(no log)";
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}\n{log}");
        Assert.Contains("application quit", log); // the quit event ran, as when the window is closed
        Assert.DoesNotContain(" ERROR ", log);
        // Without a sound device nothing can play the clips: their samples are let go once they are made.
        if (log.Contains("no sound:")) Assert.Matches(@"no sound device: the samples of [1-9]\d* clips let go", log);

        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // What a player sees on the first lobby of a run: the help book open over the lobby. Its parchment
        // pages fill the middle with dark Korean text on them, the red close button sits at the book's top
        // right, and round the book the lobby's grass shows at the screen's left and right edges.
        var colours = new HashSet<(byte, byte, byte)>();
        int parchment = 0, ink = 0, closeRed = 0, grass = 0;
        for (int y = 0; y < png.Height; y++)
            for (int xx = 0; xx < png.Width; xx++)
            {
                var (r, g, b) = png[xx, y];
                colours.Add((r, g, b));
                bool middle = xx >= 300 && xx < 1180 && y >= 150 && y < 560;
                if (middle && r >= 230 && g is >= 205 and <= 236 && b is >= 155 and <= 200 && r > b + 30) parchment++;
                if (middle && r < 90 && g < 70 && b < 60) ink++;
                if (xx >= 1130 && xx < 1210 && y >= 40 && y < 120 && r > 180 && g < 110 && b < 110) closeRed++;
                if ((xx < 60 || xx >= 1220) && y >= 360 && g > r + 8 && g > b + 8) grass++;
            }
        Assert.True(colours.Count > 16, $"the frame has only {colours.Count} colours: not the lobby");
        Assert.True(parchment > 150_000, $"only {parchment} parchment pixels of the help book's pages in the middle");
        Assert.True(ink > 3_000, $"only {ink} dark text pixels on the help book's pages");
        Assert.True(closeRed > 500, $"only {closeRed} red pixels of the book's close button");
        Assert.True(grass > 200, $"only {grass} grass pixels of the lobby beside the book");
    }

    [XDisplayFact]
    public void A_scripted_crowd_in_the_mine_is_drawn_in_few_calls_and_its_frame_times_are_written()
    {
        var x = _x;
        string data = Path.Combine(_dir, "data"), trace = Path.Combine(_dir, "trace.txt"), timeline = Path.Combine(_dir, "timeline.txt");

        var run = DesktopProgram.Run(["--data-dir", data, "--seed", "1", "--frames", "240", "--scene", "crowd", "--unthrottled", "--trace", trace, "--timeline", timeline],
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}");
        var figures = File.ReadAllLines(trace).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => p[1]);
        double Figure(string name) => double.Parse(figures[name], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("crowd", figures["scene"]);
        Assert.InRange(Figure("frames"), 200, 240); // frames presented, of the 240 updates
        foreach (var name in new[] { "first_frame_ms", "update_p50", "update_p99", "draw_p50", "draw_p99" })
            Assert.True(Figure(name) > 0, $"{name} is {figures[name]}");
        Assert.True(Figure("update_p50") <= Figure("update_p99"));
        // Unthrottled, a frame is presented only once the next one is laid out: every frame drawn still reaches
        // the screen, once and in order (one per update, the first and the last at once).
        var updatesAtPresent = File.ReadAllLines(timeline).Select(l => long.Parse(l.Split(' ')[1])).ToArray();
        Assert.Equal(Figure("frames"), updatesAtPresent.Length);
        Assert.True(updatesAtPresent.Length >= 235, $"only {updatesAtPresent.Length} frames presented of 240 updates");
        for (int i = 1; i < updatesAtPresent.Length; i++)
            Assert.InRange(updatesAtPresent[i] - updatesAtPresent[i - 1], 0, 2);
        Assert.Equal(240, updatesAtPresent[^1]);
        // The mine's tiles, the slimes, the pickups, the interface and its text all come from the atlas: in
        // each part of the screen drawn anew, each pass draws everything blended in one call, and the opaque
        // quads (the rock, the panels' plain middles) from the atlas's copy for the software rasteriser's
        // fast path, in calls cut where the quads start or stop reaching past the screen's edge (each row
        // of rock begins and ends off the screen): a few dozen calls at most, however many sprites.
        Assert.True(Figure("last_frame_quads") > 300, $"only {figures["last_frame_quads"]} quads: the crowd is not in view");
        // The last frame may have had nothing new to draw (none of its tiles changed): then it made no call.
        Assert.True(Figure("mean_frame_pixels") > 100_000, $"only {figures["mean_frame_pixels"]} pixels drawn a frame");
        Assert.InRange(Figure("last_frame_draw_calls"), 0, 40 * Figure("last_frame_regions"));
        Assert.True(Figure("last_frame_sprites") >= Figure("last_frame_draw_calls"),
            $"{figures["last_frame_sprites"]} sprites in {figures["last_frame_draw_calls"]} calls: empty calls are made");
    }

    [XDisplayFact]
    public void A_still_lobby_is_not_drawn_again_every_frame_but_still_refreshed()
    {
        using var x = XServer.Start();
        string data = Path.Combine(_dir, "data"), trace = Path.Combine(_dir, "trace.txt"), shot = Path.Combine(_dir, "shot.png");

        var run = DesktopProgram.Run(["--data-dir", data, "--seed", "1", "--frames", "300", "--trace", trace, "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}");
        var figures = File.ReadAllLines(trace).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => p[1]);
        double presented = double.Parse(figures["frames"], System.Globalization.CultureInfo.InvariantCulture);
        // Five seconds of the lobby waiting for the player: the picture stays the same, so few of the 300
        // frames are drawn, yet the window is refreshed a few times a second and the last frame is drawn.
        Assert.InRange(presented, 300 / 21, 150);
        var png = PngImage.Read(shot);
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < png.Height; y += 4)
            for (int xx = 0; xx < png.Width; xx += 4) colours.Add(png[xx, y]);
        Assert.True(colours.Count > 16, $"the last frame has only {colours.Count} colours: not the lobby");
    }
}
