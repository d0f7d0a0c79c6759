using System.Collections;
using Engine;
using TorvaneGames;
using TorvaneGames.Store;

namespace Game.Screens;

/// <summary>
/// The title screen, the hub every run returns to. Each show runs the start-up duties (volumes and music, the
/// stage list again after a run started from it, the review request, the first title's version check and
/// notifications, the legal line, cross-promotion and sign-in); its buttons start the next stage (also with the
/// buff life after a rewarded video), open the stage list and the options, and show the leaderboards.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A component ends through OnDisable, which cancels the check; the source has no timer to free.")]
public sealed class Title_Ui : IBaseUi
{
    public enum eStatus { Logo = 0, Agree = 1, Title = 2 }

    private const float GiveUpSeconds = 3f;

    public GameObject? LogoInfo;
    public GameObject? AgreeInfo;
    public GameObject? TitleInfo;
    public GameObject? ButtonStartInfo;
    public Button? btnOption;
    public Button? btnStage;
    public Button? btnStart;
    public Button? btnStartBuffLife;
    public Button? btnLeaderboard;
    public Button? btnCrossPromotion;
    public GameObject? imageBgForSkillz;

    /// <summary>The legal-notice line under the buttons.</summary>
    public GameObject? legalNoticeObj;

    public GameObject? loadingObj;
    public GameObject? loadingCheckAppUpdateObj;
    public GameObject? skillzBlind;
    public GameObject? cheatObj;
    public InGame_PopupPause? popupPause;
    public Popup_Stage? popupStage;
    public Title_StageInfo? titleStageInfo;
    public Title_LifeInfo? titleLifeInfo;
    public Popup_CrossPromotion? popupCrossPromotion;
    public Popup_AppUpdate? popupAppUpdate;
    public TorvaneBandAds? torvaneBandAds;

    public eStatus status = eStatus.Title;
    public bool isPassAppUpdate;
    public bool isSetLocalPush;

    // A run is on its way (start pressed, or a video asked for one): a second tap starts nothing.
    private bool _isStarting;

    // The pending sign-in check; hiding the screen cancels it.
    private CancellationTokenSource? _loginCheck;

    /// <summary>True while a start has been asked for and the run has not begun; cleared by the next show.</summary>
    public bool IsStarting => _isStarting;

    protected override void Awake()
    {
        InitInternalLabel();
        if (btnOption != null) btnOption.onClick.AddListener(OnClick_Option);
        if (btnStage != null) btnStage.onClick.AddListener(OnClick_Stage);
        if (btnStart != null) btnStart.onClick.AddListener(OnClick_Start);
        if (btnStartBuffLife != null) btnStartBuffLife.onClick.AddListener(OnClick_StartBuffLife);
        if (btnLeaderboard != null) btnLeaderboard.onClick.AddListener(OnClick_Leaderboard);
        if (btnCrossPromotion != null) btnCrossPromotion.onClick.AddListener(OnClick_CrossPromotion);
        if (cheatObj != null) cheatObj.SetActive(false);
    }

    protected override void OnEnable() => Start1();

    protected override void OnDisable()
    {
        // A check left waiting for the services would sign in once they start, beside the next show's own.
        if (_loginCheck == null) return;
        _loginCheck.Cancel();
        _loginCheck = null;
    }

    public void Start1()
    {
        _isStarting = false;
        if (!BF_UiManager.IsDestroyed) BF_UiManager.Instance.ExtendScreenFullSize(gameObject);
        if (skillzBlind != null) skillzBlind.SetActive(false);
        // Each duty on its own: one that fails must not keep the others from running.
        Guard(SetInit, nameof(SetInit));
        Guard(CheckCrossPromotion, nameof(CheckCrossPromotion));
        if (btnLeaderboard != null) btnLeaderboard.gameObject.SetActive(true);
        Guard(CheckLogin, nameof(CheckLogin));
    }

    private static void Guard(Action duty, string name)
    {
        try
        {
            duty();
        }
        catch (Exception e)
        {
            Debug.LogError("[Title_Ui] " + name + " failed: " + e.Message);
        }
    }

