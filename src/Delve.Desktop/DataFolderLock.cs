using System.Runtime.InteropServices;
using Delve.Platform;

namespace Delve.Desktop;

/// <summary>
/// The one running game's hold on its data folder: an exclusive lock on "delve.lock" in it, kept for as long
/// as the program runs. Two copies on one folder would each save over the other's progress; the second one
/// finds the lock taken and stops before it touches anything. The lock belongs to the open file, so the
/// system lets it go when the process ends in any way, a kill -9 included: nothing stale is left behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "delve.lock";

    private readonly IDisposable _file;

    private DataFolderLock(IDisposable file) => _file = file;

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="heldElsewhere"/> set when another copy holds it;
    /// null with <paramref name="problem"/> when the lock file cannot be opened at all.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool heldElsewhere, out string? problem)
    {
        heldElsewhere = false;
        problem = null;
        string path = Path.Combine(folder, FileName);
        if (OperatingSystem.IsWindows())
        {
            // Windows locks through the share mode.
            try { return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)); }
            catch (UnauthorizedAccessException e) { problem = e.Message; }
            catch (IOException) { heldElsewhere = true; }
            return null;
        }
        // Something odd by that name (a folder, a pipe, a link to nowhere) is kept aside, as any file of the
        // folder would be.
        if (SafeFiles.KindOf(path) == FileKind.Other && SafeFiles.SetAside(path, null, "the lock"))
            SetAside = $"'{FileName}' was not a regular file: it was kept aside";
        // Opened by hand: the runtime's own file streams take a shared lock of their own, which would make a
        // second copy fail to open the file instead of finding the lock held.
        int fd = open(path, ReadWrite | Create | CloseOnExec, 0x1A4 /* 0644 */);
        if (fd < 0)
        {
            problem = $"cannot open '{path}' (errno {Marshal.GetLastPInvokeError()})";
            return null;
        }
        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        if (flock(fd, LockExclusive | LockNoWait) == 0) return new DataFolderLock(handle);
        int errno = Marshal.GetLastPInvokeError();
        handle.Dispose();
        if (errno == WouldBlock) heldElsewhere = true;
        else problem = $"cannot lock '{path}' (errno {errno})";
        return null;
    }

    /// <summary>What was set aside to take the lock, for the log, or null.</summary>
    public static string? SetAside { get; private set; }

    public void Dispose() => _file.Dispose();

    private const int ReadWrite = 2, Create = 0x40, CloseOnExec = 0x80000;
    private const int LockExclusive = 2, LockNoWait = 4, WouldBlock = 11;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);
}
