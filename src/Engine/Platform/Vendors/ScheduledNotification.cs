/*
 * Immutable, so a status change needs a new copy.
 */
namespace Engine.Vendors;

public sealed record ScheduledNotification(int Id, string ChannelId, LocalNotification Notification, NotificationStatus Status);
