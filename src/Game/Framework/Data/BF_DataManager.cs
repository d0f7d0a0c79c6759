using System.Globalization;
using Engine;
using TorvaneGames.Notification;
using TorvaneGames.Utility;

namespace Game.Framework.Data;

/// <summary>
/// Owns the saved player record and the values of the current run, reads and writes the persisted counters and
/// flags, keeps the interstitial interval and registers the daily notifications for the title.
/// </summary>
public sealed class BF_DataManager : BF_Singleton<BF_DataManager>
{
    /// <summary>Where a stored record that had to be mended or replaced is kept as it was.</summary>
    public const string KEY_PLAYER_LOCAL_DATA_BAD = "KEY_PLAYER_LOCAL_DATA_BAD";

    private const string KEY_ADS_LIFE = "KEY_ADS_LIFE";

    public bool bInit;
    public string KEY_PLAYER_LOCAL_DATA = "KEY_PLAYER_LOCAL_DATA";
    public PlayerData playerData = null!;

    /// <summary>
    /// What was wrong with the stored record when this start kept it under <see cref="KEY_PLAYER_LOCAL_DATA_BAD"/>
    /// ("does not decode; a new record is started"), for the hosts to tell; null when it was read as stored.
    /// </summary>
    public string? RecordKeptAside { get; private set; }

    /// <summary>The stored record kept aside at this start could not be used at all: the player starts afresh.</summary>
    public bool RecordStartedAfresh { get; private set; }

    // Run values: one launch, one run.
    public int curComboCount;
    public int bestComboCount;
    public float playDistance;
    public float remainTime;
    public int maxLife;
    public int remainLife;
    public int dieCount;
    public int playScore;
    public int curStarCount;
    public int fallingCount;
    public bool playFromStageSelect;
    public bool checkContinueForTimeOver;
    public bool checkContinueForLifeOver;
    public bool isStartBuffLife;
    public DateTime showFullAdsTime;

    // Launch flags: never stored.
    public bool IsFirstTitleForBand = true;
    public bool IsLoadedCrossPromotion;
    public bool IsCheckAppUpdate = true;

    /// <summary>Minimum minutes between full-screen advertisements (from the remote settings).</summary>
    public float interstitialAdsTermTime;

    // ---- persisted values ----

    public int PlayCount
    {
        get => BF_PlayerPrefs.GetInt(QL_Constant.KEY_PLAY_COUNT, 0);
        set => BF_PlayerPrefs.SetInt(QL_Constant.KEY_PLAY_COUNT, value);
    }

    public bool CheckBuffLifeForStage
    {
        get => BF_PlayerPrefs.GetBool(QL_Constant.KEY_CHECK_BUFF_LIFE_FOR_STAGE, true);
        set => BF_PlayerPrefs.SetBool(QL_Constant.KEY_CHECK_BUFF_LIFE_FOR_STAGE, value);
    }

    public bool CheckAppReview
    {
        get => BF_PlayerPrefs.GetBool(QL_Constant.KEY_APP_REVIEW, false);
        set => BF_PlayerPrefs.SetBool(QL_Constant.KEY_APP_REVIEW, value);
    }

    public bool CheckTheEnd
    {
        get => BF_PlayerPrefs.GetBool(QL_Constant.KEY_THE_END, false);
        set => BF_PlayerPrefs.SetBool(QL_Constant.KEY_THE_END, value);
    }

    /// <summary>The extra life every player holds from the start (stored; the title's developer panel can clear it).</summary>
    public int AdsLife
    {
        get => BF_PlayerPrefs.GetInt(KEY_ADS_LIFE, 1);
        set => BF_PlayerPrefs.SetInt(KEY_ADS_LIFE, value);
    }

    public int InAppLife1 => 1;

    public int InAppLife2 => 1;

    /// <summary>The player sees no advertising that was not asked for.</summary>
    public bool IsShowAds => false;

    /// <summary>
    /// The player has started a stage, cleared one, or holds a record kept aside: a save a host never throws away.
    /// </summary>
    public bool HasProgress => PlayCount > 0 || playerData.GetLastClearStageIndex() >= 0 || BF_PlayerPrefs.GetString(KEY_PLAYER_LOCAL_DATA_BAD, "").Length > 0;

    public bool GetReviewStage(int stage) => BF_PlayerPrefs.GetBool(ReviewKey(stage), false);

    public void SetReviewStage(int stage, bool value) => BF_PlayerPrefs.SetBool(ReviewKey(stage), value);

    private static string ReviewKey(int stage) => QL_Constant.KEY_REVIEW_STAGE + stage.ToString(CultureInfo.InvariantCulture);

    // ---- the player record ----

    public void Init()
    {
        if (bInit) return;
        if (!BF_App.IsDestroyed && BF_App.Instance.clearPlayerData) ClearPlayerLocalData();
        LoadPlayerLocalData();
        showFullAdsTime = TimeHelper.Now.AddMinutes(-interstitialAdsTermTime);
        bInit = true;
    }

