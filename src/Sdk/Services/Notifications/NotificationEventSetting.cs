namespace TorvaneGames.Notification;

/// <summary>The event notifications and over how many days, from today, each one repeats.</summary>
[Serializable]
public sealed class NotificationEventSetting
{
    public List<NotificationEventModel> eventNotificationModels = new();
    public int eventNotificationDurations = 7;
}
