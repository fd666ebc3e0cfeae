/*
 * Puts odd things at the paths of the save and its backup, starts or saves the real game, and
 * checks what it loaded and what is left on the disk. Put creates the obstacle, StartWithin turns
 * a blocked start into a failed assertion, and the tests then read GameData's outcome and parse
 * the files again. The game's record is reached through static members, so a test closes one game
 * before starting the next. Tests that need pipes, devices or links carry the Linux attributes at
 * the end, which skip them on other systems.
 */
using System.Runtime.InteropServices;

namespace Delve.Tests.Data;

/// <summary>
/// Whatever stands at the save's names (a folder, a pipe, a device, a link) the game neither hangs, nor
/// swallows a device, nor loses the save: only regular files are read, the rest is set aside like a damaged
/// file, a linked save is read and written through its link, and a backup that cannot be kept never stops a save.
/// </summary>
public class SavePathKindTests
{
    /// <summary>
    /// Creates a named pipe and returns 0 on success. The library is looked up at the first call,
    /// not when the class loads, so the class still loads where the tests that use it are skipped.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// These texts are also the case labels in Put. "a link to a folder" has no label and takes the
    /// default branch, as a misspelt kind would.
    /// </summary>
    public static TheoryData<string> NotAFile => new() { "a folder", "a pipe", "a link to a device", "a link to nothing", "a link to a folder" };

    private static void Put(string kind, string path, string scratch)
    {
        switch (kind)
        {
            // Creating the inner folder creates the outer one too, and leaves it non-empty, so a
            // non-recursive delete cannot clear it away.
            case "a folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            // The mode is octal 600, which is 384 in decimal: read and write for the owner only.
            case "a pipe": Assert.Equal(0, mkfifo(path, Convert.ToUInt32("600", 8))); break;
            // Reading /dev/zero never reaches an end, so a read without a limit would not return.
            case "a link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a link to nothing": File.CreateSymbolicLink(path, Path.Combine(scratch, "missing.json")); break;
            default: Directory.CreateDirectory(scratch); Directory.CreateSymbolicLink(path, scratch); break;
        }
    }

    /// <summary>Starts the game on the folder in the background, failing if the start hangs.</summary>
    private static SaveGame StartWithin(string folder, double seconds)
    {
        // Opening a pipe that has no writer can block for good, so the start runs on another
        // thread and only the wait is timed. If the constructor throws, Wait rethrows it inside an
        // AggregateException.
        var start = Task.Run(() => new SaveGame(folder, SaveGame.Noon));
        Assert.True(start.Wait(TimeSpan.FromSeconds(seconds)), $"the start took more than {seconds} s");
        var game = start.Result;
        return game;
    }

    [LinuxTheory, MemberData(nameof(NotAFile))]
    public void Something_not_a_file_at_the_save_is_set_aside_and_the_backup_loads(string kind)
    {
        using var folder = new SaveGame.Folder();
        using (new SaveGame(folder.Path, SaveGame.Noon))
        {
            SaveGame.Data.gold = 500;
            GameData.SaveData();
            GameData.SaveData(); // the file and its backup both hold gold 500
        }
        // The name must be free first, since a pipe or a link cannot be created over an existing
        // file.
        File.Delete(folder.Save);
        Put(kind, folder.Save, Path.Combine(folder.Path, "elsewhere"));

        using var game = StartWithin(folder.Path, 20);

        Assert.Equal(SaveLoadOutcome.RestoredFromBackup, GameData.LoadOutcome);
        Assert.Equal(500, SaveGame.Data.gold);
        // This lists entries of any kind because the thing set aside may itself be a folder, which
        // Folder.Corrupt would miss as it lists files only.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, "SaveData.json.corrupt-*"));
        // Checked before the test saves anything, so the start itself must have put a regular file
        // back under the save's name.
        Assert.Equal(EntryKind.Regular, RealSaveDisk.Instance.Kind(folder.Save));
        SaveGame.Data.gold = 600;
        GameData.SaveData();
        Assert.Equal(600, SaveFile.Parse(File.ReadAllBytes(folder.Save))!.gold);
        Assert.False(GameData.LastSaveFailed);
    }

