
namespace Engine;

public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>One line of the engine log as a sink sees it.</summary>
public readonly record struct LogEntry(LogType Type, string Message, string StackTrace);

/// <summary>Where log lines go. Hosts pick one (console, file, a list in tests).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

public sealed class ListLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate) _entries.Add(entry);
    }

    public bool Contains(string fragment)
    {
        lock (_gate)
        {
            foreach (var e in _entries)
                if (e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _out;
    public ConsoleLogSink(TextWriter? writer = null) => _out = writer ?? Console.Out;

    public void Write(in LogEntry entry)
    {
        var tag = entry.Type switch
        {
            LogType.Error => "error",
            LogType.Assert => "assert",
            LogType.Warning => "warning",
            LogType.Exception => "exception",
            _ => "info",
        };
        lock (_out) _out.WriteLine($"[{tag}] {entry.Message}");
    }
}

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

/// <summary>The engine log as the game calls it.</summary>
public static class Debug
{
    private static EngineLog? Sink => EngineContext.CurrentOrNull?.Log;

    public static bool logEnabled
    {
        get => Sink?.Enabled ?? true;
        set
        {
            var log = Sink;
            if (log != null) log.Enabled = value;
        }
    }

    /// <summary>Records a line of debug drawing in the current engine's <see cref="EngineContext.DebugLines"/>.</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color) => EngineContext.CurrentOrNull?.DebugLines.Add(start, end, color);

    public static void Log(object? message) => Write(LogType.Log, message);
    public static void Log(object? message, Object? context) => Write(LogType.Log, message);
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogWarning(object? message) => Write(LogType.Warning, message);
    public static void LogWarning(object? message, Object? context) => Write(LogType.Warning, message);
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogError(object? message) => Write(LogType.Error, message);
    public static void LogError(object? message, Object? context) => Write(LogType.Error, message);
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    public static void LogException(Exception exception)
    {
        var log = Sink;
        if (log == null) return;
        log.Write(LogType.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace);
    }

    public static void LogException(Exception exception, Object? context) => LogException(exception);

    public static void Assert(bool condition, string? message = null)
    {
        if (!condition) Write(LogType.Assert, message ?? "Assertion failed");
    }

    private static void Write(LogType type, object? message)
    {
        var log = Sink;
        if (log == null) return;
        if (!log.Enabled && !log.SinksIgnoreSwitch) return;
        log.Write(type, message?.ToString() ?? "Null");
    }
}
