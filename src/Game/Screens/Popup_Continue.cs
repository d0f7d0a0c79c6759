using Engine;

namespace Game.Screens;

/// <summary>
/// The continue offer after a time-out or a loss of all lives. Accepting (a completed rewarded video) gives a
/// time-out 60 s and a life-out every life back, then continues the run; declining ends it through the opener's
/// cancel action.
/// </summary>
public sealed class Popup_Continue : Behaviour
{
    public GameObject? timeOverObj;
    public GameObject? lifeOverObj;

    /// <summary>Watch the video.</summary>
    public Button? btnOk;

    public Button? btnCancel;

    public InGame_Ui? _inGameUi;

    /// <summary>True for a time-out, false for a loss of all lives.</summary>
    public bool _isTimesup;

    public Action? _did;
    public Action? _didCancel;

    private Action? _onSuccessAds;
    private Action? _onFailAds;

    protected override void Awake()
    {
        if (btnOk != null) btnOk.onClick.AddListener(OnClick_Ok);
        if (btnCancel != null) btnCancel.onClick.AddListener(OnClick_Cancel);
    }

    public void Init(InGame_Ui inGameUi)
    {
        _inGameUi = inGameUi;
        SetActive(false);
    }

    public void SetActive(bool active) => gameObject.SetActive(active);

    /// <summary>Shows the offer of one kind; the time scale is left as it is.</summary>
    public void Open(bool isTimesup, Action? did, Action? didCancel)
    {
        SetActive(true);
        // An offer already open keeps its one close action.
        if (!_isOpen) BF_PopupManager.Instance.AddDialogPopup(OnClick_Cancel);
        _isOpen = true;
        _requesting = false;
        _isTimesup = isTimesup;
        _did = did;
        _didCancel = didCancel;
        if (timeOverObj != null) timeOverObj.SetActive(isTimesup);
        if (lifeOverObj != null) lifeOverObj.SetActive(!isTimesup);
        // After a fall the stick is still on: it would lie over the offer and steer a robot that waits. The
        // countdown that resumes the run switches it back on.
        if (!BF_UiManager.IsDestroyed) BF_UiManager.Instance.SetActiveJoystick(false);
    }

    /// <summary>Accepted: a rewarded video; once it completes the run goes on, if it fails the offer stays open.</summary>
    public void OnClick_Ok()
    {
        // One video per offer: a second tap while the first is on its way asks for nothing.
        if (!_isOpen || _requesting) return;
        // Offline no video is asked for, only the network message opens: nothing is on its way, so the button
        // must stay free however that message is closed (its OK, its blind or the back key).
        _requesting = BF_Util.CheckConnectNetwork();
        BF_Sound.Instance.PlayUiButtonSound();
        _onSuccessAds ??= OnSuccessAds;
        _onFailAds ??= OnFailAds;
        MediationHelper.Show(AdKey.RewardedVideo, _onSuccessAds, _onFailAds);
    }

    /// <summary>Declined (button or back key): closed, then the cancel action, or the end of the run.</summary>
    public void OnClick_Cancel()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        SetClose();
        var cancel = _didCancel;
        if (cancel != null) Run(cancel);
        else if (_inGameUi != null) _inGameUi.StopGame();
    }

    public void SetClose()
    {
        _isOpen = false;
        _requesting = false;
        BF_PopupManager.Instance.RemoveDialogPopup(OnClick_Cancel);
        SetActive(false);
        Time.timeScale = 1f;
    }

    /// <summary>The video completed: the continue of this kind is used, the run gets its time or its lives back and goes on.</summary>
    public void OnSuccessAds()
    {
        // A late answer for an offer that was declined meanwhile grants nothing.
        if (!_isOpen) return;
        SetClose();
        AnalyticsHelper.Log(AppEventType.Play_Continue);
        var data = BF_DataManager.Instance;
        if (_isTimesup)
        {
            AnalyticsHelper.Log(AppEventType.AD_Reward_Count_Continue_Timesup);
            data.checkContinueForTimeOver = true;
            var robot = QL_Global.Instance.playerObj;
            if (robot != null) robot.CurrentTime = QL_Constant.CONTINUE_ADD_TIME;
            if (_inGameUi != null)
            {
                _inGameUi.SpawnAddTimeInfo(QL_Constant.CONTINUE_ADD_TIME);
                _inGameUi.CheckRemainTimeNoti(QL_Constant.CONTINUE_ADD_TIME, false);
                switch (data.playerData.selectGameMode)
                {
                    case QL_Enum.ePlayMode.Stage:
                        if (_inGameUi.stageMode != null) _inGameUi.stageMode.UpdateTime(QL_Constant.CONTINUE_ADD_TIME);
                        break;
                    case QL_Enum.ePlayMode.Infinity:
                        if (_inGameUi.infinityMode != null) _inGameUi.infinityMode.UpdateTime(QL_Constant.CONTINUE_ADD_TIME);
                        break;
                }
            }
        }
        else
        {
            AnalyticsHelper.Log(AppEventType.AD_Reward_Count_Continue_Gameover);
            data.checkContinueForLifeOver = true;
            data.remainLife = data.maxLife;
            if (_inGameUi != null && _inGameUi.lifeInfo != null) _inGameUi.lifeInfo.SetLife(data.remainLife);
        }
        BF_Sound.Instance.PlayNowBgm();
        var did = _did;
        if (did != null) Run(did);
    }

    /// <summary>The video did not complete: the offer stays open.</summary>
    public void OnFailAds() => _requesting = false;

    private bool _isOpen;
    private bool _requesting;

    /// <summary>True from the open until the offer closes.</summary>
    public bool IsOpen => _isOpen;

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
