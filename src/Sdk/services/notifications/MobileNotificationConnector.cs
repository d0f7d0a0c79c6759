using Engine;

namespace TorvaneGames.Notification;

/// <summary>A pending local notification.</summary>
public class NotificationModelBase
{
    public int identifier;
    public string title = "";
    public string desc = "";
    public string overrideSmallIconName = "";

    public DateTime FireTime { get; set; }

    public override string ToString() => string.Format("Title: {0}, Desc: {1}, FireTime: {2}", title, desc, FireTime);
}

/// <summary>
/// The scene's local-notification scheduler. The game registers pending notifications while it runs; they are
/// handed to the platform only when the app loses focus or quits.
/// </summary>
public class MobileNotificationConnector : Behaviour
{
    /// <summary>The pending notifications by identifier, in registration order.</summary>
    internal readonly Dictionary<int, NotificationModelBase> _localPushDict = new();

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

    private static InstanceCache Cache => EngineContext.Current.Singletons.GetOrCreate(static () => new InstanceCache());

    /// <summary>Adds a pending notification, or replaces the title, description and fire time of a pending one.</summary>
    public void RegistPushMessage(int identifier, string title, string description, DateTime fireTime)
    {
        if (!_localPushDict.TryGetValue(identifier, out var model))
        {
            model = new NotificationModelBase { identifier = identifier };
            _localPushDict[identifier] = model;
        }
        model.title = title;
        model.desc = description;
        model.FireTime = fireTime;
    }

    private sealed class InstanceCache
    {
        public MobileNotificationConnector? Instance;
    }
}
