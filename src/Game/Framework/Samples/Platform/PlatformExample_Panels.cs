/*
 * Implements six sample panels that turn button taps into BF_Platform calls and report on labels
 * or the status line. In the save-data panel the dialled scores are working copies that enter the
 * local or cloud record only on save, and a cloud save needs an earlier load answer. The social
 * panel shows its overlay icon for a screenshot post and hides it in the callback. The achievement
 * and leaderboard panels resolve a button's index to an id before calling the facade, and the
 * notification panel remembers the last scheduled id.
 */
using System.Globalization;
using System.Text.Json;
using Engine;

namespace Game.Framework.Samples;

/// <summary>The save-data panel: a local record in the encrypted store and a cloud record through the facade.</summary>
public sealed class PlatformExample_SaveData : PlatformExamplePanel
{
    /// <summary>
    /// Load, save and clear share this key, so changing it leaves records already stored under it
    /// unread.
    /// </summary>
    public const string KEY_LOCAL_DATA = "KEY_LOCAL_DATA";

    /// <summary>
    /// The dialled value; it reaches myLocalObject only in SaveLocalData, so unsaved additions are
    /// lost at the next load.
    /// </summary>
    public int localScore;
    public int cloudScore;
    public MyObject myLocalObject = new();
    public MyObject myCloudObject = new();

    /// <summary>A cloud record exists only once a cloud load has answered.</summary>
    private bool _hasCloudRecord;

    public override void Open()
    {
        BF_PopupManager.Instance.AddDialogPopup(BtnBack);
        gameObject.SetActive(true);
        LoadLocalData();
        var signedIn = BF_Platform.Instance.IsLogin();
        PlatformSampleWidgets.SetInteractable(Buttons, "Button_SaveCloud", signedIn);
        PlatformSampleWidgets.SetInteractable(Buttons, "Button_LoadCloud", signedIn);
        if (signedIn) LoadCloudData();
        // Written last, so it replaces the status LoadLocalData has just set; a cloud answer that
        // arrives later replaces it in turn.
        SetInfo("Open");
    }

    public void LoadLocalData()
    {
        // The default text is not valid JSON, so if it comes back, the JsonException it causes in
        // Read becomes null and a new record is made.
        var text = BF_Save.LoadStringLocalData(KEY_LOCAL_DATA, "_defaultValue");
        // Empty text skips the parse and so gives no damaged-record warning.
        var record = text.Length == 0 ? null : Read(text);
        if (record == null)
        {
            SetInfo("LoadLocalData : null");
            myLocalObject = new MyObject { str = "myData", score = 0 };
            SetLocalScoreInfo(0);
            return;
        }
        myLocalObject = record;
        Debug.Log("[LoadLocalData] loadData: " + text + " score: " + record.score.ToString(CultureInfo.InvariantCulture));
        SetLocalScoreInfo(record.score);
        SetInfo("LoadLocalData : " + text);
    }

    public void SetLocalScoreInfo(int score)
    {
        // Field and label change together here, so set the score through this method to keep them
        // equal.
        localScore = score;
        PlatformSampleWidgets.SetLabel(Labels, "Text_LocalScoreInfo", string.Format(CultureInfo.InvariantCulture, "Local score: {0}", score));
    }

    public void BtnAddLocalScore(int add) => SetLocalScoreInfo(localScore + add);

    public void SaveLocalData()
    {
        // Only the score is replaced; the record's str goes back as it was loaded.
        myLocalObject.score = localScore;
        BF_Save.SaveStringLocalData(KEY_LOCAL_DATA, myLocalObject);
        SetInfo("SaveLocalData : " + BF_Json.Serialize(myLocalObject));
    }

    public void ClearLocalData()
    {
        BF_PlayerPrefs.DeleteKey(KEY_LOCAL_DATA);
        // Loading again lets LoadLocalData reset the record, score and label when it finds
        // nothing, without repeating those steps here.
        LoadLocalData();
    }

    public void SetCloudScoreInfo(int score)
    {
        cloudScore = score;
        PlatformSampleWidgets.SetLabel(Labels, "Text_CloudScoreInfo", string.Format(CultureInfo.InvariantCulture, "Cloud score: {0}", score));
    }

