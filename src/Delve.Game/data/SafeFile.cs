using System.Text.Json;

namespace Delve;

/// <summary>
/// A JSON file in the data folder kept with one safe recipe: a write never touches the file in place: it
/// writes "&lt;name&gt;.tmp", flushes it to the disk, swaps it in keeping the previous file as "&lt;name&gt;.bak",
/// then syncs the folder, so a crash, a kill or a power cut at any moment leaves a whole file behind. A
/// damaged file is never deleted: it is renamed "….corrupt-&lt;time&gt;" and the next copy is tried.
/// </summary>
internal class SafeFile<T> where T : class
{
    private readonly ISaveDisk _disk;
    private readonly object _gate = new();
    private readonly Func<T, byte[]> _serialize;
    private readonly Func<byte[], T?> _parse;
    private readonly int _maxBytes;
    private readonly string _what;
    private readonly Func<byte[], string?>? _notWhole;

    /// <param name="what">What the file holds, as the log names it ("save", "settings").</param>
    /// <param name="parse">The record in the bytes, or null when they are not one (the copy is then damaged).</param>
    /// <param name="notWhole">
    /// For a file the game always writes whole: why a readable copy is only part of one, or null when it is
    /// whole. A partial copy is set aside like a damaged one and used only when no copy is whole.
    /// </param>
    protected SafeFile(string folder, string fileName, string what, int maxBytes, Func<T, byte[]> serialize, Func<byte[], T?> parse, ISaveDisk? disk,
        Func<byte[], string?>? notWhole = null)
    {
        _notWhole = notWhole;
        Folder = folder;
        FileName = fileName;
        _what = what;
        _maxBytes = maxBytes;
        _serialize = serialize;
        _parse = parse;
        _disk = disk ?? RealSaveDisk.Instance;
        SavePath = Folder + "/" + fileName;
    }

