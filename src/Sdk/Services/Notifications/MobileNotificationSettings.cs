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
