namespace Engine;

/// <summary>
/// The main loop's single-thread synchronisation context. Work posted from any thread runs in the next task
/// pump on the main thread; the pump runs only what was queued before it started.
/// </summary>
public sealed class MainLoopContext : SynchronizationContext
{
    private readonly TaskPump _pump;

    internal MainLoopContext(TaskPump pump) => _pump = pump;

    public override void Post(SendOrPostCallback d, object? state) => _pump.Enqueue(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (_pump.IsMainThread)
        {
            d(state);
            return;
        }
        throw new NotSupportedException("Send from another thread would block; post the work instead.");
    }

    public override SynchronizationContext CreateCopy() => this;
}
