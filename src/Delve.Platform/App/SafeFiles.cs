using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Delve.Platform;

/// <summary>What is found at a path, following symbolic links to their end.</summary>
public enum FileKind
{
    /// <summary>Nothing at all by that name.</summary>
    Missing,
    /// <summary>A regular file: the only kind the game reads from or appends to.</summary>
    Regular,
    /// <summary>Anything else: a folder, a pipe, a device, a socket, a link that leads nowhere.</summary>
    Other,
}

/// <summary>
/// The one way the game opens the files of its data folder and beside the program. Only a regular file is
/// ever read or appended to, opened without waiting (a pipe in a file's place would otherwise hold the
/// game for ever), and never more than a limit is read (a link to an endless device would otherwise fill
/// the memory). Nothing here throws for a file's sake: a file that cannot be used is told in words.
/// </summary>
public static class SafeFiles
{
    /// <summary>The kind of entry at a path; a link is followed, a link to nothing is <see cref="FileKind.Other"/>.</summary>
    public static FileKind KindOf(string path)
    {
        bool exists = File.Exists(path) || Directory.Exists(path);
        if (!exists)
        {
            // A link whose end is missing is still an entry in the folder.
            try { if (new FileInfo(path).LinkTarget != null) return FileKind.Other; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
            return FileKind.Missing;
        }
        if (!OperatingSystem.IsLinux()) return Directory.Exists(path) ? FileKind.Other : FileKind.Regular;
        var buf = new byte[Native.StatxSize];
        if (Native.statx(Native.AtFdCwd, path, 0, Native.StatxType, buf) != 0) return FileKind.Other;
        return Native.IsRegular(buf) ? FileKind.Regular : FileKind.Other;
    }

    /// <summary>
    /// Opens a regular file for reading without waiting, or throws <see cref="IOException"/>: anything else
    /// at the path (a pipe swapped in after an earlier look included) is refused once it is open.
    /// </summary>
    public static SafeFileHandle OpenRead(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path)) throw new IOException($"'{path}' is a folder, not a file");
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        int fd = Native.open(path, Native.OpenReadOnly | Native.OpenNonBlocking | Native.OpenCloseOnExec, 0);
        if (fd < 0) throw new IOException($"cannot open '{path}' (errno {Marshal.GetLastPInvokeError()})");
        return Checked(fd, path);
    }

    /// <summary>
    /// Opens a regular file to append to, made when missing, without waiting, or throws
    /// <see cref="IOException"/>. A pipe with no reader fails at once instead of holding the writer.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path)) throw new IOException($"'{path}' is a folder, not a file");
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }
        int fd = Native.open(path, Native.OpenWriteOnly | Native.OpenCreate | Native.OpenAppend | Native.OpenNonBlocking | Native.OpenCloseOnExec, 0x1A4 /* 0644 */);
        if (fd < 0) throw new IOException($"cannot open '{path}' to append (errno {Marshal.GetLastPInvokeError()})");
        return new FileStream(Checked(fd, path), FileAccess.Write, bufferSize: 0);
    }

    private static SafeFileHandle Checked(int fd, string path)
    {
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var buf = new byte[Native.StatxSize];
        if (Native.statx(fd, "", Native.AtEmptyPath, Native.StatxType, buf) != 0 || !Native.IsRegular(buf))
        {
            handle.Dispose();
            throw new IOException($"'{path}' is not a regular file");
        }
        return handle;
    }

    /// <summary>
    /// At most <paramref name="limit"/> bytes of a regular file, whatever its length claims (a device
    /// says 0); throws <see cref="IOException"/> for anything but a regular file.
    /// </summary>
    public static byte[] ReadBytes(string path, int limit)
    {
        using var handle = OpenRead(path);
        var buffer = new byte[Math.Min(limit, 64 * 1024)];
        int n = 0;
        while (n < limit)
        {
            if (n == buffer.Length) Array.Resize(ref buffer, Math.Min(limit, buffer.Length * 2));
            int got = RandomAccess.Read(handle, buffer.AsSpan(n), n);
            if (got <= 0) break;
            n += got;
        }
        return buffer[..n];
    }

    /// <summary>
    /// Reads a small file the game keeps (an id, a name, a note): null when there is none. Something that
    /// is not a regular file, or is larger than <paramref name="limit"/>, is set aside and logged, so the
    /// game makes a good one in its place; a file that cannot be read is logged and left.
    /// </summary>
    /// <param name="what">What the file holds, as the log names it.</param>
    public static byte[]? Read(string path, int limit, GameLog? log, string what)
    {
        switch (KindOf(path))
        {
            case FileKind.Missing: return null;
            case FileKind.Other:
                log?.Warn($"{what} '{path}' is not a regular file");
                SetAside(path, log, what);
                return null;
        }
        try
        {
            var bytes = ReadBytes(path, limit + 1);
            if (bytes.Length <= limit) return bytes;
            log?.Warn($"{what} '{path}' is larger than {limit} bytes");
            SetAside(path, log, what);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"{what} '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The file as UTF-8 text (see <see cref="Read"/>), or null; text that is not UTF-8 is damaged.</summary>
    public static string? ReadText(string path, int limit, GameLog? log, string what)
    {
        var bytes = Read(path, limit, log, what);
        if (bytes == null) return null;
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException)
        {
            log?.Warn($"{what} '{path}' is not UTF-8 text");
            SetAside(path, log, what);
            return null;
        }
    }

    /// <summary>
    /// Renames a damaged or odd entry out of the way under a name that is never reused ("….corrupt-&lt;time&gt;"),
    /// so nothing is ever deleted for being damaged; false (logged) when it cannot be moved.
    /// </summary>
    public static bool SetAside(string path, GameLog? log, string what)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; KindOf(target) != FileKind.Missing; n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            // A link is moved as itself, never the thing it points at.
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null) Directory.Move(path, target);
            else File.Move(path, target, overwrite: false);
            log?.Warn($"{what} '{Path.GetFileName(path)}' was kept aside as '{Path.GetFileName(target)}'");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"{what} '{Path.GetFileName(path)}' cannot be set aside: {e.Message}");
            return false;
        }
    }

    private static class Native
    {
        public const int OpenReadOnly = 0, OpenWriteOnly = 1, OpenCreate = 0x40, OpenAppend = 0x400, OpenNonBlocking = 0x800, OpenCloseOnExec = 0x80000;
        public const int AtFdCwd = -100, AtEmptyPath = 0x1000;
        public const uint StatxType = 0x1;

        // struct statx is the same on every Linux architecture: 256 bytes, the 16-bit mode at byte 28.
        public const int StatxSize = 256;
        private const int StatxModeOffset = 28, TypeMask = 0xF000, Regular = 0x8000;

        public static bool IsRegular(byte[] statx) =>
            (BitConverter.ToUInt16(statx, StatxModeOffset) & TypeMask) == Regular;

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
    }
}
