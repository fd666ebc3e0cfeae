using System.Diagnostics;

namespace Delve.Tests.Window;

/// <summary>
/// The real program on a data folder it cannot trust: odd entries in place of every file it reads (in the
/// folder and beside the program), a second copy on the same folder, a damaged font, a folder turned
/// read-only before the quit. Each run has a time-out, so a hang fails instead of holding the suite.
/// </summary>
[Collection(ProgramRuns.Name)]
public sealed class DataFolderTrustTests : ScratchFolderTest
{
    public DataFolderTrustTests() : base("trust") { }

    /// <summary>The files of the data folder the game reads while it starts, plays the lobby and quits.</summary>
    private static readonly string[] LocalFiles =
    [
        "SaveData.json", "SaveData.json.bak", "settings.json", "stats.json", "player.id", "player.name",
        "delve.log", "leaderboard.db", "RulletPrize.json", "delve.lock",
    ];

    /// <summary>The files the shared leaderboard's client keeps.</summary>
    private static readonly string[] BoardFiles = ["leaderboard.account.json", "leaderboard.pending.json", "leaderboard.cache.json"];

    /// <summary>
    /// A copy of the program (its own files copied, as the runtime finds the program's folder through links;
    /// its native libraries and pictures linked) without its deployment settings, which the test writes: the
    /// settings file and the font beside the program can be damaged without touching the build.
    /// </summary>
    private string ProgramCopy(string name)
    {
        string real = Path.GetDirectoryName(DesktopProgram.DllPath)!;
        string bin = Path.Combine(_dir, name);
        Directory.CreateDirectory(bin);
        foreach (var f in Directory.GetFiles(real))
            if (Path.GetFileName(f) != "delve.settings.json") File.Copy(f, Path.Combine(bin, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(real))
            if (Path.GetFileName(d) != "assets") Directory.CreateSymbolicLink(Path.Combine(bin, Path.GetFileName(d)), d);
        // The assets are copied as links file by file, so a test can put its own font in place.
        foreach (var f in Directory.GetFiles(Path.Combine(real, "assets"), "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(bin, Path.GetRelativePath(real, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.CreateSymbolicLink(to, f);
        }
        return Path.Combine(bin, "Delve.Desktop.dll");
    }

    /// <summary>Puts something odd of the kind at the path: a pipe, a folder, a link to an endless device or to nothing, or JSON of the wrong types.</summary>
    private static void MakeOdd(string path, string kind)
    {
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", [path])!)
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "folder": Directory.CreateDirectory(path); break;
            case "/dev/zero link": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "broken link": File.CreateSymbolicLink(path, path + ".nowhere"); break;
            default: File.WriteAllText(path, """{"gold":"x","exp":[1],"ability":{},"owed":"yes","musicVolume":"loud","leaderboardUrl":7,"Board":5,"Score":"s","PlayerId":3}"""); break;
        }
    }

    private static void WaitFor(Func<bool> done)
    {
        var sw = Stopwatch.StartNew();
        while (!done() && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
    }

    public static TheoryData<string> Kinds => new() { "fifo", "folder", "/dev/zero link", "broken link", "wrong types" };

    [XDisplayTheory, MemberData(nameof(Kinds))]
    public void Odd_entries_at_every_file_start_and_quit_with_exit_0_and_are_logged(string kind)
    {
        using var x = XServer.Start();
        // One program keeps its board locally, one on a server (that does not answer): their files differ.
        var local = Task.Run(() => RunOn("local", LocalFiles, kind, oddSettings: true, x.Display));
        var board = Task.Run(() => RunOn("board", BoardFiles, kind, oddSettings: false, x.Display));
        var failures = new[] { local.Result, board.Result }.Where(f => f != null).ToList();
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }

    /// <summary>Null when the run started, quit with 0 and logged every odd entry; else what went wrong.</summary>
    private string? RunOn(string name, string[] files, string kind, bool oddSettings, string display)
    {
        string dll = ProgramCopy(name + "-bin");
        string settings = Path.Combine(Path.GetDirectoryName(dll)!, "delve.settings.json");
        if (oddSettings) MakeOdd(settings, kind);
        else File.WriteAllText(settings, """{"leaderboardUrl":"http://127.0.0.1:9/"}""");
        string data = Path.Combine(_dir, name + "-data");
        Directory.CreateDirectory(data);
        foreach (var f in files) MakeOdd(Path.Combine(data, f), kind);

        var run = DesktopProgram.Run(["--data-dir", data, "--frames", "120", "--seed", "1"],
            new Dictionary<string, string?> { ["DISPLAY"] = display }, dllPath: dll, timeoutSeconds: 90);
        string log = File.Exists(Path.Combine(data, "delve.log")) && SafeFiles.KindOf(Path.Combine(data, "delve.log")) == FileKind.Regular
            ? File.ReadAllText(Path.Combine(data, "delve.log")) : "(no log)";
        string where = $"{name}, {kind}: exit {run.ExitCode}\n{run.StdErr}\n{log}";
        if (run.ExitCode != 0) return where;
        if (!log.Contains("application quit")) return "no quit logged: " + where;
        if (kind != "wrong types")
        {
            // Each odd entry the run met is kept aside, logged, and a good file made where the game needs one.
            foreach (var f in files.Where(f => !f.StartsWith("leaderboard.pending", StringComparison.Ordinal) && !f.StartsWith("leaderboard.cache", StringComparison.Ordinal)))
            {
                if (!log.Contains(f)) return $"nothing logged about {f}: " + where;
                if (SafeFiles.KindOf(Path.Combine(data, f)) == FileKind.Other) return $"{f} is still not a regular file: " + where;
            }
            if (oddSettings && !log.Contains("delve.settings.json")) return "nothing logged about the settings beside the program: " + where;
        }
        return null;
    }

    [XDisplayFact]
    public void A_second_copy_on_the_same_folder_exits_1_naming_it_and_touches_nothing()
    {
        using var x = XServer.Start();
        string data = Path.Combine(_dir, "data"), log = Path.Combine(data, "delve.log");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x.Display };
        using var first = DesktopProgram.Start(["--data-dir", data, "--seed", "1", "--frames", "100000"], env);
        WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains("first frame presented"));
        Assert.False(first.HasExited, "the first copy runs");
        // Read without the runtime's own shared lock, which the game's lock would refuse.
        var before = Directory.GetFiles(data).Where(f => f != log).ToDictionary(f => f, f => SafeFiles.ReadBytes(f, 1 << 24));

        var second = DesktopProgram.Run(["--data-dir", data, "--seed", "2", "--frames", "5"], env, timeoutSeconds: 60);

        Assert.Equal(1, second.ExitCode);
        var line = Assert.Single(second.ErrorLines);
        Assert.Contains(data, line);
        Assert.Contains("another Delve is already running", File.ReadAllText(log));
        var after = Directory.GetFiles(data).Where(f => f != log).ToList();
        Assert.Equal(before.Keys.Order(), after.Order());
        foreach (var f in after) Assert.True(before[f].AsSpan().SequenceEqual(SafeFiles.ReadBytes(f, 1 << 24)), $"{Path.GetFileName(f)} was touched");

        // The first one plays on and quits as ever; then the folder is free again (no stale lock).
        first.Kill();
        first.WaitForExit();
        var third = DesktopProgram.Run(["--data-dir", data, "--seed", "3", "--frames", "5"], env, timeoutSeconds: 60);
        Assert.True(third.ExitCode == 0, third.StdErr);
    }

