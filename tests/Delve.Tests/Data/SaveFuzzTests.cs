namespace Delve.Tests.Data;

/// <summary>
/// Seeded mutations of a valid save, a few per class: whatever the file holds, the game starts, the record
/// it plays with meets every range, no file is lost without a copy, and a save that can never pass for whole
/// gives way to its whole backup.
/// </summary>
public class SaveFuzzTests
{
    private const int CasesPerClass = 8;

    public static TheoryData<string> ClassNames => new(SaveFuzz.Classes.Select(c => c.Name));

    [Theory, MemberData(nameof(ClassNames))]
    public void A_mutated_save_never_crashes_leaves_a_range_or_loses_a_file(string name)
    {
        var (_, mutate, backupWins) = SaveFuzz.Classes.Single(c => c.Name == name);
        var r = new Random(20261225 + name.Length * 7919);
        using var folder = new SaveGame.Folder();
        var failures = new List<string>();

        for (int i = 0; i < CasesPerClass; i++)
        {
            byte[] backup, good;
            using (DelveGame.CreateHost(new HostOptions { DataPath = folder.Path, WriteLogFile = false }))
            {
                GameData.FillTables();
                backup = SaveFile.Serialize(SaveFuzz.ValidSave(r, SaveGame.Noon));
                good = SaveFile.Serialize(SaveFuzz.ValidSave(r, SaveGame.Noon));
            }
            var bad = mutate(r, good);
            var outcome = SaveFuzz.Run(folder.Path, backup, bad, SaveGame.Noon, backupWins: backupWins);
            if (!outcome.Passed) failures.Add($"case {i}: {outcome}\n  {System.Text.Encoding.UTF8.GetString(bad)}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
