/*
 * Drives the title from one entry, Start1, which runs on each enable: it releases the start latch,
 * then runs SetInit, CheckCrossPromotion and CheckLogin one after another. The ways into a run
 * share the latch _isStarting, so a second tap or a late video answer cannot start another. Slow
 * work (version check, promotion request, sign-in) runs in coroutines or a task and reports back
 * through flags and buttons. The life row and stage strip are drawn from BF_DataManager: a parent
 * hands each child its index, and the child reads its own values and redraws only when asked.
 */
using System.Collections;
using Engine;
using TorvaneGames;
using TorvaneGames.Server;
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

    /// <summary>
    /// Real seconds the version check may hold the back key and its loading cover before both are
    /// given back.
    /// </summary>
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
    /// <summary>
    /// True once the version check has been given up. The check itself keeps waiting, and this flag
    /// stops its late answer from opening the update popup.
    /// </summary>
    public bool isPassAppUpdate;
    /// <summary>
    /// Latch of this component only; TitlePlatformDuties keeps its own for the whole engine, so a
    /// new title screen still registers nothing twice.
    /// </summary>
    public bool isSetLocalPush;

    // A run is on its way (start pressed, or a video asked for one): a second tap starts nothing.
    private bool _isStarting;

    // The pending sign-in check; hiding the screen cancels it.
    private CancellationTokenSource? _loginCheck;

    /// <summary>True while a start has been asked for and the run has not begun; cleared by the next show.</summary>
    public bool IsStarting => _isStarting;

    /// <summary>
    /// Listeners are added here and not in Start1, which runs on each enable and would add them
    /// again, so that one tap would run its handler several times.
    /// </summary>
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
        // The token ends the wait; clearing the field is what lets the next show start a fresh
        // check, because CheckLogin starts none while it is set.
        _loginCheck.Cancel();
        _loginCheck = null;
    }

    public void Start1()
    {
        // Released first: the screen is back, so the earlier start is over. Left set, it would
        // make the start buttons ignore every tap.
        _isStarting = false;
        if (!BF_UiManager.IsDestroyed) BF_UiManager.Instance.ExtendScreenFullSize(gameObject);
        if (skillzBlind != null) skillzBlind.SetActive(false);
        // Each duty on its own: one that fails must not keep the others from running.
        Guard(SetInit, nameof(SetInit));
        Guard(CheckCrossPromotion, nameof(CheckCrossPromotion));
        if (btnLeaderboard != null) btnLeaderboard.gameObject.SetActive(true);
        Guard(CheckLogin, nameof(CheckLogin));
    }

    /// <summary>
    /// Covers only what the duty does before it returns. An exception inside a task the duty left
    /// running goes to that task and not to this catch.
    /// </summary>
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

    /// <summary>
    /// Everything is hidden first, the child panels are initialised while hidden, and only then are
    /// the title and its buttons shown. Popups that open by themselves come last, since they need
    /// their Init to have run.
    /// </summary>
    public void SetInit()
    {
        var sound = BF_Sound.Instance;
        sound.SetBusVolume(nameof(BF_Enum.eSound.BusBgm), sound.LoadBgmValue());
        sound.SetBusVolume(nameof(BF_Enum.eSound.BusEffect), sound.LoadEffectValue());
        // The voice bus has no value of its own here; it follows the effect volume.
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
        // Read before the flag is cleared below, because the log at the end still needs to know
        // whether this was the first show.
        var firstTitle = data.IsFirstTitleForBand;
        if (data.IsFirstTitleForBand)
        {
            data.IsFirstTitleForBand = false;
            SetAdsBand();
        }
        Show(loadingObj, false);
        // Set when the last run came from the stage list, so the player lands there again.
        // LoadData clears it for a run begun with the start buttons.
        if (data.playFromStageSelect && popupStage != null) popupStage.Open();
        CheckReview();
        if (data.IsCheckAppUpdate)
        {
            // Cleared before the check starts, so later shows do not check again even if this one
            // is given up.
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
        // Not awaited: the task waits until the ads have been preloaded, however long that takes,
        // and the title must not wait with it.
        _ = MediationHelper.DestroyBannerAsync();
    }

    /// <summary>
    /// Once a request has finished, the button just follows whether the connector is usable. Before
    /// that it stays hidden, and a request starts only with a connector and a network. Offline the
    /// loaded flag stays false, so the next show tries again.
    /// </summary>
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
        // Set when the request ends, whatever it brought; from then on each show takes the short
        // branch of CheckCrossPromotion and sends no request.
        BF_DataManager.Instance.IsLoadedCrossPromotion = true;
    }

    /// <summary>
    /// Waits for the services, signs in when needed and makes the leaderboard button usable. One check at a
    /// time: a call while one is pending starts none, and hiding the screen ends it.
    /// </summary>
    public void CheckLogin()
    {
        // Done before the pending test, so the button is off during a check no matter who asked
        // for it; OnLeaderboardReady turns it on again.
        if (btnLeaderboard != null) btnLeaderboard.interactable = false;
        if (_loginCheck != null) return;
        // Stored before the call below, because with the services already started the check can
        // report ready before that call returns, and OnLeaderboardReady then clears the field.
        // Assigned afterwards, the field would stay set and block later checks.
        _loginCheck = new CancellationTokenSource();
        _onLeaderboardReady ??= OnLeaderboardReady;
        TitlePlatformDuties.CheckLogin(_onLeaderboardReady, _loginCheck.Token).Forget();
    }

    /// <summary>
    /// Created on the first check and reused by later ones.
    /// </summary>
    private Action<bool>? _onLeaderboardReady;

    /// <summary>
    /// Ready means that the services have started, not that the player is signed in:
    /// TitlePlatformDuties reports it before it asks for a sign-in. The first call, with false,
    /// needs no work because CheckLogin has already disabled the button.
    /// </summary>
    private void OnLeaderboardReady(bool ready)
    {
        if (!ready) return;
        // Cleared before the early return below, so the finished check never counts as pending.
        _loginCheck = null;
        // The answer comes after a wait of unknown length, so the screen may be gone by then.
        if (IsDestroyed || btnLeaderboard == null) return;
        btnLeaderboard.gameObject.SetActive(true);
        btnLeaderboard.interactable = true;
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

    /// <summary>
    /// Asks only when the next stage equals an entry of the review list. With a list of 10 and 20,
    /// for example, next stage 10 asks once, while 11 asks nothing even if 10 was missed. One call
    /// makes at most one request.
    /// </summary>
    public void CheckReview()
    {
        var next = BF_DataManager.Instance.playerData.GetNextStageIndex();
        var data = BF_DataManager.Instance;
        foreach (var n in QL_Constant.REVIEW_STAGE_INDEX)
        {
            if (n != next || data.GetReviewStage(n)) continue;
            // With this flag set nothing is requested, and the stage is left unmarked.
            if (data.CheckAppReview) return;
            // Marked before the request, so coming back to the title with the same next stage does
            // not ask again.
            data.SetReviewStage(n, true);
            StoreReview.Request();
            return;
        }
    }

    /// <summary>
    /// Takes the back key and shows the loading cover, then races the server check against
    /// GiveUpCheckAppUpdate. An answer after 1 second stops the timer and may open the update
    /// popup; one after 4 seconds finds isPassAppUpdate set by the timer at 3 and opens nothing.
    /// </summary>
    public IEnumerator CheckAppUpdate()
    {
        BF_PopupManager.Instance.IsActiveBackKey = false;
        Show(loadingCheckAppUpdateObj, true);
        isPassAppUpdate = false;
        // Unscaled: a stopped game time must not keep the back key off.
        StopCoroutine(nameof(GiveUpCheckAppUpdate));
        // Started by name so that the stops by name, above and after the answer, can find it. The
        // stop above ends a timer left from an earlier check, which would otherwise cut this one
        // short.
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

    /// <summary>
    /// Hands the screen back without stopping CheckAppUpdate, which may still end later and then
    /// repeats the same two steps harmlessly.
    /// </summary>
    public void Invoke_PassCheckAppUpdate()
    {
        isPassAppUpdate = true;
        BF_PopupManager.Instance.IsActiveBackKey = true;
        Show(loadingCheckAppUpdateObj, false);
    }

    public void OnClick_Start()
    {
        if (_isStarting) return;
        // Cleared because an earlier start may have left it set, and this start comes without the
        // buff.
        BF_DataManager.Instance.isStartBuffLife = false;
        StartGame();
    }

    /// <summary>
    /// The latch is only tested here and not taken: a video that never plays must leave the plain
    /// start button working. MediationHelper.Show itself ignores a second request while one is
    /// running.
    /// </summary>
    public void OnClick_StartBuffLife()
    {
        if (_isStarting) return;
        BF_Sound.Instance.PlayUiButtonSound();
        MediationHelper.Show(AdKey.RewardedVideo, SuccessAds, FailAds);
    }

    /// <summary>
    /// Runs when the video request completes, whatever its result. By then the player may have
    /// pressed start or left the title; in both cases the answer is dropped, with no buff and no
    /// second start.
    /// </summary>
    public void SuccessAds()
    {
        if (_isStarting || !isActiveAndEnabled) return;
        AnalyticsHelper.Log(AppEventType.AD_Reward_Count_Fever);
        BF_DataManager.Instance.isStartBuffLife = true;
        StartGame();
    }

    /// <summary>
    /// Nothing to undo: the tap changed no state, and MediationHelper has already told the player
    /// why.
    /// </summary>
    public void FailAds() { }

    public void StartGame()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        LoadData();
    }

    public void LoadData()
    {
        // Taken before anything else, so a tap or video answer arriving from here on is refused.
        _isStarting = true;
        BF_Sound.Instance.StopNowBgm();
        var data = BF_DataManager.Instance;
        data.playFromStageSelect = false;
        // The start buttons play the next stage, replacing a choice left from the stage list.
        data.playerData.SelectStage = data.playerData.GetNextStageIndex();
        Show(skillzBlind, true);
        SkillzGameController.Instance.ToGame();
    }

    /// <summary>A start from the stage list: the latch and the cover as for the start button.</summary>
    public bool BeginStart()
    {
        // False tells the caller to stop. On true the caller goes on itself: this method neither
        // selects a stage nor enters the run.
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

    /// <summary>
    /// Checks in order: network, game service, sign-in. A signed-out player gets the sign-in
    /// instead, and its success only runs CheckLogin, so the board opens with another tap.
    /// </summary>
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

    /// <summary>
    /// Shows the error message itself, so on false a caller only has to return.
    /// </summary>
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

    /// <summary>
    /// With the count at 0 the rebuilt row shows the ad slot empty and tappable again.
    /// </summary>
    public void OnClick_CheatResetAdsLife()
    {
        BF_DataManager.Instance.AdsLife = 0;
        if (titleLifeInfo != null) titleLifeInfo.Reset();
    }

    /// <summary>
    /// Clears the general flag and each stage's mark, as either would keep CheckReview silent. The
    /// request itself comes with the next show, if the next stage is a review stage.
    /// </summary>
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
        // The same id is cancelled before it is registered, so repeated taps do not pile up
        // notifications.
        connector.CancelPushMessage(100);
        // One draw serves both texts, so title and body belong together.
        var k = BF_Util.RandomRange(0, 5);
        var loc = BF_Localization.Instance;
        connector.RegistPushMessage(100, loc.GetTextPopup("Push_Title_" + k), loc.GetTextPopup("Push_Info_" + k), TimeHelper.Now.AddSeconds(sec));
    }

    /// <summary>
    /// The number is an index into BF_Define.aLanguage and must lie within it.
    /// </summary>
    public void OnClick_CheatSetLanguage(int lang) => BF_Localization.Instance.SetCurrentLanguage(BF_Define.aLanguage[lang]);

    public void OnClick_CheatBandNotice() => BF_PopupManager.Instance.OpenBandNotice(BF_Localization.Instance.GetTextPopup("No_More_Ads_Info"));

    /// <summary>
    /// Runs the check even when IsCheckAppUpdate has already been used up.
    /// </summary>
    public void OnClick_CheatCheckAppUpdate() => StartCoroutine(nameof(CheckAppUpdate));

    public void OnClick_CheatPopup()
        => BF_PopupManager.Instance.OpenCommon(ePopupType.ButtonType1, BF_Localization.Instance.GetTextCommon("Network_Error"), null, true);
}

