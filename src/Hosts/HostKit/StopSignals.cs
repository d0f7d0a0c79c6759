using System.Runtime.InteropServices;
using Microsoft.Extensions.Hosting;

namespace HostKit;

/// <summary>
/// The signals that ask a host to stop cleanly: SIGINT (Ctrl-C), SIGTERM and SIGHUP (its terminal went away). Each
/// host takes them here, and only here.
/// </summary>
public static class StopSignals
{
    /// <summary>
    /// Calls <paramref name="stop"/> with the signal's name; when it answers true the signal's default ending is
    /// cancelled (the host stops by itself), else the signal ends the process at once.
    /// </summary>
    public static IDisposable Register(Func<string, bool> stop)
    {
        void Handle(PosixSignalContext c) => c.Cancel = stop(c.Signal.ToString());
        return new All(
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, Handle),
        ]);
    }

    /// <summary>The first signal cancels <paramref name="stop"/>; a second one ends the process at once.</summary>
    public static IDisposable Register(CancellationTokenSource stop) => Register(_ =>
    {
        if (stop.IsCancellationRequested) return false;
        stop.Cancel();
        return true;
    });

    private sealed class All(PosixSignalRegistration[] registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
        }
    }
}

/// <summary>
/// The lifetime of the hosts' web servers: it takes no signals, so <see cref="StopSignals"/> is the one road to a
/// stop (the framework's console lifetime would take SIGINT and SIGTERM itself, and in every server of a process).
/// </summary>
public sealed class NoSignalLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
