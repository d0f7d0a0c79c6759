/*
 * Appends entries to a file held open from construction until disposal, under one lock that keeps
 * an entry's lines together and disposal out of the middle of a write.
 */
namespace Engine;

/// <summary>Appends log lines to a file (for hosts that keep a log next to the save).</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Other processes may read the file meanwhile, and flushing on each write lets them see
        // new lines at once.
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _writer.WriteLine($"{entry.Type}: {entry.Message}");
            // The "or" belongs to the type pattern, so the length check applies to both types.
            if (entry.StackTrace.Length > 0 && entry.Type is LogType.Exception or LogType.Error) _writer.WriteLine(entry.StackTrace);
        }
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