/// <summary>The life row: one slot per kind of life, four shown.</summary>
public sealed class Title_LifeInfo : Behaviour
{
    /// <summary>
    /// The position decides the kind of life, as the index is cast to eLifeType in
    /// Title_Life.SetData; reordering the entries changes what each slot shows.
    /// </summary>
    public Title_Life?[] titleLife = [];
    public Title_Ui? _titleUi;
    public int viewCount;

    public void Init(Title_Ui titleUi)
    {
        _titleUi = titleUi;
        Reset();
    }

    // Not the engine's editor callback: the row is rebuilt only when the screen asks.
    public new void Reset()
    {
        viewCount = 4;
        for (var i = 0; i < titleLife.Length; i++)
        {
            var slot = titleLife[i];
            if (slot == null) continue;
            // Slots from index 4 on are hidden and get no data; the first four are filled from the
            // current values.
            slot.SetActive(i < viewCount);
            if (i < viewCount) slot.SetData(this, i);
        }
    }
}

/// <summary>One slot of the life row; the ad slot, when empty, fills after a rewarded video.</summary>
public sealed class Title_Life : Behaviour
{
    public Image? imageLife;
    public GameObject? adsObj;
    public GameObject? inAppObj;
    public Button? btn;
    public Title_LifeInfo? _titleLifeInfo;
    public QL_Enum.eLifeType lifeType;