    [LinuxFact]
    public void A_pipe_or_device_as_the_only_copy_starts_a_new_game_at_once()
    {
        using var folder = new SaveGame.Folder();
        Assert.Equal(0, mkfifo(folder.Save, Convert.ToUInt32("600", 8)));
        File.CreateSymbolicLink(folder.Backup, "/dev/zero");

        using var game = StartWithin(folder.Path, 20);

        Assert.Equal(SaveLoadOutcome.ResetAfterDamage, GameData.LoadOutcome);
        // One entry for the save and one for the backup; the pattern matches both names.
        Assert.Equal(2, Directory.GetFileSystemEntries(folder.Path, "*.corrupt-*").Length);
        Assert.NotNull(SaveFile.Parse(File.ReadAllBytes(folder.Save))); // the new game is on the disk
    }

    [Fact]
    public void A_folder_where_the_backup_goes_never_stops_the_save()
    {
        using var folder = new SaveGame.Folder();
        using var game = new SaveGame(folder.Path, SaveGame.Noon);
        // Made after the start, so it is the next save that meets the folder, not the load.
        Directory.CreateDirectory(Path.Combine(folder.Backup, "inside"));

        SaveGame.Data.gold = 42;
        GameData.SaveData();

        Assert.False(GameData.LastSaveFailed, game.LogText);
        Assert.Equal(42, SaveFile.Parse(File.ReadAllBytes(folder.Save))!.gold);
        Assert.Single(Directory.GetDirectories(folder.Path, "SaveData.json.bak.corrupt-*"));
        SaveGame.Data.gold = 43;
        GameData.SaveData();
        // The second save moves the earlier gold of 42 into the backup, which shows that the
        // backup's name is usable again.
        Assert.Equal(42, SaveFile.Parse(File.ReadAllBytes(folder.Backup))!.gold);
    }

    [LinuxFact]
    public void A_linked_save_is_read_and_written_through_its_link()
    {
        using var folder = new SaveGame.Folder();
        // This lies beside the data folder, not in it, so Folder.Dispose does not remove it and
        // the finally block has to. The game is declared inside the try, so it is closed before
        // that delete.
        string elsewhere = folder.Path + "-synced";
        Directory.CreateDirectory(elsewhere);
        string real = Path.Combine(elsewhere, "delve-save.json");
        try
        {
            File.WriteAllText(real, SaveGame.Whole("\"gold\":70"));
            File.CreateSymbolicLink(folder.Save, real);

            using var game = new SaveGame(folder.Path, SaveGame.Noon);
            Assert.Equal(SaveLoadOutcome.Loaded, GameData.LoadOutcome);
            Assert.Equal(70, SaveGame.Data.gold);
            SaveGame.Data.gold = 71;
            GameData.SaveData();

            // Renaming a finished temporary file over the link's own path would replace the link
            // with a plain file and leave the target at gold 70.
            Assert.Equal(real, new FileInfo(folder.Save).LinkTarget); // still the link...
            Assert.Equal(71, SaveFile.Parse(File.ReadAllBytes(real))!.gold); // ...and its target holds the save
            // The backup belongs next to the target, not next to the link, and holds the 70 from
            // before this save.
            Assert.Equal(70, SaveFile.Parse(File.ReadAllBytes(real + ".bak"))!.gold);
            Assert.False(File.Exists(real + ".tmp"));
        }
        finally { Directory.Delete(elsewhere, recursive: true); }
    }

    [Fact]
    public void Only_the_first_mebibyte_is_read_whatever_the_length()
    {
        using var folder = new SaveGame.Folder();
        var disk = RealSaveDisk.Instance;
        File.WriteAllBytes(folder.Save, new byte[3 * 1024 * 1024]);
        // Asking for one byte more than the limit lets a caller tell a file of exactly MaxBytes
        // from a longer one.
        Assert.Equal(SaveFile.MaxBytes + 1, disk.Read(folder.Save, SaveFile.MaxBytes + 1).Length);
        if (OperatingSystem.IsLinux()) Assert.Throws<IOException>(() => disk.Read("/dev/zero", SaveFile.MaxBytes + 1));
    }
}

/// <summary>A test of Linux file kinds (pipes, devices, links), skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    /// <summary>
    /// The compiler fills both parameters with the place where the attribute is used, and passing
    /// them on keeps the test's own source position.
    /// </summary>
    public LinuxFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber) { if (!OperatingSystem.IsLinux()) Skip = "needs Linux file kinds"; }
}

/// <summary>A theory of Linux file kinds, skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Skip covers the whole theory, so none of its data rows run on other systems.
    /// </summary>
    public LinuxTheoryAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber) { if (!OperatingSystem.IsLinux()) Skip = "needs Linux file kinds"; }
}
