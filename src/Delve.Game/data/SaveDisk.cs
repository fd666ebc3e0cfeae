using System.Runtime.InteropServices;

namespace Delve;

/// <summary>An open file being written: its bytes reach the disk only after <see cref="FlushToDisk"/>.</summary>
internal interface ISaveWriteHandle : IDisposable
{
    void Write(ReadOnlySpan<byte> bytes);
    void FlushToDisk();
}

/// <summary>
/// The few file operations the save needs. The game uses the real file system; a test can stand in a disk
/// that forgets whatever was not flushed, to cut the power at any step.
/// </summary>
internal interface ISaveDisk
{
    bool Exists(string path);
    long Length(string path);
    byte[] ReadAll(string path);
    ISaveWriteHandle Create(string path);

    /// <summary>Renames a file to a name that does not exist yet.</summary>
    void Move(string from, string to);

    /// <summary>Puts <paramref name="from"/> in place of <paramref name="to"/>, keeping the old one as the backup.</summary>
    void Replace(string from, string to, string backup);
    void Delete(string path);

    /// <summary>Makes the folder's renames survive a power cut.</summary>
    void SyncFolder(string folder);
}

internal sealed class RealSaveDisk : ISaveDisk
{
    public static readonly RealSaveDisk Instance = new();

    public bool Exists(string path) => File.Exists(path);
    public long Length(string path) => new FileInfo(path).Length;
    public byte[] ReadAll(string path) => File.ReadAllBytes(path);

    public ISaveWriteHandle Create(string path) =>
        new Handle(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 4096));

    public void Move(string from, string to) => File.Move(from, to, overwrite: false);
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