    protected override void Awake()
    {
        if (btn != null) btn.onClick.AddListener(OnClick_Btn);
    }

    /// <summary>
    /// Redraws the slot from scratch. Both icons are hidden first, so a case turns on only what it
    /// needs and nothing stays from the last draw.
    /// </summary>
    public void SetData(Title_LifeInfo lifeInfo, int index)
    {
        _titleLifeInfo = lifeInfo;
        SetActive(true);
        if (adsObj != null) adsObj.SetActive(false);
        if (inAppObj != null) inAppObj.SetActive(false);
        lifeType = (QL_Enum.eLifeType)index;
        var adsLife = BF_DataManager.Instance.AdsLife;
        switch (lifeType)
        {
            case QL_Enum.eLifeType.DEFAULT:
                ShowLife(true);
                SetInteractable(false);
                break;
            // With AdsLife 0 the life image is hidden, the ad icon shows and the button works;
            // with 1 it is the other way round, so a filled slot cannot ask for another video.
            case QL_Enum.eLifeType.ADS:
                ShowLife(adsLife > 0);
                if (adsObj != null) adsObj.SetActive(adsLife == 0);
                SetInteractable(adsLife == 0);
                break;
            // Drawn as a full life with no action, the same as the default slot.
            case QL_Enum.eLifeType.INAPP1:
            case QL_Enum.eLifeType.INAPP2:
                ShowLife(true);
                SetInteractable(false);
                break;
        }
    }