    public void BtnAddCloudScore(int add) => SetCloudScoreInfo(cloudScore + add);

    /// <summary>Before any cloud load has answered there is no cloud record to overwrite, so nothing is sent.</summary>
    public void SaveCloudData()
    {
        if (!_hasCloudRecord)
        {
            Debug.LogWarning("[PlatformExample_SaveData] No cloud record has been loaded yet; nothing is saved.");
            return;
        }
        myCloudObject.score = cloudScore;
        var json = BF_Json.Serialize(myCloudObject);
        // No callback is passed, so the status below says that a save was requested, not that it
        // succeeded.
        BF_Platform.Instance.SaveCloudData(json, null);
        SetInfo("SaveCloudData :" + json);
    }

    public void LoadCloudData() => BF_Platform.Instance.LoadCloudData(DidLoadedCloudData);

    public void DidLoadedCloudData(string loadedData)
    {
        // Set before the text is examined: an empty answer is an answer too, which lets a player
        // without a cloud record save a first one.
        _hasCloudRecord = true;
        var record = string.IsNullOrEmpty(loadedData) ? null : Read(loadedData);
        if (record == null)
        {
            // Only the record is replaced. A cloudScore of 30 dialled before this answer stays 30
            // and enters the new record at the next save.
            myCloudObject = new MyObject();
            return;
        }
        myCloudObject = record;
        SetCloudScoreInfo(record.score);
        SetInfo("LoadCloudData :" + loadedData);
    }

    /// <summary>The record of a stored text; a text that is not such a record counts as none.</summary>
    private static MyObject? Read(string text)
    {
        // Only a JsonException becomes null; any other exception goes on to the caller.
        try
        {
            return BF_Json.Deserialize<MyObject>(text);
        }
        catch (JsonException)
        {
            Debug.LogWarning("[PlatformExample_SaveData] The saved record is damaged; it counts as none.");
            return null;
        }
    }
}

/// <summary>The social-share panel: posts through the facade and an overlay icon placed for the screenshot.</summary>
public sealed class PlatformExample_SocialShare : PlatformExamplePanel
{
    public Texture2D? textureForPost;
    public RawImage? addIcon;
    public BF_Enum.eAnchor addIconAnchor;
    public Vector2 addIconGapPosition;

    public override void Open()
    {
        base.Open();
        // The icon belongs to the screenshot alone, so each opening starts with it hidden, even if
        // an earlier callback did not arrive.
        SetIconActive(false);
    }

    public void BtnPostTwitter()
    {
        SetInfo("PostTwitter");
        BF_Platform.Instance.PostTwitter("twitter post");
    }

    public void BtnPostTwitterWithScreenShot()
    {
        SetInfo("PostTwitterWithScreenShot");
        BF_Platform.Instance.PostTwitterWithScreenShot();
    }

    public void BtnPostFB()
    {
        SetInfo("PostFB");
        BF_Platform.Instance.PostFB("facebook post");
    }

    public void BtnPostFBWithScreenShot()
    {
        SetInfo("PostFBWithScreenShot");
        BF_Platform.Instance.PostFBWithScreenShot();
    }

    public void BtnPostFBWithTexture()
    {
        SetInfo("PostFBWithTexture");
        BF_Platform.Instance.PostFBWithTexture("facebook post texture", textureForPost);
    }

    public void BtnPostWithScreenShot()
    {
        SetInfo("PostWithScreenShot");
        // The icon must be visible and in place before the facade is called, or the picture could
        // be taken without it.
        SetIconActive(true);
        if (addIcon != null) ChangeRectTrasformAnchor(addIcon.rectTransform, addIconAnchor, addIconGapPosition.x, addIconGapPosition.y);
        BF_Platform.Instance.PostWithScreenShot(CallBackPostWithScreenShot);
    }

    public void CallBackPostWithScreenShot() => SetIconActive(false);

    private void SetIconActive(bool on)
    {
        if (addIcon != null) addIcon.gameObject.SetActive(on);
    }

