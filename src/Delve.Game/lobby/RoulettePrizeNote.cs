using System.Text;
using System.Text.Json;

namespace Delve;

/// <summary>
/// What a spin left to do when the game closed: "RulletPrize.json" beside the save. From the moment its ad
/// has paid, a spin is owed (<c>{"owed":true}</c>): a game closed before the wheels have decided gives that
/// spin for free at the next start. The prizes go into the save as soon as the wheels start to slow (their
/// stop is already decided then), and the note then names them instead, for the ten seconds or so the
/// wheels still coast; a game closed in between shows them on the next visit to the lobby. The owed spin
/// turns into its prizes by one rename, after the save holding them is on the disk, so a kill at any moment
/// leaves either the spin still owed or its prizes paid. Written the way the save is (a temporary file
/// flushed to the disk, then renamed in and the folder synced), read key by key, and anything that names
/// neither an owed spin nor two prizes is ignored.
/// </summary>
internal static class RoulettePrizeNote
{
    public const string FileName = "RulletPrize.json";

    /// <summary>A note larger than this is not one of ours.</summary>
    private const int MaxBytes = 1024;

    private static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>What the note says: a spin still owed, or the prizes of a spin paid and not shown yet.</summary>
    public readonly record struct Note(bool Owed, int Gold, int Ability);

    /// <summary>Keeps the two prizes (catalog indices) until they are shown; false when the disk refused.</summary>
    public static bool Write(string folder, int goldPrize, int abilityPrize, ISaveDisk? disk = null) =>
        Put(folder, $"{{\"gold\":{goldPrize},\"ability\":{abilityPrize}}}", "the roulette's prizes could not be noted for the next visit", disk);

    /// <summary>Notes that an ad has paid for a spin that has not been decided yet; false when the disk refused.</summary>
    public static bool WriteOwed(string folder, ISaveDisk? disk = null) =>
        Put(folder, "{\"owed\":true}", "the spin the ad paid for could not be noted: a quit before the wheels slow loses it", disk);

    private static bool Put(string folder, string text, string failure, ISaveDisk? disk)
    {
        disk ??= RealSaveDisk.Instance;
        string path = PathIn(folder), tmp = path + ".tmp";
        var bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            using (var h = disk.Create(tmp))
            {
                h.Write(bytes);
                h.FlushToDisk();
            }
            disk.MoveOver(tmp, path);
            disk.SyncFolder(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{failure}: {e.Message}");
            try { if (disk.Exists(tmp)) disk.Delete(tmp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { Log.Warn($"cannot remove '{tmp}': {d.Message}"); }
            return false;
        }
    }

    /// <summary>
    /// The spin owed or the prizes noted and not shown yet, or null. A note that is there but says neither is
    /// damaged: it is kept aside, so it is neither met again at every visit nor lost.
    /// </summary>
    public static Note? Read(string folder, ISaveDisk? disk = null)
    {
        disk ??= RealSaveDisk.Instance;
        var note = ReadNote(PathIn(folder), disk);
        if (note == null && disk is RealSaveDisk && disk.Kind(PathIn(folder)) == EntryKind.Regular)
            SafeFiles.SetAside(PathIn(folder), GameHost.Current?.Log, "the roulette's note");
        return note;
    }

    private static Note? ReadNote(string path, ISaveDisk disk)
    {
        try
        {
            var kind = disk.Kind(path);
            if (kind == EntryKind.Missing) return null;
            if (kind != EntryKind.Regular)
            {
                Log.Warn($"the roulette's note '{FileName}' is not a regular file and is ignored");
                if (disk is RealSaveDisk) SafeFiles.SetAside(path, GameHost.Current?.Log, "the roulette's note");
                return null;
            }
            var bytes = disk.Read(path, MaxBytes + 1);
            if (bytes.Length > MaxBytes)
            {
                Log.Warn($"the roulette's note is larger than {MaxBytes} bytes and is ignored");
                return null;
            }
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Ignored("it is not a JSON object");
            if (root.TryGetProperty("owed", out var owed) && owed.ValueKind == JsonValueKind.True) return new Note(true, 0, 0);
            // A value of another type is a damaged note, not a reason to stop the lobby's start-up.
            if (Int(root, "gold") is not int gold || Int(root, "ability") is not int ability) return Ignored("it names no two prizes");
            return IsGoldPrize(gold) && IsAbilityPrize(ability) ? new Note(false, gold, ability) : Ignored("its prizes are not on the wheels");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warn($"the roulette's note is not readable and is ignored: {e.Message}");
            return null;
        }
    }

    private static int? Int(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : null;

    private static Note? Ignored(string why)
    {
        Log.Warn($"the roulette's note '{FileName}' is ignored: {why}");
        return null;
    }

    /// <summary>The prizes have been shown: the note goes.</summary>
    public static void Clear(string folder, ISaveDisk? disk = null)
    {
        disk ??= RealSaveDisk.Instance;
        string path = PathIn(folder);
        try { if (disk.Exists(path)) disk.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"cannot remove the roulette's note: {e.Message}"); }
    }

    // The gold wheel's prizes are the stone entries of the buff catalog, the ability wheel's the buffs.
    private static bool IsGoldPrize(int i) => i >= BuffId.Stones5 && i <= BuffId.Stones30;
    private static bool IsAbilityPrize(int i) => i >= BuffId.OreLuck1 && i < GameData.icons.Length;
}