    private void ShowLife(bool shown)
    {
        if (imageLife != null) imageLife.gameObject.SetActive(shown);
    }

    public bool IsActive() => gameObject.activeSelf;

    public void SetActive(bool active) => gameObject.SetActive(active);

    public void SetInteractable(bool interactable)
    {
        if (btn != null) btn.interactable = interactable;
    }

    public void OnClick_Btn()
    {
        // The handler is attached for each kind of slot, but only the ad slot has something to
        // offer.
        if (lifeType != QL_Enum.eLifeType.ADS) return;
        MediationHelper.Show(AdKey.RewardedVideo, SuccessAds, FailAds);
    }

    /// <summary>
    /// Sets the count to 1 instead of adding, so a repeated answer cannot stack lives. The value is
    /// stored before Reset, because the redraw reads it back.
    /// </summary>
    public void SuccessAds()
    {
        AnalyticsHelper.Log(AppEventType.AD_Reward_Count_Life);
        BF_DataManager.Instance.AdsLife = 1;
        if (_titleLifeInfo != null) _titleLifeInfo.Reset();
    }

    /// <summary>
    /// The slot stays empty and tappable, so the player can simply try again.
    /// </summary>
    public void FailAds() { }
}

/// <summary>The stage strip: the group of five stages that holds the next one.</summary>
public sealed class Title_StageInfo : Behaviour
{
    public Title_StageItem?[] stageItems = [];

