using System.Runtime.InteropServices;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Delve.Desktop;

/// <summary>
/// Presents a frame by copying only the parts of the back buffer that were drawn anew to the window
/// (GLX_MESA_copy_sub_buffer), leaving the back buffer as it is for the next frame to draw over. With a
/// software rasteriser, copying the whole picture to the X server costs about as much as drawing a screen
/// of sprites; a lobby where a cloud drifts needs a few tiles of it. Used only where that is so: under X,
/// on Mesa's software renderers, with the extension there (see <see cref="DrawingPaths"/>). Anywhere else
/// the window swaps whole frames.
/// <para>
/// Such a frame is presented without MonoGame's GraphicsDevice.Present, whose work on this platform is
/// the swap (SDL_GL_SwapWindow) alone: a detail of MonoGame's the fast path relies on, as it does on
/// glXCopySubBufferMESA leaving the back buffer as it was, and on SDL's window events (see <see cref="OnEvent"/>).
/// </para>
/// </summary>
internal sealed class PartialPresent
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void CopySubBuffer(IntPtr display, IntPtr drawable, int x, int y, int width, int height);

    private readonly IntPtr _display, _drawable;
    private readonly CopySubBuffer _copy;

    private PartialPresent(IntPtr display, IntPtr drawable, CopySubBuffer copy) => (_display, _drawable, _copy) = (display, drawable, copy);

    /// <summary>
    /// For the window's current OpenGL context (chosen by <see cref="DrawingPaths"/>, under a Mesa software
    /// renderer): null with the detail that does not hold in <paramref name="lost"/> where parts of a frame
    /// cannot be presented.
    /// </summary>
    public static PartialPresent? TryCreate(out string? lost)
    {
        lost = null;
        try
        {
            // libGL.so.1 is the library SDL made MonoGame's context with under X: its GLX calls answer for it.
            IntPtr display = glXGetCurrentDisplay(), drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero)
            {
                lost = "libGL.so.1 knows of no current GLX display and drawable (glXGetCurrentDisplay, glXGetCurrentDrawable): the window's context is not one of GLX's";
                return null;
            }
            var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                lost = "the GLX extension GLX_MESA_copy_sub_buffer is not offered";
                return null;
            }
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            if (copy == IntPtr.Zero)
            {
                lost = "glXGetProcAddressARB finds no glXCopySubBufferMESA";
                return null;
            }
            // Without the window's events a part copied after the window was uncovered would leave the rest
            // of it as the window system left it: no frame could be presented in part.
            if (!WatchWindowEvents())
            {
                lost = "SDL_AddEventWatch is not exported by the SDL MonoGame loaded: nothing would tell of the window being uncovered";
                return null;
            }
            return new PartialPresent(display, drawable, Marshal.GetDelegateForFunctionPointer<CopySubBuffer>(copy));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            lost = $"{e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventWatch(IntPtr userData, IntPtr sdlEvent);

    private static EventWatch? _watch; // kept: the window library holds only the function pointer
    private static int _exposed = 1, _windowEvents;

    /// <summary>
    /// How often SDL told of the window being shown, uncovered or resized since it was opened: for the log,
    /// and for the test that a hidden window shown again is noticed (SDL's event layout still the one read here).
    /// </summary>
    public static int WindowEvents => Volatile.Read(ref _windowEvents);

    /// <summary>
    /// True once since the window was last shown, uncovered or resized: the window system may have lost what
    /// it showed there, so the next frame is copied whole. Told by SDL, which hands every window event to a
    /// watcher as it comes in.
    /// </summary>
    public bool TakeExposed() => Interlocked.Exchange(ref _exposed, 0) != 0;

    /// <summary>Has SDL tell every event to <see cref="OnEvent"/>; false when it cannot be asked.</summary>
    private static bool WatchWindowEvents()
    {
        if (_watch != null) return true;
        var watch = new EventWatch(OnEvent);
        if (!AddEventWatch(watch)) return false;
        _watch = watch;
        return true;
    }

    // SDL 2's SDL_WindowEvent: type (0x200, 4 bytes), timestamp, windowID (4 bytes each), then the event's
    // kind in byte 12. A detail of SDL's that the fast path relies on; should it change, no event would be
    // counted here, which the hidden-window test tells.
    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        const uint WindowEvent = 0x200;
        const byte Shown = 1, Exposed = 3, Resized = 5, SizeChanged = 6, Maximized = 8, Restored = 9;
        if ((uint)Marshal.ReadInt32(sdlEvent) == WindowEvent
            && Marshal.ReadByte(sdlEvent, 12) is Shown or Exposed or Resized or SizeChanged or Maximized or Restored)
        {
            Volatile.Write(ref _exposed, 1);
            Interlocked.Increment(ref _windowEvents);
        }
        return 1;
    }

    private static bool AddEventWatch(EventWatch watch)
    {
        if (!VideoDriver.TryGetExport("SDL_AddEventWatch", out var add)) return false;
        Marshal.GetDelegateForFunctionPointer<AddEventWatchFunction>(add)(Marshal.GetFunctionPointerForDelegate(watch), IntPtr.Zero);
        return true;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatchFunction(IntPtr filter, IntPtr userData);

    /// <summary>
    /// Copies these parts of the back buffer (rectangles from the top left) to the window, each in turn;
    /// false when the X server refused a copy (the window is not the size the frame was drawn at): the
    /// window should go back to swapping whole frames. Xlib's own answer to a refusal ends the program, so
    /// while copying, refusals are only counted.
    /// </summary>
    public bool Copy(ReadOnlySpan<XRect> regions, int backBufferHeight)
    {
        int errorsBefore = _errors;
        var previous = XSetErrorHandler(ErrorHandler);
        try
        {
            // OpenGL counts rows from the bottom.
            foreach (var r in regions)
                if (r.Width > 0 && r.Height > 0) _copy(_display, _drawable, r.X, backBufferHeight - r.Bottom, r.Width, r.Height);
            XSync(_display, false);
        }
        finally
        {
            XSetErrorHandler(previous);
        }
        return _errors == errorsBefore;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandlerFunction(IntPtr display, IntPtr errorEvent);

    private static readonly XErrorHandlerFunction CountError = (_, _) => { Interlocked.Increment(ref _errors); return 0; };
    private static readonly IntPtr ErrorHandler = Marshal.GetFunctionPointerForDelegate(CountError);
    private static int _errors;

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, bool discard);

    /// <summary>
    /// The window's picture as the X server holds it, in the back buffer's layout (rows from the top, red in
    /// the lowest byte), for the developer check; null when it cannot be read.
    /// </summary>
    public uint[]? ReadWindow(int width, int height)
    {
        const int ZPixmap = 2;
        // A window not wholly on the screen cannot be read: the X server refuses, which is only counted here.
        var previous = XSetErrorHandler(ErrorHandler);
        IntPtr image;
        try
        {
            image = XGetImage(_display, _drawable, 0, 0, (uint)width, (uint)height, ~0UL, ZPixmap);
            XSync(_display, false);
        }
        finally
        {
            XSetErrorHandler(previous);
        }
        if (image == IntPtr.Zero) return null;
        try
        {
            // Xlib's XImage as a 64-bit build lays it out: data at 16, bytes_per_line at 44, bits_per_pixel at
            // 48. Should that change, no window picture is compared, which the damage check's test counts.
            IntPtr data = Marshal.ReadIntPtr(image, 16);
            int stride = Marshal.ReadInt32(image, 44), bits = Marshal.ReadInt32(image, 48);
            if (bits != 32) return null;
            var pixels = new uint[width * height];
            var row = new int[width];
            for (int y = 0; y < height; y++)
            {
                Marshal.Copy(data + y * stride, row, 0, width);
                for (int x = 0; x < width; x++)
                {
                    uint bgr = (uint)row[x]; // 0x..RRGGBB
                    pixels[y * width + x] = 0xFF000000u | ((bgr & 0xFF) << 16) | (bgr & 0xFF00) | ((bgr >> 16) & 0xFF);
                }
            }
            return pixels;
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyImage(IntPtr image);

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetCurrentDisplay();

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetCurrentDrawable();

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);
}
