namespace TorvaneGames.Notification;

/// <summary>An event notification: the same time of day on each of the next days.</summary>
public class NotificationEventModel : NotificationModelBase
{
    public int hour;
    public int minute;

    public void SetIdentifier(int id) => identifier = id;

    public void SetFireTime(DateTime time) => FireTime = time;
}
