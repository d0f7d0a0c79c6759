/*
 * Describes a channel for ILocalNotifications.RegisterChannel. Equality compares VibrationPattern
 * by reference, so equal patterns in separate arrays make channels unequal.
 */
namespace Engine.Vendors;

public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    NotificationImportance Importance = NotificationImportance.High,
    bool ShowBadge = true,
    bool BypassDnd = false,
    bool Lights = false,
    bool Vibration = false,
    long[]? VibrationPattern = null,
    LockScreenVisibility LockScreenVisibility = LockScreenVisibility.Private);
