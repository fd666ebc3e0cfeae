using System.Text;
using System.Text.Json;

namespace Delve;

/// <summary>
/// The roulette's prizes that were paid but not shown yet: "RulletPrize.json" beside the save. The prizes go
/// into the save as soon as the wheels start to slow (their stop is already decided then), and the wheels
/// coast for about ten seconds more; a game closed in between shows them on the next visit to the lobby.
/// Written the way the save is (a temporary file flushed to the disk, then renamed in and the folder
/// synced), read key by key, and anything that does not name two prizes is ignored.
/// </summary>
internal static class RoulettePrizeNote
{
    public const string FileName = "RulletPrize.json";

    /// <summary>A note larger than this is not one of ours.</summary>
    private const int MaxBytes = 1024;

    private static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>Keeps the two prizes (catalog indices) until they are shown; false when the disk refused.</summary>
    public static bool Write(string folder, int goldPrize, int abilityPrize, ISaveDisk? disk = null)
    {
        disk ??= RealSaveDisk.Instance;
        string path = PathIn(folder), tmp = path + ".tmp";
        var bytes = Encoding.UTF8.GetBytes($"{{\"gold\":{goldPrize},\"ability\":{abilityPrize}}}");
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
            Log.Error($"the roulette's prizes could not be noted for the next visit: {e.Message}");
            try { if (disk.Exists(tmp)) disk.Delete(tmp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { Log.Warn($"cannot remove '{tmp}': {d.Message}"); }
            return false;
        }
    }

    /// <summary>The prizes noted and not shown yet, or null.</summary>
    public static (int gold, int ability)? Read(string folder, ISaveDisk? disk = null)
    {
        disk ??= RealSaveDisk.Instance;
        string path = PathIn(folder);
        try
        {
            var kind = disk.Kind(path);
            if (kind == EntryKind.Missing) return null;
            if (kind != EntryKind.Regular)
            {
                Log.Warn($"the roulette's note '{FileName}' is not a regular file and is ignored");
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
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("gold", out var g) || !g.TryGetInt32(out int gold)
                || !root.TryGetProperty("ability", out var a) || !a.TryGetInt32(out int ability))
                return null;
            return IsGoldPrize(gold) && IsAbilityPrize(ability) ? (gold, ability) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warn($"the roulette's note is not readable and is ignored: {e.Message}");
            return null;
        }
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
    private static bool IsAbilityPrize(int i) => i >= BuffId.OreLuck1 && i < GameData.icons.Count;
}
