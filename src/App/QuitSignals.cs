using System.Runtime.InteropServices;

namespace Zovanteer.App;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the game to quit as closing its window does (the quit save, then exit 0)
/// instead of ending the process on the spot. A second signal while the first is handled ends it at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _quitRequested;

    private QuitSignals()
    {
    }

    /// <summary>Set by a signal; the main loop reads it and ends the run.</summary>
    public bool IsQuitRequested => _quitRequested;

    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        if (OperatingSystem.IsWindows()) return signals;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
        return signals;
    }

    private void Handle(PosixSignalContext context)
    {
        if (_quitRequested) return;
        context.Cancel = true;
        _quitRequested = true;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