    public void SetInit()
    {
        var sound = BF_Sound.Instance;
        sound.SetBusVolume(nameof(BF_Enum.eSound.BusBgm), sound.LoadBgmValue());
        sound.SetBusVolume(nameof(BF_Enum.eSound.BusEffect), sound.LoadEffectValue());
        sound.SetBusVolume(nameof(BF_Enum.eSound.BusVoice), sound.LoadEffectValue());
        sound.PlayBgm(nameof(QL_Enum.eSoundType.Title));
        BF_PopupManager.Instance.IsActiveBackKey = true;
        Show(LogoInfo, false);
        Show(AgreeInfo, false);
        Show(TitleInfo, false);
        Show(ButtonStartInfo, false);
        Show(imageBgForSkillz, false);
        if (popupPause != null) popupPause.Init(this);
        if (popupStage != null) popupStage.Init(this);
        if (titleStageInfo != null) titleStageInfo.Init();
        if (titleLifeInfo != null) titleLifeInfo.Init(this);
        if (popupCrossPromotion != null) popupCrossPromotion.SetActive(false);
        if (popupAppUpdate != null) popupAppUpdate.SetActive(false);
        if (btnCrossPromotion != null) btnCrossPromotion.gameObject.SetActive(false);
        Show(imageBgForSkillz, true);
        if (!BF_UiManager.IsDestroyed) BF_UiManager.Instance.SetActiveJoystick(false);
        Show(TitleInfo, true);
        Show(ButtonStartInfo, true);
        var data = BF_DataManager.Instance;
        var firstTitle = data.IsFirstTitleForBand;
        if (data.IsFirstTitleForBand)
        {
            data.IsFirstTitleForBand = false;
            SetAdsBand();
        }
        Show(loadingObj, false);
        if (data.playFromStageSelect && popupStage != null) popupStage.Open();
        CheckReview();
        if (data.IsCheckAppUpdate)
        {
            data.IsCheckAppUpdate = false;
            StartCoroutine(nameof(CheckAppUpdate));
        }
        if (!isSetLocalPush)
        {
            isSetLocalPush = true;
            TitlePlatformDuties.SetLocalPushOnce();
        }
        if (firstTitle) Debug.Log("[Title_Ui] first show: music, legal line, version check, daily notifications; next stage " + BF_Util.GetDisplayStage(data.playerData.GetNextStageIndex()));
    }

    private static void Show(GameObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }

    public void SetAdsBand()
    {
        if (torvaneBandAds != null) torvaneBandAds.SetActive(false);
        Show(legalNoticeObj, true);
        _ = MediationHelper.DestroyBannerAsync();
    }

    public void CheckCrossPromotion()
    {
        var data = BF_DataManager.Instance;
        var connector = ServerConnector.Instance;
        if (data.IsLoadedCrossPromotion)
        {
            if (btnCrossPromotion != null) btnCrossPromotion.gameObject.SetActive(connector != null && connector.IsUsable);
            return;
        }
        if (btnCrossPromotion != null) btnCrossPromotion.gameObject.SetActive(false);
        if (connector == null || !BF_Util.CheckConnectNetwork()) return;
        StartCoroutine(WaitForPromotion(connector));
    }

    private IEnumerator WaitForPromotion(ServerConnector connector)
    {
        yield return StartCoroutine(connector.WaitForGetPromotion());
        if (btnCrossPromotion != null) btnCrossPromotion.gameObject.SetActive(connector.IsUsable);
        BF_DataManager.Instance.IsLoadedCrossPromotion = true;
    }

    /// <summary>
    /// Waits for the services, signs in when needed and makes the leaderboard button usable. One check at a
    /// time, held from its start to its end (its sign-in and the re-check after a successful one included): a
    /// call while one is held starts none, and hiding the screen ends it.
    /// </summary>
    public void CheckLogin()
    {
        if (_loginCheck != null) return;
        if (btnLeaderboard != null) btnLeaderboard.interactable = false;
        var check = _loginCheck = new CancellationTokenSource();
        _onLeaderboardReady ??= OnLeaderboardReady;
        HoldLoginCheck(check).Forget();
    }

