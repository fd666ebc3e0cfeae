using System.Runtime.InteropServices;

namespace Delve.Desktop;

/// <summary>
/// glFlush, found through SDL (the library MonoGame makes its OpenGL context with): it hands the commands sent
/// so far to the driver to carry out, without waiting for them. MonoGame keeps its own OpenGL entry points to
/// itself, and its Present is the only call that flushes.
/// </summary>
internal static class GlFlush
{
    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void FlushFunction();

    private static FlushFunction? _flush;
    private static bool _looked;

    /// <summary>Flushes the current context's commands; false when glFlush cannot be found (nothing is done then).</summary>
    public static bool Run()
    {
        if (!_looked)
        {
            _looked = true;
            var address = Find("glFlush");
            if (address != IntPtr.Zero) _flush = Marshal.GetDelegateForFunctionPointer<FlushFunction>(address);
        }
        if (_flush == null) return false;
        _flush();
        return true;
    }

    private static IntPtr Find(string name)
    {
        try
        {
            return OperatingSystem.IsWindows() ? GetProcWindows(name)
                : OperatingSystem.IsMacOS() ? GetProcMac(name)
                : GetProcLinux(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GL_GetProcAddress")]
    private static extern IntPtr GetProcLinux([MarshalAs(UnmanagedType.LPUTF8Str)] string proc);

    [DllImport("SDL2.dll", EntryPoint = "SDL_GL_GetProcAddress")]
    private static extern IntPtr GetProcWindows([MarshalAs(UnmanagedType.LPUTF8Str)] string proc);

    [DllImport("libSDL2-2.0.0.dylib", EntryPoint = "SDL_GL_GetProcAddress")]
    private static extern IntPtr GetProcMac([MarshalAs(UnmanagedType.LPUTF8Str)] string proc);
}
