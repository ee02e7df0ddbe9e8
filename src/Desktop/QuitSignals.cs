using System.Runtime.InteropServices;
using Hearth.Platform;

namespace Hearthlands;

/// <summary>
/// Every everyday stop is a normal quit: Ctrl+C (SIGINT), a kill or a shutdown (SIGTERM), a closed terminal or
/// a logout (SIGHUP) end the run at the next frame, and the quit saves as closing the window does. A second
/// signal while the first quit is still running ends the process at once, as a signal normally would.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile string? _received;

    public QuitSignals(Engine engine)
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (_received != null) return;
                    _received = context.Signal.ToString();
                    context.Cancel = true;
                    engine.RequestQuit();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal (Windows has no SIGHUP of its own).
            }
        }
    }

    /// <summary>The signal that asked for the quit ("SIGTERM"), or null.</summary>
    public string? Received => _received;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