    private async Task HoldLoginCheck(CancellationTokenSource check)
    {
        using (check)
        {
            try
            {
                await TitlePlatformDuties.CheckLogin(_onLeaderboardReady, check.Token);
            }
            finally
            {
                // Hiding the screen may have handed the latch to the next show's check already.
                if (_loginCheck == check) _loginCheck = null;
            }
        }
    }

    private Action<bool>? _onLeaderboardReady;

    private void OnLeaderboardReady(bool ready)
    {
        if (IsDestroyed || btnLeaderboard == null) return;
        if (ready) btnLeaderboard.gameObject.SetActive(true);
        btnLeaderboard.interactable = ready;
    }

    public void OnClickGoogle() => TorvaneService.Instance.Login(OnLoginResult);

    public void SetLogin() => OnClickGoogle();

    public void OnClickGameCenter() => TorvaneService.Instance.Login(OnLoginResult);

    public void OnCompleteLogin() => CheckLogin();

    // A success checks again (it re-reads the authentication without a new sign-in unless still signed out);
    // a failure forgets the stored player id.
    private void OnLoginResult(bool ok, string message)
    {
        if (ok) CheckLogin();
        else TorvaneService.Instance.DeleteUID();
    }

    public void CheckReview()
    {
        var next = BF_DataManager.Instance.playerData.GetNextStageIndex();
        var data = BF_DataManager.Instance;
        foreach (var n in QL_Constant.REVIEW_STAGE_INDEX)
        {
            if (n != next || data.GetReviewStage(n)) continue;
            if (data.CheckAppReview) return;
            data.SetReviewStage(n, true);
            StoreReview.Request();
            return;
        }
    }

    public IEnumerator CheckAppUpdate()
    {
        BF_PopupManager.Instance.IsActiveBackKey = false;
        Show(loadingCheckAppUpdateObj, true);
        isPassAppUpdate = false;
        // Unscaled: a stopped game time must not keep the back key off.
        StopCoroutine(nameof(GiveUpCheckAppUpdate));
        StartCoroutine(nameof(GiveUpCheckAppUpdate));
        var connector = ServerConnector.Instance;
        // Without a connector the check never finishes: the give-up hands the screen back.
        if (connector == null) yield break;
        yield return StartCoroutine(connector.WaitForServerCheck());
        StopCoroutine(nameof(GiveUpCheckAppUpdate));
        BF_PopupManager.Instance.IsActiveBackKey = true;
        Show(loadingCheckAppUpdateObj, false);
        if (!isPassAppUpdate && connector.IsNewVersion && popupAppUpdate != null) popupAppUpdate.Open();
    }

    public IEnumerator GiveUpCheckAppUpdate()
    {
        yield return new WaitForSecondsRealtime(GiveUpSeconds);
        Invoke_PassCheckAppUpdate();
    }

    public void Invoke_PassCheckAppUpdate()
    {
        isPassAppUpdate = true;
        BF_PopupManager.Instance.IsActiveBackKey = true;
        Show(loadingCheckAppUpdateObj, false);
    }

    public void OnClick_Start()
    {
        if (_isStarting) return;
        BF_DataManager.Instance.isStartBuffLife = false;
        StartGame();
    }

    public void OnClick_StartBuffLife()
    {
        if (_isStarting) return;
        BF_Sound.Instance.PlayUiButtonSound();
        MediationHelper.Show(AdKey.RewardedVideo, SuccessAds, FailAds);
    }

    public void SuccessAds()
    {
        if (_isStarting || !isActiveAndEnabled) return;
        AnalyticsHelper.Log(AppEventType.AD_Reward_Count_Fever);
        BF_DataManager.Instance.isStartBuffLife = true;
        StartGame();
    }

    public void FailAds() { }