    public static TheoryData<string> FontDamages => new() { "empty", "cut in half", "cut in its table directory", "bytes changed in its glyphs", "not a font" };

    [Theory, MemberData(nameof(FontDamages))]
    public void A_damaged_font_exits_1_with_one_line_and_a_log_line(string damage)
    {
        string dll = ProgramCopy("bin");
        string font = Path.Combine(Path.GetDirectoryName(dll)!, "assets", "fonts", "Galmuri11.ttf");
        var good = File.ReadAllBytes(font);
        File.Delete(font);
        var bytes = damage switch
        {
            "empty" => [],
            "cut in half" => good[..(good.Length / 2)],
            "cut in its table directory" => good[..100],
            "bytes changed in its glyphs" => Changed(good),
            _ => "not a font at all"u8.ToArray(),
        };
        File.WriteAllBytes(font, bytes);
        string data = Path.Combine(_dir, "data");

        // No display is needed: the font is looked at before any window opens.
        var run = DesktopProgram.Run(["--data-dir", data, "--frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = null }, dllPath: dll, timeoutSeconds: 60);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains(font, line);
        Assert.Contains("font", File.ReadAllText(Path.Combine(data, "delve.log")));
    }

    /// <summary>A few bytes in the middle of the file (inside the glyph outlines) changed.</summary>
    private static byte[] Changed(byte[] good)
    {
        var b = (byte[])good.Clone();
        for (int i = 0; i < 16; i++) b[good.Length / 2 + i * 97] ^= 0x5A;
        return b;
    }

    [XDisplayFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_final_save_that_fails_says_so_on_stderr_and_exits_1_even_with_no_log()
    {
        using var x = XServer.Start();
        string data = Path.Combine(_dir, "data"), log = Path.Combine(data, "delve.log");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "SaveData.json"), Data.SaveGame.Whole("\"gold\":5,\"isTutorial\":false"));
        using var p = DesktopProgram.Start(["--data-dir", data, "--seed", "1"], new Dictionary<string, string?> { ["DISPLAY"] = x.Display });
        WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains("first frame presented"));
        Assert.False(p.HasExited);

        // The disk refuses the save under the game (a folder where its temporary file goes fails even for
        // root, whom a read-only mode would not stop), and the log goes with it (a folder where the file was).
        Directory.CreateDirectory(Path.Combine(data, "SaveData.json.tmp"));
        File.Delete(log);
        Directory.CreateDirectory(log);
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            Assert.Equal(0, Kill(p.Id, 15));
            Assert.True(p.WaitForExit(30_000), "quit within 30 s of the signal");
            p.WaitForExit();
            string stderr = p.StandardError.ReadToEnd();
            Assert.Equal(1, p.ExitCode);
            Assert.Contains("could not be saved at quit", stderr);
        }
        finally { File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