    public void Init()
    {
        var next = BF_DataManager.Instance.playerData.GetNextStageIndex();
        // Rounds down to a multiple of five: next stage 7 gives 7 - 2 = 5, so five cells show 5 to
        // 9; next stage 10 gives 10 and starts a new group.
        var first = next - next % 5;
        for (var i = 0; i < stageItems.Length; i++)
        {
            var item = stageItems[i];
            if (item == null) continue;
            var stage = first + i;
            // A layout with more cells than the group must not address stages past the last.
            item.gameObject.SetActive(stage < QL_Constant.MAX_STAGE);
            // The strip only displays: its cells are no buttons and get no action.
            if (stage < QL_Constant.MAX_STAGE) item.SetData(stage, false, null);
        }
    }
}

/// <summary>A stage cell: its state background, stars, number or lock, the next-stage marker and its button.</summary>
public sealed class Title_StageItem : Behaviour
{
    /// <summary>Backgrounds in order: cleared, open, locked.</summary>
    public Image?[] imageBg = [];
    public GameObject? starObj;
    public Image?[] imageStar = [];
    public Text? textStage;
    public Image? imageLock;
    public GameObject? nowObj;
    public Button? btnSelect;
    /// <summary>
    /// What a tap runs; null in the title strip. SetData replaces it, so a cell can be filled again
    /// without adding another listener.
    /// </summary>
    public Action? _did;

    /// <summary>The stage shown, counted from 0.</summary>
    public int StageIndex { get; private set; } = -1;

    protected override void Awake()
    {
        if (btnSelect != null) btnSelect.onClick.AddListener(OnClick_Select);
    }

    /// <summary>
    /// Fills the cell from the saved stage data. isButton separates the two uses: true makes an
    /// unlocked cell selectable, false makes it a display cell that may carry the next-stage
    /// marker.
    /// </summary>
    public void SetData(int stageIndex, bool isButton, Action? did)
    {
        _did = did;
        StageIndex = stageIndex;
        if (textStage != null) textStage.text = BF_Util.GetDisplayStage(stageIndex);
        var stage = BF_DataManager.Instance.playerData.GetStageData(stageIndex);
        var status = stage.status;
        var locked = status == BF_Enum.eStageStatus.Lock;
        Show(0, status == BF_Enum.eStageStatus.Clear);
        Show(1, status == BF_Enum.eStageStatus.Open);
        Show(2, locked);
        if (textStage != null) textStage.gameObject.SetActive(!locked);
        if (imageLock != null) imageLock.gameObject.SetActive(locked);
        if (starObj != null) starObj.SetActive(!locked);
        // The first starCount images are on: with 2 stars of 3, indexes 0 and 1 show and 2 is
        // hidden. Each image is set both ways, so a reused cell keeps no old star.
        for (var k = 0; k < imageStar.Length; k++)
        {
            var star = imageStar[k];
            if (star != null) star.gameObject.SetActive(k < stage.starCount);
        }
        // Indexes count from 0, so the last stage is MAX_STAGE - 1.
        var last = stageIndex + 1 == QL_Constant.MAX_STAGE;
        // The marker sits on an open stage. When the last stage is cleared no open one follows, so
        // it stays there. Selectable cells never show it.
        if (nowObj != null)
            nowObj.SetActive(!isButton && (status == BF_Enum.eStageStatus.Open || (status == BF_Enum.eStageStatus.Clear && last)));
        if (btnSelect != null) btnSelect.interactable = isButton && !locked;
    }

    private void Show(int i, bool active)
    {
        // A layout with fewer backgrounds than the three states simply shows none for the missing
        // ones.
        if (i >= imageBg.Length) return;
        var bg = imageBg[i];
        if (bg != null) bg.gameObject.SetActive(active);
    }

    public void OnClick_Select() => _did?.Invoke();
}
