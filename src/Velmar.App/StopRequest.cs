using System.Runtime.InteropServices;

namespace Velmar.App;

/// <summary>
/// A request to end the run cleanly, set from another thread (a shutdown signal): the frame loop checks it between
/// frames and stops, so the recording gets its footer and the stats are written as on any other exit.
/// </summary>
public sealed class StopRequest
{
    private volatile bool _requested;

    /// <summary>True once a stop was asked for.</summary>
    public bool Requested => _requested;

    /// <summary>Asks the loop to stop after the current frame. Safe from any thread.</summary>
    public void Request() => _requested = true;

    /// <summary>
    /// Turns the first SIGINT or SIGTERM into a <see cref="Request"/>; a second one ends the process as usual (for a
    /// loop that no longer reaches its check). Dispose the result to restore the default handling.
    /// </summary>
    public IDisposable HandleShutdownSignals()
    {
        var registrations = new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM }
            .Select(signal => PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = !_requested;
                Request();
            }))
            .ToArray();
        return new Registrations(registrations);
    }

    private sealed class Registrations(PosixSignalRegistration[] registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var registration in registrations)
            {
                registration.Dispose();
            }
        }
    }
}
