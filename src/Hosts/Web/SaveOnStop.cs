using Microsoft.Extensions.Hosting;

namespace Web;

/// <summary>
/// Every game saves before the host goes: at the start of the stop, before the web server stops, so each page still
/// hears its game's last word.
/// </summary>
internal sealed class SaveOnStop(GameHub hub) : IHostedLifecycleService
{
    public Task StoppingAsync(CancellationToken cancellationToken) => hub.StopAllAsync(cancellationToken);

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
