using System.Runtime.InteropServices;
using Delve.Platform;

namespace Delve.Desktop;

/// <summary>
/// The part of the display a window can take, asked of SDL (the library MonoGame opens its window with): the
/// display's usable bounds (without the desktop's panels and task bar) less the window's own border and
/// title bar, so a window of the size found fits whole on the screen.
/// </summary>
internal static class DisplayBounds
{
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X, Y, W, H;
    }

    private static bool _unavailable;

    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetWindowDisplayIndex")]
    private static extern int DisplayIndexLinux(IntPtr window);
    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetDisplayUsableBounds")]
    private static extern int UsableBoundsLinux(int display, out SdlRect rect);
    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetWindowBordersSize")]
    private static extern int BordersLinux(IntPtr window, out int top, out int left, out int bottom, out int right);

    [DllImport("SDL2.dll", EntryPoint = "SDL_GetWindowDisplayIndex")]
    private static extern int DisplayIndexWindows(IntPtr window);
    [DllImport("SDL2.dll", EntryPoint = "SDL_GetDisplayUsableBounds")]
    private static extern int UsableBoundsWindows(int display, out SdlRect rect);
    [DllImport("SDL2.dll", EntryPoint = "SDL_GetWindowBordersSize")]
    private static extern int BordersWindows(IntPtr window, out int top, out int left, out int bottom, out int right);

    [DllImport("libSDL2-2.0.0.dylib", EntryPoint = "SDL_GetWindowDisplayIndex")]
    private static extern int DisplayIndexMac(IntPtr window);
    [DllImport("libSDL2-2.0.0.dylib", EntryPoint = "SDL_GetDisplayUsableBounds")]
    private static extern int UsableBoundsMac(int display, out SdlRect rect);
    [DllImport("libSDL2-2.0.0.dylib", EntryPoint = "SDL_GetWindowBordersSize")]
    private static extern int BordersMac(IntPtr window, out int top, out int left, out int bottom, out int right);

    /// <summary>
    /// The area a window's drawing area can take on the display the window is on, in desktop pixels: the
    /// corner is where the drawing area's corner goes, past the border. Null when SDL cannot be asked.
    /// </summary>
    public static DisplayArea? Usable(IntPtr window)
    {
        if (_unavailable || window == IntPtr.Zero) return null;
        try
        {
            int display = OperatingSystem.IsWindows() ? DisplayIndexWindows(window)
                : OperatingSystem.IsMacOS() ? DisplayIndexMac(window) : DisplayIndexLinux(window);
            if (display < 0) display = 0;
            SdlRect r;
            int got = OperatingSystem.IsWindows() ? UsableBoundsWindows(display, out r)
                : OperatingSystem.IsMacOS() ? UsableBoundsMac(display, out r) : UsableBoundsLinux(display, out r);
            if (got != 0 || r.W <= 0 || r.H <= 0) return null;
            int top, left, bottom, right;
            // Without a window manager (or before it has framed the window) there is no border: 0 on all sides.
            int borders = OperatingSystem.IsWindows() ? BordersWindows(window, out top, out left, out bottom, out right)
                : OperatingSystem.IsMacOS() ? BordersMac(window, out top, out left, out bottom, out right)
                : BordersLinux(window, out top, out left, out bottom, out right);
            if (borders != 0) top = left = bottom = right = 0;
            return new DisplayArea(r.X + left, r.Y + top, Math.Max(1, r.W - left - right), Math.Max(1, r.H - top - bottom));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return null;
        }
    }
}
