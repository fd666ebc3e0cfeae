using System.Runtime.InteropServices;

namespace Delve.Desktop;

/// <summary>Whether the window can be seen at all, asked of SDL, the library MonoGame opens its window with.</summary>
internal static class WindowVisibility
{
    private const uint Hidden = 0x8, Minimised = 0x40;
    private static bool _unavailable;

    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetWindowFlags")]
    private static extern uint GetFlagsLinux(IntPtr window);

    [DllImport("SDL2.dll", EntryPoint = "SDL_GetWindowFlags")]
    private static extern uint GetFlagsWindows(IntPtr window);

    [DllImport("libSDL2-2.0.0.dylib", EntryPoint = "SDL_GetWindowFlags")]
    private static extern uint GetFlagsMac(IntPtr window);

    /// <summary>True for a hidden or minimised window; false when it shows, or when SDL cannot be asked.</summary>
    public static bool IsHiddenOrMinimised(IntPtr window)
    {
        if (_unavailable || window == IntPtr.Zero) return false;
        try
        {
            uint flags = OperatingSystem.IsWindows() ? GetFlagsWindows(window)
                : OperatingSystem.IsMacOS() ? GetFlagsMac(window)
                : GetFlagsLinux(window);
            return (flags & (Hidden | Minimised)) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }
}
