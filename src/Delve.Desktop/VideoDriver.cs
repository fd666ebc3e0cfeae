using System.Runtime.InteropServices;

namespace Delve.Desktop;

/// <summary>
/// Which video driver the window library chose. With no display to reach it falls back to drawing off
/// screen ("offscreen" or "dummy"): the program would then run unseen, so the start refuses it instead.
/// </summary>
public static class VideoDriver
{
    private static readonly string[] Names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
        : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"] : ["libSDL2-2.0.so.0", "libSDL2.so"];

    private delegate IntPtr GetCurrentVideoDriver();

    /// <summary>The driver's name, or null when the library cannot be asked.</summary>
    public static string? Current()
    {
        if (!TryGetExport("SDL_GetCurrentVideoDriver", out var fn)) return null;
        var p = Marshal.GetDelegateForFunctionPointer<GetCurrentVideoDriver>(fn)();
        return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
    }

    /// <summary>
    /// A function of the window library, found in the copy MonoGame loaded; false when there is none. A detail
    /// of MonoGame's DesktopGL that the changed tiles rely on (see <see cref="DrawingPaths"/>): it ships and
    /// loads SDL 2 under these names, so asking by name finds its copy. Another copy would take an event watch
    /// that is never called, which the hidden-window test tells by the events counted.
    /// </summary>
    internal static bool TryGetExport(string function, out IntPtr address)
    {
        address = IntPtr.Zero;
        foreach (var name in Names)
        {
            // The window library is already loaded by now; asking for it by name finds the same copy.
            if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var lib)
                && !NativeLibrary.TryLoad(name, out lib)) continue;
            return NativeLibrary.TryGetExport(lib, function, out address);
        }
        return false;
    }

    /// <summary>
    /// On Linux with neither an X nor a Wayland display named (and no driver chosen by hand) there is nothing
    /// to open a window on; told before the window library starts and falls back to drawing off screen.
    /// </summary>
    public static bool NoDisplaySet() =>
        OperatingSystem.IsLinux()
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>True for the drivers that draw nowhere a player can see.</summary>
    public static bool IsInvisible(string? driver) => driver is "offscreen" or "dummy";
}
