/*
 * Builds up a delay in seconds and schedules or cancels local notifications through BF_Platform.
 * Both schedule methods store the returned id in the single field localPushId, and CancelLocalPush
 * passes on whatever id is there. The toast buttons only write to the status line.
 */
using System.Globalization;

namespace Game.Framework.Samples;

/// <summary>The notification panel: the notification popup, toasts and local notifications after a delay the player sets.</summary>
public sealed class PlatformExample_LocalPush : PlatformExamplePanel
{
    public int localPushId;
    public int localPushDelayTime;

    public override void Open()
    {
        base.Open();
        PlatformSampleWidgets.SetActive(Buttons, "Button_ToastShort", true);
        PlatformSampleWidgets.SetActive(Buttons, "Button_ToastLong", true);
    }

    public void ShowLocalPoup()
    {
        SetInfo("ShowLocalPoup");
        BF_Platform.Instance.ShowNotificationPoup("TITLE", "NotificationPoup INFO");
    }

    public void SetToastShort() => SetInfo("SetToastShort");

    public void SetToastLong() => SetInfo("SetToastLong");

    public void BtnAddLocalPushDelayTime(int addSec)
    {
        SetInfo("BtnAddLocalPushDelayTime _addSec: " + addSec.ToString(CultureInfo.InvariantCulture));
        // The delay accumulates over taps and openings, since Open does not reset it.
        localPushDelayTime += addSec;
        PlatformSampleWidgets.SetLabel(Labels, "Text_localPushDelayTime_Info", string.Format(CultureInfo.InvariantCulture, "{0}sec", localPushDelayTime));
    }

    public void SetLocalPush()
    {
        SetInfo("SetLocalPush");
        localPushId = BF_Platform.Instance.SetLocalPush("TITLE", "ShowNotificationPoup INFO", localPushDelayTime);
    }

    public void SetLocalPush2()
    {
        SetInfo("SetLocalPush2");
        // Asks for two seconds more than SetLocalPush would: a dialled delay of 10 is passed as
        // 12. The returned id replaces the one kept from an earlier call.
        localPushId = BF_Platform.Instance.SetLocalPush("TITLE2", "ShowNotificationPoup INFO2", localPushDelayTime + 2);
    }

    public void CancelLocalPush()
    {
        SetInfo("CancelLocalPush");
        BF_Platform.Instance.CancelLocalPush(localPushId);
    }

    public void CancelAllLocalNotifications()
    {
        SetInfo("CancelAllLocalNotifications");
        BF_Platform.Instance.CancelAllLocalPush();
    }
}
