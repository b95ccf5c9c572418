using System.Runtime.InteropServices;

namespace Marbloom.Desktop.Hosting;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM ask the frame loop to stop at the end of its frame instead of ending the process where it
/// stands, so the host leaves as it does when the window is closed: the window closes, the embedded score server stops
/// and the process exits with 0. The signal arrives on a thread of the runtime's; it only leaves a mark the main thread
/// reads. A second signal while the first is still being honoured ends the process at once, as a stuck exit would
/// otherwise need a kill.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _signal;

    private StopSignals() =>
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];

    /// <summary>Whether a signal has asked the host to stop.</summary>
    public bool Requested => Volatile.Read(ref _signal) != 0;

    /// <summary>The name of the signal that asked, such as "SIGTERM", for the log.</summary>
    public string Name => ((PosixSignal)Volatile.Read(ref _signal)).ToString();

    public static StopSignals Listen() => new();

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // .NET numbers the signals below zero, so 0 stays "not asked".
        context.Cancel = Interlocked.CompareExchange(ref _signal, (int)context.Signal, 0) == 0;
    }
}
