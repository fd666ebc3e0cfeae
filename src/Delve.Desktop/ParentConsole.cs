using System.Runtime.InteropServices;

namespace Delve.Desktop;

/// <summary>
/// On Windows the game is a windowed program, which gets no console of its own. Started from a command
/// prompt, it writes what it prints (a usage line, the version, why it could not start) to that prompt's
/// console; started from the Explorer there is no console and nothing is shown.
/// </summary>
internal static class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdErrorHandle = -12;

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    private static extern IntPtr GetStdHandle(int which);

    /// <summary>Call first thing, before anything is written: the console's handles are taken on first use.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Output redirected to a file or a pipe already has somewhere to go.
        if (GetStdHandle(StdErrorHandle) != IntPtr.Zero) return;
        AttachConsole(AttachParentProcess);
    }
}
