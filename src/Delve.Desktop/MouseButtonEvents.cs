using System.Reflection;
using System.Runtime.InteropServices;

namespace Delve.Desktop;

/// <summary>
/// Collects the left button's presses and releases from SDL's event queue. MonoGame only offers the
/// button's state at the moment it is asked, once a frame, so a click shorter than a frame (a touchpad tap,
/// a quick flick of the finger) would be pressed and let go between two looks and never reach the game.
/// The events keep it. When SDL cannot be reached the window falls back to the polled state alone.
/// </summary>
public sealed class MouseButtonEvents : IDisposable
{
    private const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const byte LeftButton = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchCall(EventFilter filter, IntPtr userData);

    private readonly List<MouseButtonEvent> _pending = new();
    private readonly object _lock = new();
    private readonly EventFilter _filter; // held here so the collector never frees the callback SDL calls
    private readonly WatchCall? _delete;

    public MouseButtonEvents()
    {
        _filter = OnEvent;
        if (!TryLoadSdl(out var sdl)) return;
        if (!NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out var add) ||
            !NativeLibrary.TryGetExport(sdl, "SDL_DelEventWatch", out var del)) return;
        Marshal.GetDelegateForFunctionPointer<WatchCall>(add)(_filter, IntPtr.Zero);
        _delete = Marshal.GetDelegateForFunctionPointer<WatchCall>(del);
    }

    /// <summary>The events since the last call, oldest first.</summary>
    public List<MouseButtonEvent> Take()
    {
        lock (_lock)
        {
            var taken = new List<MouseButtonEvent>(_pending);
            _pending.Clear();
            return taken;
        }
    }

    public void Clear()
    {
        lock (_lock) _pending.Clear();
    }

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
    private int OnEvent(IntPtr userData, IntPtr e)
    {
        uint type = (uint)Marshal.ReadInt32(e, 0);
        if (type is MouseButtonDown or MouseButtonUp && Marshal.ReadByte(e, 16) == LeftButton)
        {
            var ev = new MouseButtonEvent(type == MouseButtonDown, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
            lock (_lock)
            {
                // A window left running in the background without frames must not hoard clicks.
                if (_pending.Count < 64) _pending.Add(ev);
            }
        }
        return 1;
    }

    /// <summary>The SDL that MonoGame already loaded: its own copy next to the program, else the system's.</summary>
    private static bool TryLoadSdl(out IntPtr handle)
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        string rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "arm64" : "x64";
        string os = OperatingSystem.IsWindows() ? "win-" + rid : OperatingSystem.IsMacOS() ? "osx" : "linux-" + rid;
        string baseDir = AppContext.BaseDirectory;
        foreach (var name in names)
        {
            foreach (var path in new[] { Path.Combine(baseDir, "runtimes", os, "native", name), Path.Combine(baseDir, name) })
                if (File.Exists(path) && NativeLibrary.TryLoad(path, out handle)) return true;
            if (NativeLibrary.TryLoad(name, Assembly.GetExecutingAssembly(), null, out handle)) return true;
        }
        handle = IntPtr.Zero;
        return false;
    }

    public void Dispose()
    {
        _delete?.Invoke(_filter, IntPtr.Zero);
    }
}
