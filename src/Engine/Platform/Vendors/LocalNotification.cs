namespace Engine.Vendors;

/// <summary>One local notification; the fire time is the device's local time.</summary>
public sealed record LocalNotification(string Title, string Text, DateTime FireTime, string SmallIcon = "", string? LargeIcon = null, int Number = 1, bool AutoCancel = true, string? Group = null, TimeSpan? RepeatInterval = null);
