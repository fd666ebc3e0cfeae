using System.Runtime.InteropServices;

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

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="heldElsewhere"/> set when another copy holds it;
    /// null with <paramref name="problem"/> when the lock file cannot be opened at all.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool heldElsewhere, out string? problem)
    {
        heldElsewhere = false;
        problem = null;
        string path = Path.Combine(folder, FileName);
        FileStream file;
        try
        {
            // Windows locks through the share mode; elsewhere the share mode locks nothing another process
            // honours, so the lock is flock's, taken below.
            var share = OperatingSystem.IsWindows() ? FileShare.None : FileShare.ReadWrite;
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, share);
        }
        catch (IOException) when (OperatingSystem.IsWindows())
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        if (OperatingSystem.IsWindows()) return new DataFolderLock(file);
        if (flock((int)file.SafeFileHandle.DangerousGetHandle(), LockExclusive | LockNoWait) == 0) return new DataFolderLock(file);
        int errno = Marshal.GetLastPInvokeError();
        file.Dispose();
        if (errno == WouldBlock) heldElsewhere = true;
        else problem = $"cannot lock '{path}' (errno {errno})";
        return null;
    }

    public void Dispose() => _file.Dispose();

    private const int LockExclusive = 2, LockNoWait = 4, WouldBlock = 11;

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);
}
