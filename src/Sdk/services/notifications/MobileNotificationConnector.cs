using System.Globalization;
using Engine;
using Engine.Vendors;

namespace TorvaneGames.Notification;

/// <summary>The scheduler's editor settings.</summary>
[Serializable]
public sealed class MobileNotificationSettings
{
    public bool initializeOnAwake = true;
    public bool dontDestroyOnLoad = true;

    /// <summary>First hour of the night window (0 to 23).</summary>
    public int startNightHour = 22;

    /// <summary>First hour after the night window (0 to 23).</summary>
    public int endNightHour = 10;

    public string androidChannelName = "ChannelName";
    public string androidChannelDesc = "ChannelDescription";
    public string smallIconName = "small_icon_name";
}

/// <summary>The event notifications and over how many days, from today, each one repeats.</summary>
[Serializable]
public sealed class NotificationEventSetting
{
    public List<NotificationEventModel> eventNotificationModels = new();
    public int eventNotificationDurations = 7;
}

public static class MobileNotificationConstants
{
}

/// <summary>A pending local notification.</summary>
public class NotificationModelBase
{
    public int identifier;
    public string title = "";
    public string desc = "";
    public string overrideSmallIconName = "";

    public DateTime FireTime { get; set; }

    public bool IsExpired() => MobileNotificationConnector.DeviceNow >= FireTime;

    public bool IsNight()
    {
        var connector = MobileNotificationConnector.Instance;
        return connector != null && connector.OnNightTime(FireTime);
    }

    public void Clear()
    {
        identifier = 0;
        title = "";
        desc = "";
        FireTime = MobileNotificationConnector.DeviceNow;
    }

    public void RemoveNightPush()
    {
        if (IsNight()) Clear();
    }

    public void SetSmallIcon(string name) => overrideSmallIconName = name;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Title: {0}, Desc: {1}, FireTime: {2}", title, desc, FireTime);
}

/// <summary>An event notification: the same time of day on each of the next days.</summary>
public class NotificationEventModel : NotificationModelBase
{
    public int hour;
    public int minute;

    public void SetIdentifier(int id) => identifier = id;

    public void SetFireTime(DateTime time) => FireTime = time;
}

/// <summary>
/// The local-notification scheduler. The game registers pending notifications while it runs; they are handed to
/// the platform only when the app loses focus or quits, and every notification of the app is cancelled when it
/// comes back. Each notification is scheduled under its own identifier, so updating and cancelling by id reach it.
/// </summary>
public class MobileNotificationConnector : Behaviour
{
    public const int EventIdentifier = 100000;

    public MobileNotificationSettings notificationSettings = new();
    public NotificationEventSetting notificationEventSetting = new();

    private bool _enableAllNotification = true;
    private bool _enableNightNotification;
    private Dictionary<int, NotificationModelBase>? _localPushDict;
    private ILocalNotifications? _subscribed;

    /// <summary>The cached scheduler; when none is cached or it was destroyed, the first active one in the loaded scenes.</summary>
    public static MobileNotificationConnector? Instance
    {
        get
        {
            var cache = Cache;
            if (cache.Instance == null) cache.Instance = Object.FindObjectOfType<MobileNotificationConnector>();
            return cache.Instance == null ? null : cache.Instance;
        }
    }

