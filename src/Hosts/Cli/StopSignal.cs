namespace Cli;

/// <summary>
/// A stop asked for from outside (SIGTERM, Ctrl-C, SIGHUP when the terminal goes away): the running host finishes
/// its frame, stops and is disposed as usual, so its temporary folders go with it. A second signal is left to end
/// the process at once.
/// </summary>
public sealed class StopSignal
{
    private readonly Lock _gate = new();
    private Engine.Hosting.HeadlessHost? _host;

    public string? Name { get; private set; }

    /// <summary>Records the stop; true the first time (the caller then cancels the signal's default ending).</summary>
    public bool Request(string name)
    {
        lock (_gate)
        {
            if (Name != null) return false;
            Name = name;
            _host?.RequestStop();
            return true;
        }
    }

    public void Attach(Engine.Hosting.HeadlessHost host)
    {
        lock (_gate)
        {
            _host = host;
            if (Name != null) host.RequestStop();
        }
    }
}
