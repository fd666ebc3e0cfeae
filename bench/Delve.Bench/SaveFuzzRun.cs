using System.Diagnostics;
using Delve.Tests.Data;

namespace Delve.Bench;

/// <summary>
/// The save fuzz at scale: the suite's mutation classes taken in turn, each case a fresh start of the real
/// game on a damaged save with a good backup. Prints cases, crashes, states out of range, files lost and
/// progress lost (a save that cannot pass for whole not giving way to its backup), per class and in all,
/// and the first few failures of each kind.
/// </summary>
public static class SaveFuzzRun
{
    public static int Run(int cases, int seed, bool play)
    {
        var r = new Random(seed);
        string folder = Path.Combine(Path.GetTempPath(), "delve-save-fuzz-" + Guid.NewGuid().ToString("N"));
        var now = new DateTime(2026, 3, 10, 12, 0, 0);
        var perClass = SaveFuzz.Classes.Select(c => (c.Name, Cases: 0, Crashes: 0, OutOfRange: 0, Lost: 0, Progress: 0)).ToArray();
        var examples = new List<string>();
        var sw = Stopwatch.StartNew();
        try
        {
            using (DelveGame.CreateHost(new HostOptions { DataPath = folder, WriteLogFile = false })) GameData.FillTables();
            for (int i = 0; i < cases; i++)
            {
                int k = i % SaveFuzz.Classes.Length;
                var backup = SaveFile.Serialize(SaveFuzz.ValidSave(r, now));
                var good = SaveFile.Serialize(SaveFuzz.ValidSave(r, now));
                var bad = SaveFuzz.Classes[k].Mutate(r, good);
                var o = SaveFuzz.Run(folder, backup, bad, now, play, SaveFuzz.Classes[k].BackupWins);
                var c = perClass[k];
                perClass[k] = (c.Name, c.Cases + 1, c.Crashes + (o.Crash != null ? 1 : 0), c.OutOfRange + (o.OutOfRange.Count > 0 ? 1 : 0),
                    c.Lost + (o.Lost.Count > 0 ? 1 : 0), c.Progress + (o.Progress.Count > 0 ? 1 : 0));
                if (!o.Passed && examples.Count < 20) examples.Add($"case {i} ({c.Name}): {o}");
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }

        Console.WriteLine($"save fuzz{(play ? " with play" : "")}: seed {seed}, {cases} cases in {sw.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine($"{"class",-32} {"cases",7} {"crashes",8} {"out of range",13} {"files lost",11} {"progress lost",14}");
        foreach (var c in perClass) Console.WriteLine($"{c.Name,-32} {c.Cases,7} {c.Crashes,8} {c.OutOfRange,13} {c.Lost,11} {c.Progress,14}");
        Console.WriteLine($"{"all",-32} {perClass.Sum(c => c.Cases),7} {perClass.Sum(c => c.Crashes),8} {perClass.Sum(c => c.OutOfRange),13} {perClass.Sum(c => c.Lost),11} {perClass.Sum(c => c.Progress),14}");
        foreach (var e in examples) Console.WriteLine(e);
        return examples.Count == 0 ? 0 : 1;
    }
}
