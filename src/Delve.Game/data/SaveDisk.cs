using System.Runtime.InteropServices;

namespace Delve;

/// <summary>An open file being written: its bytes reach the disk only after <see cref="FlushToDisk"/>.</summary>
internal interface ISaveWriteHandle : IDisposable
{
    void Write(ReadOnlySpan<byte> bytes);
    void FlushToDisk();
}

/// <summary>What is found at a path, following symbolic links to their end.</summary>
internal enum EntryKind
{
    /// <summary>Nothing at all by that name.</summary>
    Missing,
    /// <summary>A regular file: the only kind the save is read from.</summary>
    Regular,
    /// <summary>Anything else: a folder, a pipe, a device, a socket, a link that leads nowhere.</summary>
    Other,
}

/// <summary>
/// The few file operations the save needs. The game uses the real file system; a test can stand in a disk
/// that forgets whatever was not flushed, to cut the power at any step.
/// </summary>
internal interface ISaveDisk
{
    /// <summary>Whether anything at all has this name (a folder or a broken link too).</summary>
    bool Exists(string path);

    EntryKind Kind(string path);

    /// <summary>The file a chain of symbolic links ends at, or the path itself when it is not a link.</summary>
    string Resolve(string path);

    /// <summary>
    /// Reads at most <paramref name="limit"/> bytes of a regular file, whatever its length claims; opening
    /// never waits (a pipe would hold the start for ever). Anything but a regular file throws.
    /// </summary>
    byte[] Read(string path, int limit);

    ISaveWriteHandle Create(string path);

    /// <summary>Renames a file or a folder to a name that does not exist yet.</summary>
    void Move(string from, string to);

    /// <summary>Renames a file in place of another, in one step.</summary>
    void MoveOver(string from, string to);

    /// <summary>Puts <paramref name="from"/> in place of <paramref name="to"/>, keeping the old one as the backup.</summary>
    void Replace(string from, string to, string backup);
    void Delete(string path);

    /// <summary>Makes the folder's renames survive a power cut.</summary>
    void SyncFolder(string folder);
}

internal sealed class RealSaveDisk : ISaveDisk
{
    public static readonly RealSaveDisk Instance = new();

    // File.Exists also answers true for a link whose target is missing; Directory.Exists for a folder.
    public bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    public EntryKind Kind(string path) => SafeFiles.KindOf(path) switch
    {
        FileKind.Missing => EntryKind.Missing,
        FileKind.Regular => EntryKind.Regular,
        _ => EntryKind.Other,
    };

    public string Resolve(string path)
    {
        try { return new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path; }
        catch (IOException) { return path; } // a loop of links: not a file the save can use
    }

    // Through the game's one reader: a regular file only, opened without waiting, never past the limit.
    public byte[] Read(string path, int limit) => SafeFiles.ReadBytes(path, limit);

    public ISaveWriteHandle Create(string path) =>
        new Handle(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 4096));

    public void Move(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
    }

    public void MoveOver(string from, string to) => File.Move(from, to, overwrite: true);
    public void Replace(string from, string to, string backup) => File.Replace(from, to, backup, ignoreMetadataErrors: true);
    public void Delete(string path) => File.Delete(path);

    public void SyncFolder(string folder)
    {
        // A rename lives in the folder's own entries; without syncing the folder a power cut can undo it.
        // Windows journals its folder entries itself.
        if (OperatingSystem.IsWindows()) return;
        int fd = Native.open(folder, 0 /* O_RDONLY */);
        if (fd < 0) throw new IOException($"cannot open the folder '{folder}' to sync it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            if (Native.fsync(fd) != 0) throw new IOException($"cannot sync the folder '{folder}' (errno {Marshal.GetLastPInvokeError()})");
        }
        finally { Native.close(fd); }
    }

    private sealed class Handle(FileStream stream) : ISaveWriteHandle
    {
        public void Write(ReadOnlySpan<byte> bytes) => stream.Write(bytes);
        public void FlushToDisk() => stream.Flush(flushToDisk: true);
        public void Dispose() => stream.Dispose();
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc")]
        public static extern int close(int fd);
    }
}
