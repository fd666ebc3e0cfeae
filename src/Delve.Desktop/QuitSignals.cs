using System.Runtime.InteropServices;

namespace Delve.Desktop;

/// <summary>
/// A logout or shutdown ends the program with SIGHUP and SIGTERM, a terminal with SIGINT. Each is turned into
/// a request the game loop serves on its own thread, the same quit as closing the window: the game saves,
/// logs its quit and the program exits with status 0. The signal itself never ends the process.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile string? _requested;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { } // not every system has every signal
        }
    }

    /// <summary>The signal that asked to quit, or null while none did.</summary>
    public string? Requested => _requested;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _requested ??= context.Signal.ToString();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
