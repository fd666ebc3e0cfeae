using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Delve.Tests.Data;

/// <summary>
/// A real game process saving as fast as it can is frozen at random moments (the file is read as a kill at
/// that instant would leave it) and then killed, again and again. The file must always be one whole save,
/// and the next start must read it as it is.
/// </summary>
public class KillDuringSaveTests
{
    private const int Runs = 20, FreezesPerRun = 100;

    [Fact]
    public void A_save_killed_at_any_moment_always_leaves_a_whole_file()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "Delve.SaveChild.dll");
        Assert.True(File.Exists(child), $"the saving child is built next to the tests: {child}");
        using var folder = new SaveGame.Folder();
        var random = new Random(20261223);
        long lastGold = 0;
        int frozen = 0;

        // Each child is started while the one before it is still at work, and waits for its turn.
        Process? next = StartChild(child, folder.Path);
        try
        {
            for (int run = 0; run < Runs; run++)
            {
                using var p = next!;
                next = null;
                try
                {
                    Go(p);
                    WaitForFirstSave(p);
                    if (run + 1 < Runs) next = StartChild(child, folder.Path);
                    if (OperatingSystem.IsLinux())
                    {
                        for (int i = 0; i < FreezesPerRun; i++)
                        {
                            Pause(random.Next(0, 1500));
                            Freeze(p);
                            AssertWhole(File.ReadAllBytes(folder.Save), $"frozen {frozen}");
                            frozen++;
                            Native.kill(p.Id, Native.SIGCONT);
                        }
                    }
                    Pause(random.Next(0, 3000));
                }
                finally
                {
                    p.Kill(entireProcessTree: true);
                    p.WaitForExit();
                }

                using var game = new SaveGame(folder.Path, DateTime.Now);
                Assert.True(GameData.LoadOutcome == SaveLoadOutcome.Loaded, $"run {run}: {GameData.LoadOutcome}\n{game.LogText}");
                var d = SaveGame.Data;
                AssertWhole(SaveFile.Serialize(d), $"run {run}");
                Assert.True(d.gold >= lastGold, $"run {run} went back from {lastGold} to {d.gold}");
                lastGold = d.gold;
            }
        }
        finally
        {
            // A failed run leaves the waiting child behind: end it too.
            if (next != null)
            {
                next.Kill(entireProcessTree: true);
                next.WaitForExit();
                next.Dispose();
            }
        }
        Assert.True(lastGold > Runs, "the child saved many times");
    }

    private static void AssertWhole(byte[] bytes, string when)
    {
        var d = SaveFile.Parse(bytes);
        Assert.True(d != null, $"{when}: the save is torn ({bytes.Length} bytes)");
        Assert.True(d!.gold > 0 && d.exp == d.gold % 1_000_000, $"{when}: gold {d.gold}, exp {d.exp}");
        for (int i = 0; i < d.hasItemNums.Length; i++)
            Assert.True(d.hasItemNums[i] == d.gold % 1000 + i, $"{when}: ore {i} does not belong to save {d.gold}");
    }

    private static Process StartChild(string dll, string folder)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(folder);
        // .NET guards an open file with an advisory lock that a kill would drop; without it, a frozen child
        // leaves the files exactly as a kill at that moment would.
        psi.Environment["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1";
        return Process.Start(psi) ?? throw new InvalidOperationException("cannot start the saving child");
    }

    /// <summary>Waits until the child has warmed up on its own scratch folder, then lets it at the save.</summary>
    private static void Go(Process p)
    {
        Assert.Equal("ready", ReadLine(p, "the child never got ready"));
        p.StandardInput.WriteLine("go");
        p.StandardInput.Flush();
    }

    private static void WaitForFirstSave(Process p) => Assert.Equal("saving", ReadLine(p, "the child never started saving"));

    private static string? ReadLine(Process p, string never)
    {
        var line = p.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(60)), never);
        return line.Result;
    }

    private static void Pause(int microseconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalMicroseconds < microseconds) Thread.SpinWait(20);
    }

    /// <summary>Stops the child and waits until it really stands still.</summary>
    private static void Freeze(Process p)
    {
        Assert.Equal(0, Native.kill(p.Id, Native.SIGSTOP));
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(5))
        {
            var stat = File.ReadAllText($"/proc/{p.Id}/stat");
            char state = stat[stat.LastIndexOf(')') + 2];
            if (state is 'T' or 't') return;
            Thread.Yield();
        }
        Assert.Fail("the child did not stop");
    }

    private static class Native
    {
        public const int SIGCONT = 18, SIGSTOP = 19;

        [DllImport("libc", SetLastError = true)]
        public static extern int kill(int pid, int sig);
    }
}
