namespace Engine.Vendors;

/// <summary>The phone's local notifications: channels, scheduling by id, status, cancelling.</summary>
public interface ILocalNotifications
{
    bool Initialize();
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules under an id the platform picks, and returns it.</summary>
    int Schedule(LocalNotification notification, string channelId);

    /// <summary>Schedules under the caller's id, replacing what that id held.</summary>
    void Schedule(LocalNotification notification, string channelId, int id);

    NotificationStatus GetStatus(int id);
    void UpdateScheduled(int id, LocalNotification notification, string channelId);
    void CancelScheduled(int id);
    void CancelDisplayed(int id);
    void CancelAllScheduled();
    void CancelAllDisplayed();

    /// <summary>A notification was delivered: id, channel, title, text. Raised on the main loop.</summary>
    event Action<int, string, string, string>? Received;
}
