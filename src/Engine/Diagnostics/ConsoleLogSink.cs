
/*
 * Writes an entry's message after a lower-case tag, as in "[warning] text", and leaves out its
 * stack trace.
 */
namespace Engine;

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
        // Locking the writer itself keeps sinks that share it from interleaving.
        lock (_out) _out.WriteLine($"[{tag}] {entry.Message}");
    }
}
