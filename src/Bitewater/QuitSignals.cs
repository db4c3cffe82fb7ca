using System.Runtime.InteropServices;
using Bitewater.Engine;

namespace Bitewater;

/// <summary>
/// SIGTERM, SIGHUP and SIGINT end the game the way closing the window does: the frame loop stops, the
/// last save is written and the log says so. A second signal ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    volatile string? received;

    public QuitSignals(GameHost host)
    {
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT])
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    if (received is not null) return; // the second one: let it end the process
                    received = ctx.Signal.ToString();
                    ctx.Cancel = true;
                    host.RequestQuit();
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>The signal that ended the run, if one did.</summary>
    public string? Received => received;

    /// <summary>" on SIGTERM" or empty, for the closing log line.</summary>
    public string Describe() => received is null ? "" : $" on {received}";

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
