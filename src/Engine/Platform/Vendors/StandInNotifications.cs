using System.Globalization;
using System.Text.Json;

namespace Engine.Vendors;

/// <summary>
/// The notification stand-in: a table id → notification kept as the operating system would, and with a path
/// written to a JSON file (through a temporary file and a rename) after every change, once at the end of a frame
/// for all the frame's changes (an app that goes to the background cancels every notification and schedules each
/// again), and when the engine ends. Nothing is shown on a desktop; tests deliver due notifications with
/// <see cref="AdvanceTo"/>.
/// </summary>
public sealed class StandInNotifications : ILocalNotifications
{
    public const string FileName = "notifications.json";

    private readonly EngineContext _engine;
    private readonly string? _path;
    // By id; every listing sorts by fire time then id, so the table needs no order of its own.
    private readonly Dictionary<int, ScheduledNotification> _table = new();
    private readonly List<NotificationChannel> _channels = new();
    private readonly HashSet<NotificationOperation> _failNext = new();
    private int _nextPlatformId = 1;

    public StandInNotifications(EngineContext engine, string? path = null)
    {
        _engine = engine;
        _path = path;
        if (path == null) return;
        var read = StandInFiles.Read<List<Row>>(engine, path, rows => rows.TrueForAll(r => r is { Channel: not null, Title: not null, Text: not null }), out var kept);
        KeptAside = kept;
        if (read is not { } rows) return;
        foreach (var r in rows)
        {
            if (!DateTime.TryParseExact(r.FireTime, "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var at)
                || !Enum.TryParse<NotificationStatus>(r.Status, out var status)) continue;
            _table[r.Id] = new ScheduledNotification(r.Id, r.Channel, new LocalNotification(r.Title, r.Text, at), status);
        }
    }

    /// <summary>Where a damaged file was kept when the stand-in read it; null when none was.</summary>
    public string? KeptAside { get; }

    public IReadOnlyList<NotificationChannel> Channels => _channels;
    public int CancelAllScheduledCalls { get; private set; }
    public int CancelAllDisplayedCalls { get; private set; }

    /// <summary>Everything in the table, by fire time then id.</summary>
    public IReadOnlyList<ScheduledNotification> All
    {
        get
        {
            var all = new ScheduledNotification[_table.Count];
            _table.Values.CopyTo(all, 0);
            // Ids are unique, so this order is total and an unstable sort gives the same list.
            Array.Sort(all, static (a, b) =>
            {
                var byTime = a.Notification.FireTime.CompareTo(b.Notification.FireTime);
                return byTime != 0 ? byTime : a.Id.CompareTo(b.Id);
            });
            return all;
        }
    }

    public IReadOnlyList<ScheduledNotification> Scheduled => All.Where(n => n.Status == NotificationStatus.Scheduled).ToArray();

    public event Action<int, string, string, string>? Received;

    /// <summary>The next call of this kind throws, as a failing platform call would.</summary>
    public void FailNext(NotificationOperation operation) => _failNext.Add(operation);

    public bool Initialize() => true;

    public void RegisterChannel(NotificationChannel channel)
    {
        _channels.RemoveAll(c => c.Id == channel.Id);
        _channels.Add(channel);
    }

    public int Schedule(LocalNotification notification, string channelId)
    {
        while (_table.ContainsKey(_nextPlatformId)) _nextPlatformId++;
        var id = _nextPlatformId++;
        Schedule(notification, channelId, id);
        return id;
    }

    public void Schedule(LocalNotification notification, string channelId, int id)
    {
        ArgumentNullException.ThrowIfNull(notification);
        Fail(NotificationOperation.Schedule);
        _table[id] = new ScheduledNotification(id, channelId, notification, NotificationStatus.Scheduled);
        _engine.Log.Write(LogType.Log, $"[notifications] scheduled #{id} '{notification.Title}' at {notification.FireTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}");
        Save();
    }

    public NotificationStatus GetStatus(int id) => _table.TryGetValue(id, out var n) ? n.Status : NotificationStatus.Unknown;

    public void UpdateScheduled(int id, LocalNotification notification, string channelId)
    {
        Fail(NotificationOperation.Update);
        if (!_table.TryGetValue(id, out var n) || n.Status != NotificationStatus.Scheduled) return;
        _table[id] = n with { Notification = notification, ChannelId = channelId };
        Save();
    }

    public void CancelScheduled(int id)
    {
        Fail(NotificationOperation.Cancel);
        if (_table.TryGetValue(id, out var n) && n.Status == NotificationStatus.Scheduled && _table.Remove(id)) Save();
    }

    public void CancelDisplayed(int id)
    {
        Fail(NotificationOperation.Cancel);
        if (_table.TryGetValue(id, out var n) && n.Status == NotificationStatus.Delivered && _table.Remove(id)) Save();
    }

    public void CancelAllScheduled()
    {
        CancelAllScheduledCalls++;
        Remove(NotificationStatus.Scheduled);
    }

    public void CancelAllDisplayed()
    {
        CancelAllDisplayedCalls++;
        Remove(NotificationStatus.Delivered);
    }

    /// <summary>Delivers every scheduled notification due at <paramref name="localTime"/>; Received follows on the main loop.</summary>
    public void AdvanceTo(DateTime localTime)
    {
        var due = Scheduled.Where(n => n.Notification.FireTime <= localTime).ToArray();
        foreach (var n in due)
        {
            _table[n.Id] = n with { Status = NotificationStatus.Delivered };
            GameTask.Post(_engine, () => Received?.Invoke(n.Id, n.ChannelId, n.Notification.Title, n.Notification.Text));
        }
        if (due.Length > 0) Save();
    }

    private void Remove(NotificationStatus status)
    {
        var ids = _table.Values.Where(n => n.Status == status).Select(n => n.Id).ToArray();
        foreach (var id in ids) _table.Remove(id);
        if (ids.Length > 0) Save();
    }

    private void Fail(NotificationOperation op)
    {
        if (_failNext.Remove(op)) throw new InvalidOperationException($"notification stand-in: {op} failed");
    }

    private bool _writePending;

    private void Save()
    {
        if (_path == null) return;
        if (!_engine.Loop.InTick)
        {
            Write();
            return;
        }
        if (_writePending) return;
        _writePending = true;
        _engine.Tasks.EnqueueEndOfFrame(Flush);
    }

    /// <summary>Writes the changes not written yet (at the end of their frame, or as the engine ends).</summary>
    internal void Flush()
    {
        if (_writePending) Write();
    }

    private void Write()
    {
        _writePending = false;
        var rows = All.Select(n => new Row
        {
            Id = n.Id,
            Channel = n.ChannelId,
            Title = n.Notification.Title,
            Text = n.Notification.Text,
            FireTime = n.Notification.FireTime.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture),
            Status = n.Status.ToString(),
        }).ToList();
        StandInFiles.WriteAtomically(_engine, _path!, JsonSerializer.SerializeToUtf8Bytes(rows, StandInFiles.Json));
    }

    internal sealed class Row
    {
        public int Id { get; set; }
        public string Channel { get; set; } = "";
        public string Title { get; set; } = "";
        public string Text { get; set; } = "";
        public string FireTime { get; set; } = "";
        public string Status { get; set; } = "";
    }
}
