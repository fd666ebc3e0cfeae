using System.Runtime.InteropServices;

namespace Delve.Desktop;

/// <summary>
/// Gives the window the game's own icon (the title bar, the taskbar, the window switcher) in place of the
/// window library's logo, through the SDL that MonoGame opened the window with. On macOS the Dock shows it
/// too; the application bundle's .icns covers the Finder.
/// </summary>
internal static class WindowIcon
{
    /// <summary>Window managers scale the one picture they are given; 64 pixels stays sharp in title bars and task switchers.</summary>
    public const int Size = 64;

    private delegate IntPtr CreateRgbSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch,
        uint redMask, uint greenMask, uint blueMask, uint alphaMask);
    private delegate void SetWindowIcon(IntPtr window, IntPtr surface);
    private delegate void FreeSurface(IntPtr surface);

    /// <summary>Sets the icon; false (and the library's own icon stays) when SDL or the window cannot be reached.</summary>
    public static bool TrySet(IntPtr window)
    {
        if (window == IntPtr.Zero
            || !VideoDriver.TryGetExport("SDL_CreateRGBSurfaceFrom", out var create)
            || !VideoDriver.TryGetExport("SDL_SetWindowIcon", out var set)
            || !VideoDriver.TryGetExport("SDL_FreeSurface", out var free)) return false;
        var icon = AppIconArt.At(Size);
        // The canvas holds 0xAABBGGRR words: in memory, on the little-endian machines the game ships for, the
        // bytes run red, green, blue, alpha, which these masks describe. SDL copies the picture when it is set.
        var pinned = GCHandle.Alloc(icon.Pixels, GCHandleType.Pinned);
        try
        {
            var surface = Marshal.GetDelegateForFunctionPointer<CreateRgbSurfaceFrom>(create)(
                pinned.AddrOfPinnedObject(), icon.Width, icon.Height, 32, icon.Width * 4,
                0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
            if (surface == IntPtr.Zero) return false;
            Marshal.GetDelegateForFunctionPointer<SetWindowIcon>(set)(window, surface);
            Marshal.GetDelegateForFunctionPointer<FreeSurface>(free)(surface);
            return true;
        }
        finally
        {
            pinned.Free();
        }
    }
}
