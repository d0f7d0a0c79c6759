
namespace Engine;

/// <summary>Where log lines go. Hosts pick one (console, file, a list in tests).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