    /// <summary>
    /// Reads the stored record, or starts a new one. A record that does not read, or had to be mended, never stops
    /// the start: its text is kept under <see cref="KEY_PLAYER_LOCAL_DATA_BAD"/> and the mended or new record is saved.
    /// </summary>
    public void LoadPlayerLocalData()
    {
        var text = BF_Save.LoadStringLocalData(KEY_PLAYER_LOCAL_DATA, "_defaultValue");
        if (string.IsNullOrEmpty(text))
        {
            // An entry that is there but does not decode (damaged, or written with other secrets) is kept as stored.
            var stored = PlayerPrefs.GetString(EncryptedStoreCodec.Shared.EntryName(BF_PlayerPrefs.mUserID, KEY_PLAYER_LOCAL_DATA), "");
            if (stored.Length > 0 && BF_PlayerPrefs.GetSecurityValue(KEY_PLAYER_LOCAL_DATA).Length == 0)
                KeepDamaged(stored, "does not decode; a new record is started", afresh: true);
            NewRecord();
            return;
        }
        if (!PlayerDataJson.TryParse(text, out var record, out var problems))
        {
            KeepDamaged(text, "could not be read (" + string.Join("; ", problems) + "); a new record is started", afresh: true);
            NewRecord();
            return;
        }
        problems.AddRange(record.Normalise());
        playerData = record;
        if (problems.Count > 0)
        {
            KeepDamaged(text, "was mended (" + string.Join("; ", problems) + ")", afresh: false);
            SavePlayerLocalData();
        }
    }

    private void NewRecord()
    {
        playerData = new PlayerData();
        playerData.Init();
        SavePlayerLocalData();
    }

    private void KeepDamaged(string text, string what, bool afresh)
    {
        BF_PlayerPrefs.SetString(KEY_PLAYER_LOCAL_DATA_BAD, text);
        RecordKeptAside = what;
        RecordStartedAfresh = afresh;
        Debug.LogWarning($"The saved player record {what}; its text is kept under \"{KEY_PLAYER_LOCAL_DATA_BAD}\".");
    }

    public void SavePlayerLocalData() => BF_Save.SaveStringLocalData(KEY_PLAYER_LOCAL_DATA, playerData, null);

    /// <summary>Deletes the stored record; the record in memory stays.</summary>
    public void ClearPlayerLocalData() => BF_PlayerPrefs.DeleteKey(KEY_PLAYER_LOCAL_DATA);

    // ---- the run ----

    public void InitInstanceData()
    {
        curComboCount = 0;
        bestComboCount = 0;
        playDistance = 0;
        remainTime = 0;
        playScore = 0;
        curStarCount = 0;
        fallingCount = 0;
        dieCount = 0;
        checkContinueForTimeOver = false;
        checkContinueForLifeOver = false;
    }

    /// <summary>The base life, the buff life when taken, and the three extra lives every player holds.</summary>
    public void SetMaxLife() => maxLife = QL_Constant.DEFAULT_LIFE_COUNT + (isStartBuffLife ? 1 : 0) + 3;

    /// <summary>Points of one block contact at the current combo: 10, then 5 more for each further combo step.</summary>
    public int CurrentComboScore
    {
        get
        {
            var n = curComboCount;
            if (n <= 0) return 0;
            if (n == 1) return 10;
            return (int)((n - 1) * 5f + 10f);
        }
    }

    public bool CheckShowFullAdsTime() => showFullAdsTime < TimeHelper.Now.AddMinutes(-interstitialAdsTermTime);

    // ---- daily notifications ----

    /// <summary>Thirty notifications at 18:00 on thirty days from today (today's even when past), ids 1 to 30.</summary>
    public void SetLocalPush()
    {
        var connector = MobileNotificationConnector.Instance;
        if (connector == null)
        {
            Debug.LogWarning("No notification connector in the scene; the daily notifications are not registered.");
            return;
        }
        var now = TimeHelper.Now;
        var t = new DateTime(now.Year, now.Month, now.Day, 18, 0, 0, now.Kind);
        for (var id = 1; id <= QL_Constant.MAX_PUSH_COUNT; id++)
        {
            var k = BF_Util.RandomRange(0, 5);
            var title = BF_Localization.Instance.GetTextPopup(string.Format(CultureInfo.InvariantCulture, "Push_Title_{0}", k));
            var text = BF_Localization.Instance.GetTextPopup(string.Format(CultureInfo.InvariantCulture, "Push_Info_{0}", k));
            connector.RegistPushMessage(id, title, text, t);
            t = t.AddDays(1);
        }
    }

    /// <summary>Developer variant: from one minute from now, one day apart; nothing calls it.</summary>
    public void SetLocalPush_Test()
    {
        var connector = MobileNotificationConnector.Instance;
        if (connector == null)
        {
            Debug.LogWarning("No notification connector in the scene; the test notifications are not registered.");
            return;
        }
        var t = TimeHelper.Now.AddMinutes(1);
        for (var id = 1; id <= QL_Constant.MAX_PUSH_COUNT; id++)
        {
            var title = BF_Localization.Instance.GetTextPopup("Push_Title") + "_" + id.ToString(CultureInfo.InvariantCulture);
            var text = BF_Localization.Instance.GetTextPopup("Push_Info") + "_" + t.ToString(CultureInfo.InvariantCulture);
            connector.RegistPushMessage(id, title, text, t);
            t = t.AddDays(1);
        }
    }
}
