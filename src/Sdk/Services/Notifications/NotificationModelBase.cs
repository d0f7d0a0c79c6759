/*
 * Holds one local notification's text, icon and fire time, and judges that time against the device
 * clock and night window of MobileNotificationConnector.
 */
using System.Globalization;

namespace TorvaneGames.Notification;

/// <summary>A pending local notification.</summary>
public class NotificationModelBase
{
    public int identifier;
    public string title = "";
    public string desc = "";
    public string overrideSmallIconName = "";

    public DateTime FireTime { get; set; }

    /// <summary>
    /// A fire time equal to the present moment already counts as expired.
    /// </summary>
    public bool IsExpired() => MobileNotificationConnector.DeviceNow >= FireTime;

    /// <summary>
    /// False when there is no connector, so RemoveNightPush then clears nothing.
    /// </summary>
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
        // The fire time becomes the present, so a cleared model counts as expired instead of
        // pending.
        FireTime = MobileNotificationConnector.DeviceNow;
    }

    public void RemoveNightPush()
    {
        if (IsNight()) Clear();
    }

    public void SetSmallIcon(string name) => overrideSmallIconName = name;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Title: {0}, Desc: {1}, FireTime: {2}", title, desc, FireTime);
}
