using System.Runtime.InteropServices;

namespace Delve.Tests.Window;

/// <summary>
/// A connection of the test's own to an X display, to do to a program's window what a window manager or the
/// player does: find it by the process that opened it, hide it and show it again.
/// </summary>
public sealed class XWindows : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const ulong Cardinal = 6; // XA_CARDINAL

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern int XMapWindow(IntPtr display, ulong window);
    [DllImport(X11)] private static extern int XUnmapWindow(IntPtr display, ulong window);
    [DllImport(X11)] private static extern int XSync(IntPtr display, bool discard);

    [DllImport(X11)]
    private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete,
        ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr value);

    private readonly IntPtr _display;

    public XWindows(string display)
    {
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display {display}");
    }

    /// <summary>
    /// The top-level windows the process has open, by the _NET_WM_PID property SDL's X11 driver sets on each
    /// window it makes (a detail of SDL's: without it no window is found and the test using it fails).
    /// </summary>
    public ulong[] OfProcess(int pid)
    {
        ulong pidAtom = XInternAtom(_display, "_NET_WM_PID", false);
        if (XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out var children, out uint count) == 0) return [];
        var found = new List<ulong>();
        try
        {
            for (int i = 0; i < count; i++)
            {
                ulong w = (ulong)Marshal.ReadInt64(children, i * 8);
                if (XGetWindowProperty(_display, w, pidAtom, 0, 1, false, Cardinal, out _, out int format, out ulong items, out _, out var value) != 0) continue;
                // 32-bit properties come back as an array of C longs.
                if (value != IntPtr.Zero && format == 32 && items == 1 && Marshal.ReadInt64(value) == pid) found.Add(w);
                if (value != IntPtr.Zero) XFree(value);
            }
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
        return found.ToArray();
    }

    /// <summary>Hides the window (as minimising does, to the program) and waits until the server has done it.</summary>
    public void Unmap(ulong window)
    {
        XUnmapWindow(_display, window);
        XSync(_display, false);
    }

    public void Map(ulong window)
    {
        XMapWindow(_display, window);
        XSync(_display, false);
    }

    /// <summary>
    /// The icon the window shows (the first picture of its _NET_WM_ICON: width, height, then a 0xAARRGGBB
    /// word a pixel, row by row), as a window manager or a task bar reads it; null when it has none.
    /// </summary>
    public (int Width, int Height, uint[] Pixels)? Icon(ulong window)
    {
        ulong iconAtom = XInternAtom(_display, "_NET_WM_ICON", false);
        if (XGetWindowProperty(_display, window, iconAtom, 0, 1 << 20, false, Cardinal, out _, out int format, out ulong items, out _, out var value) != 0
            || value == IntPtr.Zero) return null;
        try
        {
            // 32-bit properties come back as an array of C longs.
            if (format != 32 || items < 2) return null;
            int w = (int)Marshal.ReadInt64(value), h = (int)Marshal.ReadInt64(value, 8);
            if (w <= 0 || h <= 0 || (ulong)(2 + w * h) > items) return null;
            var pixels = new uint[w * h];
            for (int i = 0; i < pixels.Length; i++) pixels[i] = (uint)Marshal.ReadInt64(value, (2 + i) * 8);
            return (w, h, pixels);
        }
        finally
        {
            XFree(value);
        }
    }

    public void Dispose() => XCloseDisplay(_display);
}
