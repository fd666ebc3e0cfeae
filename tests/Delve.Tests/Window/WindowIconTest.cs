using System.Diagnostics;

namespace Delve.Tests.Window;

/// <summary>The real program's window carries the game's own icon, which the title bar and the task bar show.</summary>
[Collection(ProgramRuns.Name)]
public sealed class WindowIconTest : ScratchFolderTest
{
    private readonly SharedDisplay _x;

    public WindowIconTest(SharedDisplay x) : base("window-icon")
    {
        _x = x;
    }

    [XDisplayFact]
    public void The_window_shows_the_games_icon_not_the_window_librarys()
    {
        string data = Path.Combine(_dir, "data"), logPath = Path.Combine(data, "delve.log");
        using var p = DesktopProgram.Start(["--data-dir", data, "--seed", "1", "--frames", "240"],
            new Dictionary<string, string?> { ["DISPLAY"] = _x.Display });
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        (int Width, int Height, uint[] Pixels)? icon;
        try
        {
            // Read once the first frame is on the screen: the window the player sees is made while the game
            // starts, and only that one counts.
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(90) && !p.HasExited && !(File.Exists(logPath) && File.ReadAllText(logPath).Contains("first frame presented")))
                Thread.Sleep(50);
            if (p.HasExited) Assert.Fail($"the program ended at the start, status {p.ExitCode}\n{stderr.Result}");
            using var x = new XWindows(_x.Display);
            icon = x.Icon(Assert.Single(x.OfProcess(p.Id)));
            Assert.True(p.WaitForExit(90_000), "the program did not end after its frames");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"exit status {p.ExitCode}\n{stderr.Result}");
        Assert.True(icon != null, "the program's window carries no icon");

        var (w, h, pixels) = icon.Value;
        var expected = AppIconArt.At(64);
        Assert.Equal((expected.Width, expected.Height), (w, h));
        for (int i = 0; i < pixels.Length; i++)
        {
            uint rgba = expected.Pixels[i]; // 0xAABBGGRR
            uint argb = (rgba & 0xFF00FF00) | ((rgba & 0xFF) << 16) | ((rgba >> 16) & 0xFF);
            if (argb >> 24 == 0 && pixels[i] >> 24 == 0) continue; // fully clear: the colour does not matter
            Assert.True(argb == pixels[i], $"icon pixel ({i % w}, {i / w}) is {pixels[i]:x8}, the game's is {argb:x8}");
        }
    }
}
