
namespace Engine;

/// <summary>The per-engine log: an enable switch, sinks and the log-message event.</summary>
public sealed class EngineLog
{
    private readonly object _gate = new();
    private readonly List<ILogSink> _sinks = new();

    /// <summary>When false (the app switches it off at start-up) nothing is written and no event is raised.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Sinks that still see lines while the log is switched off (diagnostic hosts, tests).</summary>
    public bool SinksIgnoreSwitch { get; set; }

    public event Action<string, string, LogType>? MessageReceived;

    internal Action<string, string, LogType>? LegacyCallback;

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    public void Write(LogType type, string message, string? stackTrace = null)
    {
        var enabled = Enabled;
        if (!enabled && !SinksIgnoreSwitch) return;
        var entry = new LogEntry(type, message, stackTrace ?? "");
        lock (_gate)
        {
            foreach (var s in _sinks) s.Write(entry);
        }
        if (!enabled) return;
        try
        {
            MessageReceived?.Invoke(entry.Message, entry.StackTrace, type);
            LegacyCallback?.Invoke(entry.Message, entry.StackTrace, type);
        }
        catch (Exception)
        {
            // A faulty listener must not break logging for everyone else.
        }
    }
}
