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

    // Found through the library MonoGame already loaded, as the other SDL calls of the window are.
    private delegate int GetWindowDisplayIndex(IntPtr window);
    private delegate int GetDisplayUsableBounds(int display, out SdlRect rect);
    private delegate int GetWindowBordersSize(IntPtr window, out int top, out int left, out int bottom, out int right);

    // Looked up once: the window asks about once a second.
    private static readonly Lazy<(GetWindowDisplayIndex Display, GetDisplayUsableBounds Bounds, GetWindowBordersSize Borders)?> Sdl = new(() =>
        VideoDriver.TryGetExport("SDL_GetWindowDisplayIndex", out var display)
        && VideoDriver.TryGetExport("SDL_GetDisplayUsableBounds", out var bounds)
        && VideoDriver.TryGetExport("SDL_GetWindowBordersSize", out var borders)
            ? (Marshal.GetDelegateForFunctionPointer<GetWindowDisplayIndex>(display),
               Marshal.GetDelegateForFunctionPointer<GetDisplayUsableBounds>(bounds),
               Marshal.GetDelegateForFunctionPointer<GetWindowBordersSize>(borders))
            : null);

    /// <summary>
    /// The area a window's drawing area can take on the display the window is on, in desktop pixels: the
    /// corner is where the drawing area's corner goes, past the border. Null when SDL cannot be asked.
    /// </summary>
    public static DisplayArea? Usable(IntPtr window)
    {
        if (window == IntPtr.Zero || Sdl.Value is not { } sdl) return null;
        int display = sdl.Display(window);
        if (display < 0) display = 0;
        if (sdl.Bounds(display, out var r) != 0 || r.W <= 0 || r.H <= 0) return null;
        // Without a window manager (or before it has framed the window) there is no border: 0 on all sides.
        if (sdl.Borders(window, out int top, out int left, out int bottom, out int right) != 0) top = left = bottom = right = 0;
        return new DisplayArea(r.X + left, r.Y + top, Math.Max(1, r.W - left - right), Math.Max(1, r.H - top - bottom));
    }
}