    /// <summary>Places the rect in a corner or at an edge of its parent, inset by half its size plus the gap.</summary>
    public static void ChangeRectTrasformAnchor(RectTransform rect, BF_Enum.eAnchor anchor, float gapX, float gapY)
    {
        // Read before the anchors change, since the size of a stretched rect depends on them;
        // sizeDelta puts it back below.
        var size = rect.rect.size;
        // A rect of 100 by 60 with gaps 10 and 5 gives dx 60 and dy 35. At TopLeft its centre
        // lands at (60, -35), leaving its edges 10 and 5 inside the parent's corner.
        var dx = size.x * 0.5f + gapX;
        var dy = size.y * 0.5f + gapY;
        // The signs point inward: x is positive at the left and negative at the right, y negative
        // at the top and positive at the bottom. On a centred axis the offset is zero and the gap
        // is ignored.
        var (point, position) = anchor switch
        {
            BF_Enum.eAnchor.TopLeft => (new Vector2(0f, 1f), new Vector2(dx, -dy)),
            BF_Enum.eAnchor.TopCenter => (new Vector2(0.5f, 1f), new Vector2(0f, -dy)),
            BF_Enum.eAnchor.TopRight => (new Vector2(1f, 1f), new Vector2(-dx, -dy)),
            BF_Enum.eAnchor.Left => (new Vector2(0f, 0.5f), new Vector2(dx, 0f)),
            BF_Enum.eAnchor.Center => (new Vector2(0.5f, 0.5f), Vector2.zero),
            BF_Enum.eAnchor.Right => (new Vector2(1f, 0.5f), new Vector2(-dx, 0f)),
            BF_Enum.eAnchor.BottomLeft => (new Vector2(0f, 0f), new Vector2(dx, dy)),
            BF_Enum.eAnchor.BottomCenter => (new Vector2(0.5f, 0f), new Vector2(0f, dy)),
            BF_Enum.eAnchor.BottomRight => (new Vector2(1f, 0f), new Vector2(-dx, dy)),
            _ => (Vector2.zero, Vector2.zero),
        };
        rect.anchorMin = point;
        // With both anchors on one point, sizeDelta is the size itself and not a difference from
        // the parent's size.
        rect.anchorMax = point;
        // The half-size offsets hold only for a centred pivot. A value the enum does not declare
        // gets a zero anchor, pivot and position, which puts the rect's bottom-left corner on the
        // parent's.
        rect.pivot = Enum.IsDefined(anchor) ? new Vector2(0.5f, 0.5f) : Vector2.zero;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }
}

/// <summary>The achievement panel: unlocks and increments by the rate the player dials in.</summary>
public sealed class PlatformExample_Achievement : PlatformExamplePanel
{
    public int achieveRate;

    public override void Open()
    {
        // The base opening is written out here, so keep the two in step.
        BF_PopupManager.Instance.AddDialogPopup(BtnBack);
        gameObject.SetActive(true);
        achieveRate = 0;
        SetInfo("Init");
    }

    public void BtnShowAchievement() => BF_Platform.Instance.ShowAchievement();

    public void BtnResetAchievement() => BF_Platform.Instance.ResetAchievement();

    public void BtnUnLockAchievement(int index)
    {
        // The pattern matches only when IdAt returns an id; otherwise the tap has no effect on the
        // facade.
        if (PlatformSampleWidgets.IdAt(BF_Define.aAcievementID, index, nameof(PlatformExample_Achievement)) is { } id)
            BF_Platform.Instance.UnlockAchievement(id);
    }

    public void BtnIncrementAchievement(int index)
    {
        // The rate is sent as it stands and is not reset, so a second tap sends the same amount
        // again.
        if (PlatformSampleWidgets.IdAt(BF_Define.aAcievementID, index, nameof(PlatformExample_Achievement)) is { } id)
            BF_Platform.Instance.IncrementAchievement(id, achieveRate);
    }

