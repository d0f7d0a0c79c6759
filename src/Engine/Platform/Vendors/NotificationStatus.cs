/*
 * Answer of ILocalNotifications.GetStatus; Unknown is the zero value.
 */
namespace Engine.Vendors;

public enum NotificationStatus
{
    Unknown,
    Scheduled,
    Delivered,
}