    public void StartGame()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        LoadData();
    }

    public void LoadData()
    {
        _isStarting = true;
        BF_Sound.Instance.StopNowBgm();
        var data = BF_DataManager.Instance;
        data.playFromStageSelect = false;
        data.playerData.SelectStage = data.playerData.GetNextStageIndex();
        Show(skillzBlind, true);
        SkillzGameController.Instance.ToGame();
    }

    /// <summary>A start from the stage list: the latch and the cover as for the start button.</summary>
    public bool BeginStart()
    {
        if (_isStarting) return false;
        _isStarting = true;
        Show(skillzBlind, true);
        return true;
    }

    public void OnClick_Option()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        if (popupPause != null) popupPause.Open(true);
    }

    public void OnClick_Stage()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        if (popupStage != null) popupStage.Open();
    }

    public void OnClick_Leaderboard()
    {
        if (!CheckNetwork()) return;
        var game = TorvaneService.Instance.Game;
        if (game == null) return;
        if (!game.IsAuthenticated)
        {
            OnClickGoogle();
            return;
        }
        AnalyticsHelper.Log(AppEventType.Click_Rank_Count);
        game.ShowLeaderBoardUi();
    }

    public bool CheckNetwork()
    {
        if (BF_Util.CheckConnectNetwork()) return true;
        BF_PopupManager.Instance.OpenCommon(ePopupType.ButtonType1, BF_Localization.Instance.GetTextCommon("Network_Error"), null, true);
        return false;
    }

    public void OnClick_CrossPromotion()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        if (CheckNetwork() && popupCrossPromotion != null) popupCrossPromotion.Open();
    }

    public void SetActiveLoadingObj(bool active, string text) => Show(loadingObj, active);

    public void SetUiBg() { }

    public void SetStatus(eStatus _status) { }

    public void GoAgree() { }

    public void BtnGoTitle() { }

    public void GetLeaderBoardData() { }

    // ---- developer panel (hidden) ----

    public void OnClick_CheatRemoveTutorial() => BF_PlayerPrefs.DeleteKey(QL_Constant.KEY_TUTORIAL);

    public void OnClick_CheatRemoveAll() => BF_PlayerPrefs.DeleteAll();

    public void OnClick_CheatRemoveTheEnd() => BF_DataManager.Instance.CheckTheEnd = false;

    public void OnClick_CheatResetAdsLife()
    {
        BF_DataManager.Instance.AdsLife = 0;
        if (titleLifeInfo != null) titleLifeInfo.Reset();
    }

    public void OnClick_CheatResetReview()
    {
        var data = BF_DataManager.Instance;
        data.CheckAppReview = false;
        foreach (var n in QL_Constant.REVIEW_STAGE_INDEX) data.SetReviewStage(n, false);
    }

    public void OnClick_CheatReview() { }

    public void OnClick_CheatLocalPush(int sec)
    {
        var connector = TorvaneGames.Notification.MobileNotificationConnector.Instance;
        if (connector == null) return;
        connector.CancelPushMessage(100);
        var k = BF_Util.RandomRange(0, 5);
        var loc = BF_Localization.Instance;
        connector.RegistPushMessage(100, loc.GetTextPopup("Push_Title_" + k), loc.GetTextPopup("Push_Info_" + k), TimeHelper.Now.AddSeconds(sec));
    }

    public void OnClick_CheatSetLanguage(int lang) => BF_Localization.Instance.SetCurrentLanguage(BF_Define.aLanguage[lang]);

    public void OnClick_CheatBandNotice() => BF_PopupManager.Instance.OpenBandNotice(BF_Localization.Instance.GetTextPopup("No_More_Ads_Info"));

    public void OnClick_CheatCheckAppUpdate() => StartCoroutine(nameof(CheckAppUpdate));

    public void OnClick_CheatPopup()
        => BF_PopupManager.Instance.OpenCommon(ePopupType.ButtonType1, BF_Localization.Instance.GetTextCommon("Network_Error"), null, true);
}
