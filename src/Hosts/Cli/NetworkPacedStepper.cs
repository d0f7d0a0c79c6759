namespace Cli;

/// <summary>
/// Steps frames that wait for network replies in flight, so a reply that takes a few real milliseconds lands
/// at the same simulated moment on every run. The waiting has a real-time budget for the whole run: once a
/// hung server has used it up, frames run on and the engine's own time-out ends the request.
/// </summary>
internal sealed class NetworkPacedStepper
{
    private double _budgetSeconds;

    public NetworkPacedStepper(double budgetSeconds) => _budgetSeconds = budgetSeconds;

    public void Step(Engine.Hosting.HeadlessHost host)
    {
        if (_budgetSeconds <= 0)
        {
            host.Step(1);
            return;
        }
        var watch = WallClock.StartNew();
        host.RunUntil(static () => false, host.FrameStep, TimeSpan.FromSeconds(_budgetSeconds));
        _budgetSeconds -= watch.ElapsedSeconds;
    }
}