    /// <summary>Past 100 the rate wraps to 0.</summary>
    public void BtnIncreaseAchieveRate(int addRate)
    {
        achieveRate += addRate;
        // 95 plus 5 is kept as 100, while 95 plus 10 gives 105 and restarts at 0, the excess being
        // dropped.
        if (achieveRate > 100) achieveRate = 0;
        PlatformSampleWidgets.SetLabel(Labels, "Text_AchieveRate_Info", string.Format(CultureInfo.InvariantCulture, "진행률 {0}%", achieveRate));
    }
}

/// <summary>The ad panel: the full-screen ad and the banner operations of the facade.</summary>
public sealed class PlatformExample_Advertise : PlatformExamplePanel
{
    public TextAnchor bannerAnchor;
    public int bannerID;

    public void BtnLoadAndShowInterstitialAd() => BF_Platform.Instance.LoadAndShowInterstitialAd();

    public void BtnCreateAndShowBanner()
    {
    }

    public void BtnShowBanner() => BF_Platform.Instance.ShowBanner(bannerID);

    public void BtnHideBanner() => BF_Platform.Instance.HideBanner(bannerID);

    public void BtnDestroyBanner()
    {
        // Clearing the field makes later show and hide calls pass 0 as well.
        bannerID = 0;
        BF_Platform.Instance.DestroyBanner(0);
    }
}

/// <summary>The leaderboard panel: a score the player raises and submits to a board of the list.</summary>
public sealed class PlatformExample_Leaderboard : PlatformExamplePanel
{
    public int score = 100;

    public override void Open()
    {
        base.Open();
        // The base sets only the status line; the score kept from earlier openings has to be drawn
        // separately.
        RefleshScore();
    }

    public void RefleshScore() => PlatformSampleWidgets.SetLabel(Labels, "Text_Score_Info", string.Format(CultureInfo.InvariantCulture, "점수: {0}", score));

    public void BtnAddScore(int add)
    {
        score += add;
        RefleshScore();
    }

    public void BtnShowLeaderBoard() => BF_Platform.Instance.ShowLeaderboard();

    public void BtnShowLeaderBoard(int index)
    {
        if (PlatformSampleWidgets.IdAt(BF_Define.aLeaderBoardID, index, nameof(PlatformExample_Leaderboard)) is { } id)
            BF_Platform.Instance.ShowLeaderboardByID(id);
    }

    public void BtnSubmitScore(int index)
    {
        // Without an id the method ends before the status line is touched, so the previous text
        // stays.
        if (PlatformSampleWidgets.IdAt(BF_Define.aLeaderBoardID, index, nameof(PlatformExample_Leaderboard)) is not { } id) return;
        SetInfo("submit id: " + id);
        BF_Platform.Instance.SubmitScore(id, score, DidSubmitScoreComplete, DidSubmitScoreFail);
    }

    /// <summary>
    /// Uses the score at the time of the answer: submit 150, add 10 while waiting, and the text
    /// says 160.
    /// </summary>
    public void DidSubmitScoreComplete() => SetInfo("submit complete score: " + score.ToString(CultureInfo.InvariantCulture));

    public void DidSubmitScoreFail(string info) => SetInfo("score: " + score.ToString(CultureInfo.InvariantCulture) + " " + info);
}

/// <summary>The notification panel: the notification popup, toasts and local notifications after a delay the player sets.</summary>
public sealed class PlatformExample_LocalPush : PlatformExamplePanel
{
    /// <summary>
    /// Holds one id, that of the latest schedule call.
    /// </summary>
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
        // Taps add up: from 0, steps of 5 and 10 show 15sec, and reopening the panel keeps that
        // value.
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
        // The extra two seconds set this notification after one scheduled by SetLocalPush at the
        // same moment: 10 dialled gives 10 and 12.
        localPushId = BF_Platform.Instance.SetLocalPush("TITLE2", "ShowNotificationPoup INFO2", localPushDelayTime + 2);
    }

    public void CancelLocalPush()
    {
        SetInfo("CancelLocalPush");
        // After SetLocalPush and then SetLocalPush2 this passes the second id, as the first has
        // been overwritten.
        BF_Platform.Instance.CancelLocalPush(localPushId);
    }

    public void CancelAllLocalNotifications()
    {
        SetInfo("CancelAllLocalNotifications");
        BF_Platform.Instance.CancelAllLocalPush();
    }
}
