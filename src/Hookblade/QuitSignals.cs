using System.Runtime.InteropServices;

namespace Hookblade;

/// <summary>
/// Turns SIGINT (Ctrl+C) and SIGTERM into a request to quit, so either ends a run the way closing the window
/// does: the loop stops, the engine quits and the process exits 0. The signal's default, an abrupt exit, is
/// suppressed until this is disposed.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly CancellationTokenSource stop = new();
    private readonly PosixSignalRegistration[] registrations;
    private volatile string? received;

    public QuitSignals() =>
        registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];

    /// <summary>Cancelled when a signal arrives.</summary>
    public CancellationToken Token => stop.Token;

    /// <summary>The signal that asked to quit, such as "SIGINT", or none yet.</summary>
    public string? Received => received;

    public void Dispose()
    {
        // Unhooked before the token source goes, so a late signal finds nothing disposed.
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }

        stop.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        received ??= context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
        stop.Cancel();
    }
}