    /// <summary>
    /// For the files read key by key: the record <paramref name="read"/> builds from the JSON object in the
    /// bytes (a leading byte-order mark allowed), or null when they hold no JSON object, which makes the copy
    /// damaged.
    /// </summary>
    protected static TRecord? ReadObject<TRecord>(byte[] bytes, Func<JsonElement, TRecord> read) where TRecord : class
    {
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text.ToArray()); }
        catch (JsonException) { return null; }
        using (doc) return doc.RootElement.ValueKind == JsonValueKind.Object ? read(doc.RootElement) : null;
    }

    /// <summary>The file's record, or a fresh one (with <paramref name="warning"/> logged) when no copy can be read.</summary>
    protected T LoadOr(Func<T> fresh, string warning)
    {
        var (record, outcome) = Read();
        if (record == null && outcome == SaveLoadOutcome.ResetAfterDamage) Log.Warn(warning);
        return record ?? fresh();
    }

    public string Folder { get; }
    public string FileName { get; }
    public string SavePath { get; }
    public string BackupPath => SavePath + ".bak";
    public string TempPath => SavePath + ".tmp";

    /// <summary>Why the last write failed, or null when it succeeded (or none was tried yet).</summary>
    public string? LastWriteError { get; private set; }

    /// <summary>
    /// Where the save really lives: "SaveData.json" itself or, when that is a link to a regular file, the
    /// file it links to. The temporary file and the backup sit beside it, so the swap is one rename on one
    /// disk and the link keeps pointing at the save.
    /// </summary>
    private (string save, string backup, string temp, string folder) Place()
    {
        string target = _disk.Resolve(SavePath);
        if (target == SavePath || _disk.Kind(target) != EntryKind.Regular) return (SavePath, BackupPath, TempPath, Folder);
        return (target, target + ".bak", target + ".tmp", Path.GetDirectoryName(target) ?? Folder);
    }

    /// <summary>True when any copy of the save is on the disk (so this is not the first run).</summary>
    public bool AnyExists()
    {
        var p = Place();
        return _disk.Exists(SavePath) || _disk.Exists(p.save) || _disk.Exists(p.backup) || _disk.Exists(p.temp)
            || _disk.Exists(BackupPath) || _disk.Exists(TempPath);
    }

    /// <summary>
    /// Writes the record safely. On failure the previous file stays as it was, the temporary file is removed,
    /// the failure is logged and false returned; the next save tries again from the start. A backup that
    /// cannot be kept never stops the save itself.
    /// </summary>
    public bool Write(T data)
    {
        var bytes = _serialize(data);
        lock (_gate)
        {
            var p = Place();
            try
            {
                WriteTemp(p.temp, bytes);
                // Something that is not a file where the save goes (a folder of that name) is kept aside like a
                // damaged save, and the save takes its place.
                if (_disk.Exists(p.save) && _disk.Kind(p.save) != EntryKind.Regular) SetAside(p.save, p.folder);
                if (_disk.Exists(p.save)) SwapIn(p);
                else _disk.Move(p.temp, p.save);
                _disk.SyncFolder(p.folder);
                LastWriteError = null;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                bool kept = _disk.Exists(p.save) && _disk.Kind(p.save) == EntryKind.Regular;
                Log.Error(kept ? $"{_what} failed, the previous {_what} is kept: {e.Message}" : $"{_what} failed, nothing could be saved: {e.Message}");
                LastWriteError = e.Message;
                TryDelete(p.temp);
                return false;
            }
        }
    }

    /// <summary>The new file in place of the old, the old one kept as the backup when that can be done.</summary>
    private void SwapIn((string save, string backup, string temp, string folder) p)
    {
        if (_disk.Exists(p.backup) && _disk.Kind(p.backup) != EntryKind.Regular) SetAside(p.backup, p.folder);
        try
        {
            _disk.Replace(p.temp, p.save, p.backup);
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && _disk.Exists(p.temp))
        {
            Log.Warn($"the previous {_what} could not be kept as '{Path.GetFileName(p.backup)}': {e.Message}");
            _disk.MoveOver(p.temp, p.save);
        }
    }

    private void WriteTemp(string temp, byte[] bytes)
    {
        using var h = _disk.Create(temp);
        h.Write(bytes);
        h.FlushToDisk();
    }

    /// <summary>
    /// Reads the save: the file, else its backup, else a temporary file a crash left behind. Every damaged
    /// copy met on the way, and anything at those names that is not a regular file, is set aside. A copy read
    /// in place of the file is written back as the file.
    /// </summary>
    public (T? data, SaveLoadOutcome outcome) Read()
    {
        lock (_gate)
        {
            if (!AnyExists()) return (null, SaveLoadOutcome.NewGame);
            bool damaged = false;
            // A link that leads to no regular file is itself set aside; the save then lives in the folder.
            if (_disk.Exists(SavePath) && _disk.Kind(SavePath) != EntryKind.Regular)
            {
                Log.Error($"'{FileName}' is not a regular file");
                damaged = true;
                SetAside(SavePath, Folder);
            }
            var p = Place();
            (T data, string name)? partial = null;
            foreach (var path in new[] { p.save, p.backup, p.temp })
            {
                if (!_disk.Exists(path)) continue;
                var (data, bytes) = TryRead(path);
                if (data != null && _notWhole?.Invoke(bytes!) is string why)
                {
                    // Kept aside like a damaged copy; the first one met is the fallback should no copy be whole.
                    Log.Error($"'{Path.GetFileName(path)}' is only part of a {_what}: {why}");
                    partial ??= (data, Path.GetFileName(path));
                    damaged = true;
                    SetAside(path, p.folder);
                    continue;
                }
                if (data != null)
                {
                    if (path == p.save) return (data, damaged ? SaveLoadOutcome.RestoredFromBackup : SaveLoadOutcome.Loaded);
                    Log.Warn($"the {_what} was read from '{Path.GetFileName(path)}'");
                    RestoreAsSave(bytes!, path, p);
                    // A whole temporary file with nothing else beside it is a very first save cut short
                    // before its rename: nothing was damaged, so the player is not told otherwise.
                    bool firstSave = path == p.temp && !damaged;
                    return (data, firstSave ? SaveLoadOutcome.Loaded : SaveLoadOutcome.RestoredFromBackup);
                }
                damaged = true;
                SetAside(path, p.folder);
            }
            if (partial is var (record, from))
            {
                // Nothing whole is left in place (every copy met was set aside): the record as merged goes
                // back as the file, whole, so a kill before the next save does not start a new game, and no
                // later save can push a whole copy out, as none is in the swap any more.
                Log.Warn($"no whole copy of the {_what}: what '{from}' held is loaded, the new game's values for the rest");
                var bytes = _serialize(record);
                if (!_disk.Exists(p.save)) RestoreAsSave(bytes, "", p);
                return (record, SaveLoadOutcome.LoadedPartial);
            }
            return (null, damaged ? SaveLoadOutcome.ResetAfterDamage : SaveLoadOutcome.NewGame);
        }
    }

    private (T? data, byte[]? bytes) TryRead(string path)
    {
        try
        {
            if (_disk.Kind(path) != EntryKind.Regular)
            {
                Log.Error($"'{Path.GetFileName(path)}' is not a regular file");
                return (null, null);
            }
            // One byte past the limit tells a file that is too large, whatever its length says (a device says 0).
            var bytes = _disk.Read(path, _maxBytes + 1);
            if (bytes.Length > _maxBytes)
            {
                Log.Error($"'{Path.GetFileName(path)}' is larger than {_maxBytes} bytes, too large for a {_what}");
                return (null, null);
            }
            var data = _parse(bytes);
            if (data == null) Log.Error($"'{Path.GetFileName(path)}' is not a readable {_what} ({bytes.Length} bytes)");
            return (data, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot read '{Path.GetFileName(path)}': {e.Message}");
            return (null, null);
        }
    }

    /// <summary>Renames a damaged copy out of the way under a name that is never reused.</summary>
    private void SetAside(string path, string folder)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; _disk.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            _disk.Move(path, target);
            _disk.SyncFolder(folder);
            Log.Warn($"the damaged '{Path.GetFileName(path)}' was kept as '{Path.GetFileName(target)}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot set the damaged '{Path.GetFileName(path)}' aside: {e.Message}");
        }
    }

    /// <summary>
    /// Puts the copy that was read back in place as the save itself, byte for byte, so the next start finds
    /// the file again; the backup keeps what it held.
    /// </summary>
    private void RestoreAsSave(byte[] bytes, string from, (string save, string backup, string temp, string folder) p)
    {
        if (_disk.Exists(p.save)) return; // a file that could not be set aside is left for the player
        try
        {
            if (from == p.temp) _disk.Move(p.temp, p.save);
            else
            {
                WriteTemp(p.temp, bytes);
                _disk.Move(p.temp, p.save);
            }
            _disk.SyncFolder(p.folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot put the restored {_what} back in place: {e.Message}");
            TryDelete(p.temp);
        }
    }

    private void TryDelete(string path)
    {
        try { if (_disk.Exists(path)) _disk.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"cannot remove '{Path.GetFileName(path)}': {e.Message}"); }
    }
}
