using System.Text.Json;

namespace Engine.Vendors;

/// <summary>
/// The analytics stand-in: keeps every event in memory and, with a path, appends it to the log as one JSON line
/// in one write, so a killed run leaves whole lines and a long log costs no more per event than a short one. The
/// log is only ever a file of its own: a link, a second name of another file, a FIFO or a device found at its name
/// is replaced by a new log, as a save replaces what stands at its name, and is never written through. The key and
/// secret are only checked for presence, never written anywhere.
/// </summary>
public sealed class StandInAnalytics : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    private readonly EngineContext _engine;
    private readonly string? _path;
    private readonly List<AnalyticsEvent> _events = new();
    private readonly HashSet<string> _throwOn = new(StringComparer.Ordinal);

    /// <summary>Throws <see cref="UnusableFileException"/> when the file is there but cannot be opened.</summary>
    public StandInAnalytics(EngineContext engine, string? path = null)
    {
        _engine = engine;
        _path = path;
        if (path == null) return;
        try
        {
            BoundedFile.CheckOpens(path);
        }
        catch (UnusableFileException e) when (e.NotRegularFile)
        {
            // Replaced by the first event.
        }
    }

    public bool Initialized { get; private set; }
    public bool ThrowOnInitialize { get; set; }
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <summary>Sending this event throws, as a faulty SDK might.</summary>
    public void ThrowOnEvent(string eventId) => _throwOn.Add(eventId);

    public void Initialize(string gameKey, string secretKey)
    {
        if (ThrowOnInitialize) throw new InvalidOperationException("analytics stand-in: initialise failed");
        Initialized = true;
        _engine.Log.Write(LogType.Log, "[analytics] started" + (string.IsNullOrEmpty(gameKey) || string.IsNullOrEmpty(secretKey) ? " without a game key" : ""));
    }

    public void SendDesignEvent(string eventId) => Add(eventId, null);

    public void SendDesignEvent(string eventId, float value) => Add(eventId, value);

    private void Add(string eventId, float? value)
    {
        ArgumentNullException.ThrowIfNull(eventId);
        if (_throwOn.Contains(eventId)) throw new InvalidOperationException($"analytics stand-in: event '{eventId}' failed");
        var e = new AnalyticsEvent(eventId, value, _engine.Time.frameCount);
        _events.Add(e);
        if (_path == null) return;
        var line = JsonSerializer.SerializeToUtf8Bytes(new Line(eventId, value, e.Frame, Math.Round(_engine.Time.unscaledTimeAsDouble, 3)), EngineJson.Default.Line);
        var bytes = new byte[line.Length + 1];
        line.CopyTo(bytes, 0);
        bytes[^1] = (byte)'\n';
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            using var log = RegularFile.OpenAppend(_path);
            if (log != null)
            {
                log.Write(bytes);
                return;
            }
            var found = RegularFile.Kind(_path);
            AtomicFile.Write(_path, bytes, flushToDisk: false);
            _engine.Log.Write(LogType.Warning, $"Stand-in file '{FileName}' was {found}; a new log replaces it, and what it led to is left as it was.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Write(LogType.Warning, $"Stand-in file '{FileName}' could not be written: {ex.Message}; the event is not written.");
        }
    }

    internal sealed record Line(string @event, float? value, int frame, double time);
}
