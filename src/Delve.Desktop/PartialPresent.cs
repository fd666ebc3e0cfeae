using System.Runtime.InteropServices;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Delve.Desktop;

/// <summary>
/// Presents a frame by copying only the parts of the back buffer that were drawn anew to the window
/// (GLX_MESA_copy_sub_buffer), leaving the back buffer as it is for the next frame to draw over. With a
/// software rasteriser, copying the whole picture to the X server costs about as much as drawing a screen
/// of sprites; a lobby where a cloud drifts needs a few tiles of it. Used only where that is so: under X,
/// on Mesa's software renderers, with the extension there. Anywhere else the window swaps whole frames.
/// </summary>
internal sealed class PartialPresent
{
    private const uint GlRenderer = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void CopySubBuffer(IntPtr display, IntPtr drawable, int x, int y, int width, int height);

    private readonly IntPtr _display, _drawable;
    private readonly CopySubBuffer _copy;

    private PartialPresent(IntPtr display, IntPtr drawable, CopySubBuffer copy) => (_display, _drawable, _copy) = (display, drawable, copy);

    /// <summary>The renderer the window's OpenGL context draws with, when it can be asked (for the log).</summary>
    public static string? Renderer { get; private set; }

    /// <summary>True when the window's current OpenGL context draws with one of Mesa's software renderers.</summary>
    public static bool IsSoftwareRenderer
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return false;
            try
            {
                var renderer = glGetString(GlRenderer);
                Renderer = renderer == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(renderer);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
            return Renderer is { } name && (name.Contains("llvmpipe") || name.Contains("softpipe") || name.Contains("swrast"));
        }
    }

    /// <summary>For the window's current OpenGL context: null where parts of a frame cannot be presented, or need not be.</summary>
    public static PartialPresent? TryCreate()
    {
        if (!IsSoftwareRenderer) return null;
        try
        {
            IntPtr display = glXGetCurrentDisplay(), drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero) return null;
            var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            return copy == IntPtr.Zero ? null : new PartialPresent(display, drawable, Marshal.GetDelegateForFunctionPointer<CopySubBuffer>(copy));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventWatch(IntPtr userData, IntPtr sdlEvent);

    private static EventWatch? _watch; // kept: the window library holds only the function pointer
    private static int _exposed = 1;

    /// <summary>
    /// True once since the window was last shown, uncovered or resized: the window system may have lost what
    /// it showed there, so the next frame is copied whole. Asked of SDL, which tells every window event to a
    /// watcher as it comes in.
    /// </summary>
    public bool TakeExposed()
    {
        if (_watch == null)
        {
            _watch = OnEvent;
            if (!AddEventWatch(_watch)) return true; // nothing tells of exposure: every frame whole
        }
        return Interlocked.Exchange(ref _exposed, 0) != 0;
    }

    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        const uint WindowEvent = 0x200;
        const byte Shown = 1, Exposed = 3, Resized = 5, SizeChanged = 6, Maximized = 8, Restored = 9;
        if ((uint)Marshal.ReadInt32(sdlEvent) == WindowEvent
            && Marshal.ReadByte(sdlEvent, 12) is Shown or Exposed or Resized or SizeChanged or Maximized or Restored)
            Volatile.Write(ref _exposed, 1);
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
            // XImage: data at 16, bytes_per_line at 44, bits_per_pixel at 48 (64-bit layout).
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
    private static extern IntPtr glGetString(uint name);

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
