using System.Runtime.InteropServices;

namespace Delve.Desktop;

/// <summary>
/// glFlush, found through SDL (the library MonoGame makes its OpenGL context with): it hands the commands sent
/// so far to the driver to carry out, without waiting for them. MonoGame keeps its own OpenGL entry points to
/// itself, and its Present is the only call that flushes. Used on every path, fast or general: where it
/// cannot be found, each frame is presented as soon as it is drawn, which is slower but shows the same.
/// </summary>
internal static class GlFlush
{
    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void FlushFunction();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPUTF8Str)] string proc);

    private static FlushFunction? _flush;
    private static bool _looked;

    /// <summary>Flushes the current context's commands; false when glFlush cannot be found (nothing is done then).</summary>
    public static bool Run()
    {
        if (!_looked)
        {
            _looked = true;
            if (VideoDriver.TryGetExport("SDL_GL_GetProcAddress", out var get)
                && Marshal.GetDelegateForFunctionPointer<GetProcAddress>(get)("glFlush") is var address && address != IntPtr.Zero)
                _flush = Marshal.GetDelegateForFunctionPointer<FlushFunction>(address);
        }
        if (_flush == null) return false;
        _flush();
        return true;
    }
}
