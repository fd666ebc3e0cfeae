namespace Delve.Tests.Window;

/// <summary>
/// The real desktop program in an X display: it opens its window, plays three seconds of the lobby, writes
/// its last frame and quits through the game's own quit.
/// </summary>
public sealed class WindowSmokeTest : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "delve-window-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTest() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [XDisplayFact]
    public void The_window_shows_the_lobby_and_quits_after_its_frames()
    {
        using var x = XServer.Start();
        string data = Path.Combine(_dir, "data"), shot = Path.Combine(_dir, "shot.png");

        // The environment's sound settings are left as they are: without a device the game must play silent.
        var run = DesktopProgram.Run(["--data-dir", data, "--seed", "1", "--frames", "180", "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display });

        string log = File.Exists(Path.Combine(data, "delve.log")) ? File.ReadAllText(Path.Combine(data, "delve.log")) : "(no log)";
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}\n{log}");
        Assert.Contains("application quit", log); // the quit event ran, as when the window is closed
        Assert.DoesNotContain(" ERROR ", log);

        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        var colours = new HashSet<(byte, byte, byte)>();
        int brightTop = 0, whiteTop = 0, greenGround = 0;
        for (int y = 0; y < png.Height; y++)
            for (int xx = 0; xx < png.Width; xx++)
            {
                var (r, g, b) = png[xx, y];
                colours.Add((r, g, b));
                if (y < png.Height / 4 && r > 230 && g > 210 && b > 140) brightTop++;
                if (y < png.Height / 3 && r > 245 && g > 245 && b > 245) whiteTop++;
                if (y > png.Height / 2 && g > r + 20 && g > b + 20) greenGround++;
            }
        Assert.True(colours.Count > 16, $"the frame has only {colours.Count} colours: not the lobby");
        // The title and its Korean subtitle in the top area, the grass of the surface below the middle.
        Assert.True(brightTop > 1000, $"only {brightTop} bright title pixels in the top quarter");
        Assert.True(whiteTop > 500, $"only {whiteTop} white subtitle pixels in the top third");
        Assert.True(greenGround > 1000, $"only {greenGround} grass pixels in the lower half");
    }
}