    /// <summary>The device's local time, to the second, as the scheduler sees it.</summary>
    public static DateTime DeviceNow
    {
        get
        {
            var now = EngineContext.Current.Clock.GetLocalNow().DateTime;
            return new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Unspecified);
        }
    }

    private static InstanceCache Cache => EngineContext.Current.Singletons.GetOrCreate(static () => new InstanceCache());

    private static ILocalNotifications Platform => EngineContext.Current.Vendors.Notifications;

    /// <summary>The pending notifications by identifier, in registration order; made on first need.</summary>
    internal Dictionary<int, NotificationModelBase> Pending => _localPushDict ??= new Dictionary<int, NotificationModelBase>();

    public IReadOnlyCollection<NotificationModelBase> PendingModels => Pending.Values;

    protected override void Awake()
    {
        if (notificationSettings.initializeOnAwake) InitializeLocalPush();
        if (notificationSettings.dontDestroyOnLoad) DontDestroyOnLoad(gameObject);
        RemovePushMessage();
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.Received -= OnReceived;
        _subscribed = null;
    }

    public Task InitializeLocalPush()
    {
        _localPushDict = new Dictionary<int, NotificationModelBase>();
        var platform = Platform;
        var s = notificationSettings;
        try
        {
            platform.Initialize();
            platform.RegisterChannel(new NotificationChannel(s.androidChannelName, s.androidChannelName, s.androidChannelDesc,
                NotificationImportance.High, ShowBadge: true, BypassDnd: false, Lights: false, Vibration: false, VibrationPattern: null,
                LockScreenVisibility.Private));
            if (_subscribed == null)
            {
                platform.Received += OnReceived;
                _subscribed = platform;
            }
        }
        catch (Exception e)
        {
            Debug.LogWarning("The notification service did not start: " + e.Message);
        }
        return Task.CompletedTask;
    }

    private static void OnReceived(int id, string channel, string title, string text)
        => Debug.Log("Notification received : " + id.ToString(CultureInfo.InvariantCulture) + "\n"
                     + "\n Notification received: " + "\n .Channel: " + channel + "\n .Title: " + title + "\n .Body: " + text);

    /// <summary>Adds a pending notification, or replaces the title, description and fire time of a pending one (its place and icon stay).</summary>
    public void RegistPushMessage(int identifier, string title, string description, DateTime fireTime)
    {
        if (Pending.TryGetValue(identifier, out var model))
        {
            model.title = title;
            model.desc = description;
            model.FireTime = fireTime;
            return;
        }
        Pending[identifier] = new NotificationModelBase { identifier = identifier, title = title, desc = description, FireTime = fireTime };
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            RemovePushMessage();
            return;
        }
        SendGeneralPush();
        SendEventPush();
    }

    protected override void OnApplicationQuit()
    {
        SendGeneralPush();
        SendEventPush();
    }

    /// <summary>Cancels every notification of the app, scheduled or already shown.</summary>
    public static void RemovePushMessage()
    {
        try
        {
            var platform = Platform;
            platform.CancelAllScheduled();
            platform.CancelAllDisplayed();
        }
        catch (Exception e)
        {
            Debug.LogWarning("The notifications could not be cancelled: " + e.Message);
        }
    }

    public void CancelPushMessage(int identifier)
    {
        try
        {
            var platform = Platform;
            if (platform.GetStatus(identifier) == NotificationStatus.Scheduled) platform.CancelScheduled(identifier);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Notification {identifier} could not be cancelled: {e.Message}");
        }
    }

    /// <summary>
    /// Inside the night window from <c>startNightHour</c> up to <c>endNightHour</c>. A window whose start is after
    /// its end runs across midnight; one whose start equals its end is empty.
    /// </summary>
    public bool OnNightTime(DateTime dateTime)
    {
        int start = notificationSettings.startNightHour, end = notificationSettings.endNightHour, hour = dateTime.Hour;
        return start > end ? hour >= start || hour < end : hour >= start && hour < end;
    }

    /// <summary>The end of the night window for a time inside it; any other time unchanged.</summary>
    public DateTime NextEndNightTime(DateTime dateTime)
    {
        if (!OnNightTime(dateTime)) return dateTime;
        var end = dateTime.Date.AddHours(notificationSettings.endNightHour);
        // Across midnight, an evening time ends on the next calendar day.
        var wraps = notificationSettings.startNightHour > notificationSettings.endNightHour;
        return wraps && dateTime.Hour >= notificationSettings.startNightHour ? end.AddDays(1) : end;
    }

    public void ChangeAllNotificationEnable(bool enable) => _enableAllNotification = enable;

    public void ChangeNightNotificationEnable(bool enable) => _enableNightNotification = enable;

    public void SetEventDurationDays(int durationDays) => notificationEventSetting.eventNotificationDurations = durationDays;

    public void AddEventNotification(int hour, int minute, string title, string desc, string smallIconName)
        => notificationEventSetting.eventNotificationModels.Add(new NotificationEventModel { hour = hour, minute = minute, title = title, desc = desc, overrideSmallIconName = smallIconName });

    public void ClearEventNotification() => notificationEventSetting.eventNotificationModels.Clear();

    /// <summary>
    /// Schedules the pending notifications that have not fired yet. Outside the night window each goes at its own
    /// time; of those inside it only the first is sent, moved to the window's end (and keeps the moved time).
    /// </summary>
    public void SendGeneralPush()
    {
        RemovePushMessage();
        if (!_enableAllNotification) return;
        NotificationModelBase? night = null;
        foreach (var model in Pending.Values)
        {
            if (model.IsExpired()) continue;
            if (_enableNightNotification || !OnNightTime(model.FireTime)) Send(model);
            else night ??= model;
        }
        if (night == null) return;
        night.FireTime = NextEndNightTime(night.FireTime);
        Send(night);
        Debug.Log("Night notification moved to " + night.FireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
    }

    /// <summary>Each event notification on each of the next days, ids from <see cref="EventIdentifier"/> on; the night window does not apply.</summary>
    public void SendEventPush()
    {
        var now = DeviceNow;
        var count = 0;
        var models = notificationEventSetting.eventNotificationModels;
        for (var d = 0; d < notificationEventSetting.eventNotificationDurations; d++)
        {
            foreach (var model in models)
            {
                var at = now.Date.AddDays(d).AddHours(model.hour).AddMinutes(model.minute);
                if (at <= now) continue;
                model.SetIdentifier(EventIdentifier + count);
                model.SetFireTime(at);
                count++;
                Send(model);
            }
        }
    }

    /// <summary>Schedules one model under its identifier. A failing platform call is logged and ends only this send.</summary>
    private void Send(NotificationModelBase model)
    {
        var s = notificationSettings;
        var icon = string.IsNullOrEmpty(model.overrideSmallIconName) ? s.smallIconName : model.overrideSmallIconName;
        var notification = new LocalNotification(model.title, model.desc, model.FireTime, icon);
        try
        {
            var platform = Platform;
            if (platform.GetStatus(model.identifier) == NotificationStatus.Scheduled)
                platform.UpdateScheduled(model.identifier, notification, s.androidChannelName);
            platform.Schedule(notification, s.androidChannelName, model.identifier);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Notification {model.identifier} could not be scheduled: {e.Message}");
        }
    }

    private sealed class InstanceCache
    {
        public MobileNotificationConnector? Instance;
    }
}
