using System.Runtime.InteropServices;

namespace Delve.Desktop;

/// <summary>
/// Where the program's messages (a usage line, why it could not start, a save that failed at quit) reach a
/// player. On Windows the game is a windowed program, which gets no console of its own: started from a
/// command prompt it writes to that prompt's console. Started from the Explorer on Windows, or from the
/// Finder on macOS, there is no console or terminal at all: what it would have written is kept and shown in
/// a message box as the program ends, so a game that cannot start says why instead of vanishing. On Linux it
/// is always written as it is; on Windows whenever the output goes to a console, a file or a pipe; on macOS
/// whenever the output or the error stream is a terminal (the Finder hands the app neither, only /dev/null,
/// which cannot be told from a file or a pipe without more of the system's calls: a run from a script that
/// sends both elsewhere also gets the box).
/// </summary>
internal static class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdErrorHandle = -12;
    private const uint MessageBoxError = 0x10; // SDL_MESSAGEBOX_ERROR

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    private static extern IntPtr GetStdHandle(int which);

    [DllImport("libc", EntryPoint = "isatty")]
    private static extern int IsATerminal(int descriptor);

    private delegate int ShowSimpleMessageBox(uint flags, [MarshalAs(UnmanagedType.LPUTF8Str)] string title,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string message, IntPtr window);

    private static StringWriter? _kept;

    /// <summary>Call first thing, before anything is written: the console's handles are taken on first use.</summary>
    public static void Attach()
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                // Output redirected to a file or a pipe already has somewhere to go.
                if (GetStdHandle(StdErrorHandle) != IntPtr.Zero || AttachConsole(AttachParentProcess)) return;
                Keep();
            }
            else if (OperatingSystem.IsMacOS() && IsATerminal(2) == 0 && IsATerminal(1) == 0)
            {
                Keep();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the system's console functions the messages go where they always went.
        }
    }

    private static void Keep()
    {
        _kept = new StringWriter();
        Console.SetError(TextWriter.Synchronized(_kept));
    }

    /// <summary>Call last, on the main thread: shows what was kept, if anything was, in a message box.</summary>
    public static void ShowKept()
    {
        string text = _kept?.ToString().Trim() ?? "";
        if (text.Length == 0) return;
        try
        {
            // SDL is beside the program; it shows a message box without being started.
            if (VideoDriver.TryGetExport("SDL_ShowSimpleMessageBox", out var show))
                Marshal.GetDelegateForFunctionPointer<ShowSimpleMessageBox>(show)(MessageBoxError, "Delve", text, IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Nothing left to tell it with.
        }
    }
}
