using System.Globalization;
using Engine;
using TorvaneGames;

namespace Game.Gameplay;

/// <summary>
/// The in-game screen and the facade through which a run is reported: the robot reports time, distance, score,
/// lives, block effects and the ends of the run; the popups drive its status. It holds the status machine, the
/// clock notices and low-time warning, the Go, closing and game-over animations, the fail and success roads,
/// the pause button and back key, the fly-heart, the item-block text art, the gyroscope switch and a developer
/// panel.
/// </summary>
public class InGame_Ui : IBaseUi
{
    private const string LabelPlayScore = "Text_PlayScore";
    private const string LabelStageInfo = "StageInfo";
    private const string LabelCheatNoDie = "Text_CheatNoDie";
    private const string LabelCheatTime = "Text_CheatTimeControll";
    private const int LastStageIndex = QL_Constant.MAX_STAGE - 1;

    public GameObject? commonObj;
    public InGame_Ui_StageMode? stageMode;
    public InGame_Ui_InfinityMode? infinityMode;
    public InGame_PopupPause? popupPause;
    public InGame_PopupResult? popupResult;
    public Popup_Continue? popupContinue;
    public Button? btnPause;

    /// <summary>Parent of the pooled add-time labels.</summary>
    public Transform? addTimeParent;

    public InGame_Combo? _combo;
    public InGame_JetProgress? _JetProgress;

    /// <summary>The stage number, counted from 1.</summary>
    public Text? textGoalStage;

    /// <summary>The stage banner, shown by scaling its height between 0 and 1.</summary>
    public Transform? stageNameParent;

    public Text? textStage;
    public TweenAnimation?[] readyTextAni = Array.Empty<TweenAnimation?>();
    public TweenAnimation? goAni;
    public TweenAnimation? theEndAni;
    public InGame_RestartCount? restartCount;

    /// <summary>Full-screen black cover.</summary>
    public GameObject? blackBlindObj;

    /// <summary>The item-block text art's animation, on the art's object, which has a canvas group.</summary>
    public TweenAnimation? itemblockTextEffectAni;

    public Image? imageItemblockTextEffect;
    public TweenAnimation? timeWarningAni;
    public InGame_RemainTimeNoti? remainTimeNoti;
    public TweenAnimation? gameOverAni;
    public InGame_LifeInfo? lifeInfo;
    public GameObject? flyAddLifeObj;
    public ParticleSystem? particleFlyAddLife;
    public TorvaneBandAds? torvaneBandAds;

    /// <summary>The developer panel, hidden from <see cref="Init"/> on.</summary>
    public GameObject? cheatObj;

    public Text? textCheatAccelMaxValue;
    public Text? textCheatAccelNowValue;

    /// <summary>The intro's ready texts have started (set by the scene controller, cleared by <see cref="Init"/>).</summary>
    public bool isReadyAni;

    public eInGameStatus nowStatus;

    /// <summary>The 30 s notice is used up.</summary>
    public bool isRemainTimeNoti30;

    /// <summary>The 10 s notice is used up.</summary>
    public bool isRemainTimeNoti10;

    /// <summary>The low-time warning is playing.</summary>
    public bool isTimeWarning;

    /// <summary>Step events of the warning animation since it started.</summary>
    public int warningAniOnStepCount;

    /// <summary>Developer switch: life losses ignored.</summary>
    public bool isCheatNoDie;

    /// <summary>Developer switch: clock stopped.</summary>
    public bool isCheatStopTime;

    /// <summary>The run values, taken by <see cref="Init"/>.</summary>
    public BF_DataManager? data;

    /// <summary>The map manager's developer status text, last handed over.</summary>
    public string stageInfo = "";

    private Action? _backHandler;

    // ---- creation, enabling, destruction ------------------------------------------------------------------------

    protected override void Awake()
    {
        InitInternalButton();
        InitInternalLabel();
        InitInternalSprite();
        if (btnPause != null) btnPause.onClick.AddListener(OnBtnPause);
        // Made here, not in play: the item texts' art (built at its first load) and room for the pool's four
        // preloaded time labels under the clock.
        foreach (var path in s_itemArtPaths)
            if (path != null) Resources.Load<Sprite>(path);
        if (addTimeParent != null) addTimeParent.EnsureChildCapacity(4);
    }

    protected override void OnEnable()
    {
        if (BF_UiManager.IsDestroyed) return;
        _backHandler ??= BtnDidBack;
        BF_UiManager.Instance.m_didBack += _backHandler;
    }

    protected override void OnDisable()
    {
        if (_backHandler == null || BF_UiManager.IsDestroyed) return;
        BF_UiManager.Instance.m_didBack -= _backHandler;
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus) OnBtnPause();
    }

    // ---- the run --------------------------------------------------------------------------------------------------

    /// <summary>Prepares the screen for a run: popups, widgets, lives, status Ready, run values reset, score 0.</summary>
    public void Init()
    {
        SetActive(cheatObj, false);
        data = BF_DataManager.Instance;
        BF_PopupManager.Instance.IsActiveBackKey = true;

        if (popupPause != null)
        {
            popupPause.inGameUi = this;
            popupPause.SetActive(false);
        }
        if (popupResult != null) popupResult.Init(this);
        if (popupContinue != null) popupContinue.Init(this);
        if (restartCount != null)
        {
            restartCount._inGameUi = this;
            restartCount.SetActive(false);
        }

        StopTimeWarning();

        SetActive(blackBlindObj, true);
        SetActive(commonObj, true);
        if (stageMode != null) stageMode.gameObject.SetActive(false);
        if (infinityMode != null) infinityMode.gameObject.SetActive(false);
        if (remainTimeNoti != null) remainTimeNoti.SetActive(false);
        if (_combo != null) _combo.SetActive(false);
        if (_JetProgress != null) _JetProgress.SetActive(false, 0f);
        isRemainTimeNoti30 = false;
        isRemainTimeNoti10 = false;
        SetItemArtAlpha(0f);
        if (torvaneBandAds != null) torvaneBandAds.SetActive(false);

        var sound = BF_Sound.Instance;
        sound.SetBusVolume(nameof(BF_Enum.eSound.BusBgm), sound.LoadBgmValue(false));
        var effect = sound.LoadEffectValue(false);
        sound.SetBusVolume(nameof(BF_Enum.eSound.BusEffect), effect);
        sound.SetBusVolume(nameof(BF_Enum.eSound.BusVoice), effect);

        data.PlayCount = (int)Math.Min((long)data.PlayCount + 1, int.MaxValue - 1);

        FillLives();

        SetActive(flyAddLifeObj, false);
        isReadyAni = false;
        foreach (var ready in readyTextAni)
            if (ready != null) ready.gameObject.SetActive(false);
        SetActive(goAni, false);
        SetActive(theEndAni, false);
        SetActive(gameOverAni, false);

        SetJoystick(false);
        SetStatus(eInGameStatus.Ready);
        data.InitInstanceData();
        SetPlayScore(0);
        SetActive(commonObj, false);
        if (textGoalStage != null)
            textGoalStage.text = (data.playerData.SelectStage + 1).ToString(CultureInfo.CurrentCulture);

        isCheatNoDie = false;
        isCheatStopTime = false;
        SetLabel(LabelCheatNoDie, "죽음");
        SetLabel(LabelCheatTime, "Time Active");
    }

    public eInGameStatus GetStatus() => nowStatus;

    /// <summary>The status machine; the pause button shows exactly in Play.</summary>
    public void SetStatus(eInGameStatus status, bool isClear = false)
    {
        nowStatus = status;
        if (btnPause != null) btnPause.gameObject.SetActive(status == eInGameStatus.Play);
        switch (status)
        {
            case eInGameStatus.Fail:
                PlayGameOverAni();
                break;
            case eInGameStatus.Success:
                FlyShipAway();
                if (Data.playerData.SelectStage == LastStageIndex && !Data.CheckTheEnd)
                {
                    Data.CheckTheEnd = true;
                    Invoke(nameof(PlayTheEnd), 2f);
                }
                else
                {
                    Invoke(nameof(SetSuccess), 1.5f);
                }
                break;
            case eInGameStatus.ReStart:
                NewRun();
                if (!QL_MapManager3.IsDestroyed) QL_MapManager3.Instance.Restart();
                break;
            case eInGameStatus.NextMap:
                NewRun();
                if (!QL_MapManager3.IsDestroyed) QL_MapManager3.Instance.StartNextMap();
                break;
        }
    }

    /// <summary>
    /// A retry or the next stage is a new run: the run values start over, and so do the lives and the clock
    /// notices (the run before may have used them up).
    /// </summary>
    private void NewRun()
    {
        Data.InitInstanceData();
        SetPlayScore(0);
        FillLives();
        isRemainTimeNoti30 = false;
        isRemainTimeNoti10 = false;
        StopTimeWarning();
    }

    private void FillLives()
    {
        var d = Data;
        d.SetMaxLife();
        d.remainLife = d.maxLife;
        if (lifeInfo != null) lifeInfo.Init(d.remainLife);
    }

    /// <summary>
    /// Shows and plays the game-over animation. Its start event plays the game-over sound; a tween raises that
    /// event once, and the pooled screen serves run after run, so a tween that was built is built anew first.
    /// </summary>
    private void PlayGameOverAni()
    {
        if (gameOverAni == null) return;
        gameOverAni.gameObject.SetActive(true);
        if (gameOverAni.tween != null)
        {
            foreach (var a in gameOverAni.GetComponents<TweenAnimation>()) a.CreateTween();
        }
        gameOverAni.DORewindAll();
        gameOverAni.DOPlayAll();
    }

    /// <summary>The ship, with the robot in its seat, rises 15 units over 2 s.</summary>
    private void FlyShipAway()
    {
        var robot = QL_Global.Instance.playerObj;
        if (robot == null) return;
        var height = robot.transform.position.y + 15f;
        var ship = QL_MapManager3.IsDestroyed ? null : QL_MapManager3.Instance.SpaceShipObj;
        if (ship != null) ship.TweenLocalMoveY(height, 2f);
        else Debug.LogWarning("The stage has no goal ship to fly away.");
        robot.transform.TweenLocalMoveY(height, 2f);
    }

    /// <summary>The closing animation after the first clear of the last stage; the result follows 3 s later.</summary>
    public void PlayTheEnd()
    {
        if (theEndAni != null)
        {
            theEndAni.gameObject.SetActive(true);
            theEndAni.DORewindAll();
            theEndAni.DOPlayAll();
        }
        Invoke(nameof(SetSuccess), 3f);
    }

    public void SetSuccess()
    {
        if (popupResult != null) popupResult.SetResult(true, true);
    }

    /// <summary>After a time-out or a life-out: the continue offer, once per kind and run, else the fail.</summary>
    public void SetGameOver(bool isTimeOver)
    {
        var used = isTimeOver ? Data.checkContinueForTimeOver : Data.checkContinueForLifeOver;
        var robot = QL_Global.Instance.playerObj;
        if (used || popupContinue == null || robot == null)
        {
            SetStatus(eInGameStatus.Fail);
            return;
        }
        Action did = isTimeOver ? robot.ContinueGameFromTimeOver : robot.ContinueGameFromBomb;
        popupContinue.Open(isTimeOver, did, SetFail);
    }

    public void SetFail() => SetStatus(eInGameStatus.Fail);

    /// <summary>Ends a failed run and goes back to the title.</summary>
    public void StopGame()
    {
        AnalyticsHelper.Log(AppEventType.Play_Fail);
        FailAndGoTitle();
    }

    public void FailAndGoTitle()
    {
        StopTimeWarning();
        var robot = QL_Global.Instance.playerObj;
        if (robot != null) robot.SetEndGameFromPause();
        SetActiveModeUi(false, 0f, 0f);
        SetStatus(eInGameStatus.Wait);
        SkillzGameController.Instance.EndMatch(0, 0);
    }

    // ---- reports from the robot -------------------------------------------------------------------------------

    /// <summary>Each physics step of normal play: the clock, the two notices and the low-time warning.</summary>
    public void UpdateTime(float time)
    {
        if (time < 0.1f) StopTimeWarning();
        if (nowStatus != eInGameStatus.Play) return;
        var d = Data;
        d.remainTime = time;
        var mode = d.playerData.selectGameMode;
        if (mode == QL_Enum.ePlayMode.Infinity)
        {
            if (infinityMode != null) infinityMode.UpdateTime(time);
            return;
        }
        if (mode != QL_Enum.ePlayMode.Stage) return;
        if (!isRemainTimeNoti30 && time <= QL_Constant.REMAIN_TIME_NOTI_30)
        {
            isRemainTimeNoti30 = true;
            if (remainTimeNoti != null) remainTimeNoti.PlayAni((int)QL_Constant.REMAIN_TIME_NOTI_30);
        }
        else if (!isRemainTimeNoti10 && time <= QL_Constant.REMAIN_TIME_NOTI_10)
        {
            isRemainTimeNoti10 = true;
            if (remainTimeNoti != null) remainTimeNoti.PlayAni((int)QL_Constant.REMAIN_TIME_NOTI_10);
        }
        if (!isTimeWarning && time <= QL_Constant.WARNING_TIME)
        {
            isTimeWarning = true;
            if (timeWarningAni != null) timeWarningAni.DOPlayAll();
        }
        if (stageMode != null) stageMode.UpdateTime(time);
    }

    public void UpdateDistance(float distance)
    {
        var d = Data;
        d.playDistance = distance;
        switch (d.playerData.selectGameMode)
        {
            case QL_Enum.ePlayMode.Stage:
                if (stageMode != null) stageMode.UpdateDistance(distance);
                break;
            case QL_Enum.ePlayMode.Infinity:
                if (infinityMode != null) infinityMode.UpdateDistance(distance);
                break;
        }
    }

    public void AddPlayScore(int add)
    {
        Data.playScore += add;
        SetPlayScore();
    }

    public void SetPlayScore(int score)
    {
        Data.playScore = score;
        SetPlayScore();
    }

    /// <summary>The score label, with thousands separators.</summary>
    public void SetPlayScore()
    {
        Span<char> shown = stackalloc char[32];
        if (Data.playScore.TryFormat(shown, out var n, "#,0", CultureInfo.CurrentCulture))
            SetLabel(LabelPlayScore, KeptTexts.Keep(shown[..n]));
        else
            SetLabel(LabelPlayScore, string.Create(CultureInfo.CurrentCulture, $"{Data.playScore:#,0}"));
    }

    public void SetHeart(int nowHeartCount, int addedCount)
    {
        if (lifeInfo != null) lifeInfo.SetLife(nowHeartCount);
    }

    public void SetTimeWarning(bool isWarning)
    {
        if (!isWarning)
        {
            StopTimeWarning();
            return;
        }
        isTimeWarning = true;
        if (timeWarningAni != null) timeWarningAni.DOPlayAll();
    }

    private void StopTimeWarning()
    {
        isTimeWarning = false;
        warningAniOnStepCount = 0;
        if (timeWarningAni != null) timeWarningAni.DORewindAll();
    }

    /// <summary>After a change of the remaining time: time taken uses the notices up, time added re-arms them.</summary>
    public void CheckRemainTimeNoti(float remainTime, bool isSub)
    {
        if (isSub)
        {
            if (remainTime < QL_Constant.REMAIN_TIME_NOTI_10)
            {
                isRemainTimeNoti30 = true;
                isRemainTimeNoti10 = true;
            }
            else if (remainTime < QL_Constant.REMAIN_TIME_NOTI_30)
            {
                isRemainTimeNoti30 = true;
            }
            return;
        }
        if (remainTime > QL_Constant.REMAIN_TIME_NOTI_30)
        {
            isRemainTimeNoti30 = false;
            isRemainTimeNoti10 = false;
        }
        else if (remainTime > QL_Constant.REMAIN_TIME_NOTI_10)
        {
            isRemainTimeNoti10 = false;
        }
    }

    /// <summary>A pooled "AddTimeInfo" label under the clock.</summary>
    public void SpawnAddTimeInfo(float add)
    {
        var inst = BF_PoolManager.Instance.SpawnUi("AddTimeInfo");
        if (inst == null) return;
        if (addTimeParent != null) inst.SetParent(addTimeParent, false);
        inst.localPosition = Vector3.zero;
        inst.localScale = Vector3.one;
        var label = inst.GetComponent<InGame_AddTime>();
        if (label != null) label.PlayAni((int)add);
    }

    /// <summary>The item-block text art "Ui/{name}" at its native size, with its animation.</summary>
    public void SetItemBlockTextEffectAni(QL_Enum.eItemBlockTextEffect type)
    {
        if (imageItemblockTextEffect != null)
        {
            imageItemblockTextEffect.sprite = Resources.Load<Sprite>(ItemArtPath(type));
            imageItemblockTextEffect.SetNativeSize();
        }
        if (itemblockTextEffectAni == null) return;
        itemblockTextEffectAni.DORewindAll();
        itemblockTextEffectAni.DOPlayAll();
    }

    // The item texts' sprite paths by value, made once for the process.
    private static readonly string?[] s_itemArtPaths = ItemArtPaths();

    private static string?[] ItemArtPaths()
    {
        var values = Enum.GetValues<QL_Enum.eItemBlockTextEffect>();
        var paths = new string?[values.Max(v => (int)v) + 1];
        foreach (var v in values)
            if ((int)v >= 0) paths[(int)v] = "Ui/" + v;
        return paths;
    }

    private static string ItemArtPath(QL_Enum.eItemBlockTextEffect type)
        => (uint)type < (uint)s_itemArtPaths.Length && s_itemArtPaths[(int)type] is { } kept ? kept : "Ui/" + type;

    /// <summary>A heart flies from the combo score to the life slot the next life fills; nothing while the lives are full.</summary>
    public void PlayFlyAddLife(Transform? fromParent)
    {
        var d = Data;
        if (d.remainLife == d.maxLife || flyAddLifeObj == null) return;
        var heart = flyAddLifeObj.transform;
        if (_combo != null && _combo.textComboScore != null) heart.position = _combo.textComboScore.transform.position;
        flyAddLifeObj.SetActive(true);
        if (particleFlyAddLife != null) particleFlyAddLife.Play();
        var slots = lifeInfo != null ? lifeInfo.lifeObj : Array.Empty<GameObject?>();
        var slot = d.remainLife >= 0 && d.remainLife < slots.Length ? slots[d.remainLife] : null;
        var to = slot != null ? slot.transform.position : heart.position;
        heart.TweenMove(to, 0.5f).OnComplete(OnCompleteFlyAddLife);
    }

    public void OnCompleteFlyAddLife()
    {
        if (particleFlyAddLife != null) particleFlyAddLife.Stop();
        SetActive(flyAddLifeObj, false);
    }

    /// <summary>Shows the Go text, switches the joystick on and slides the stage banner out.</summary>
    public void PlayGoAni()
    {
        if (goAni != null)
        {
            goAni.gameObject.SetActive(true);
            goAni.DORewindAll();
            goAni.DOPlayAll();
        }
        SetJoystick(true);
        SetActiveMapName(false);
    }

    public void OnCompleteGoAni()
    {
    }

    /// <summary>The common HUD part and the selected mode's panel, started with the goal line and the time limit, or stopped.</summary>
    public virtual void SetActiveModeUi(bool isActive, float maxDistance, float limitTime)
    {
        SetActive(commonObj, isActive);
        switch (Data.playerData.selectGameMode)
        {
            case QL_Enum.ePlayMode.Stage:
                if (stageMode != null) stageMode.SetStartGame(isActive, maxDistance, limitTime);
                break;
            case QL_Enum.ePlayMode.Infinity:
                if (infinityMode != null) infinityMode.SetStartGame(isActive, maxDistance, limitTime);
                break;
        }
    }

    /// <summary>The stage banner slides in (after 0.5 s, over 1 s) or out (over 0.5 s).</summary>
    public void SetActiveMapName(bool active)
    {
        if (active)
        {
            if (textStage != null)
                textStage.text = InGameTexts.Format(BF_Localization.Instance.GetTextCommon("Stage_X"), Data.playerData.SelectStage + 1);
            if (stageNameParent != null) stageNameParent.TweenScaleY(1f, 1f).SetDelay(0.5f);
            return;
        }
        if (stageNameParent != null) stageNameParent.TweenScaleY(0f, 0.5f);
    }

    public void PlayReadyAni()
    {
        foreach (var ready in readyTextAni)
        {
            if (ready == null) continue;
            ready.gameObject.SetActive(true);
            ready.DOPlayAll();
        }
    }

    public void RewindReadyAni()
    {
        foreach (var ready in readyTextAni)
        {
            if (ready == null) continue;
            ready.DORewindAll();
            ready.transform.localPosition = new Vector3(2000f, 0f, 0f);
            ready.gameObject.SetActive(false);
        }
    }

    /// <summary>The map manager's developer status text.</summary>
    public virtual void SetStageInfo(string info)
    {
        stageInfo = info;
        SetLabel(LabelStageInfo, info);
    }

    /// <summary>Developer readouts of the steering maximum and the current speed (written while the panel shows).</summary>
    public void CheatAccelValue(float maxValue, float value)
    {
        if (cheatObj == null || !cheatObj.activeInHierarchy) return;
        if (textCheatAccelMaxValue != null) textCheatAccelMaxValue.text = string.Create(CultureInfo.CurrentCulture, $"Max {maxValue:F2}");
        if (textCheatAccelNowValue != null) textCheatAccelNowValue.text = string.Create(CultureInfo.CurrentCulture, $"Now {value}");
    }

    public void SetActivBlackBlind(bool isActive) => SetActive(blackBlindObj, isActive);

    // ---- events bound in the editor ---------------------------------------------------------------------------

    public void OnPlay_GameoverAni() => BF_Sound.Instance.PlayEffect(nameof(QL_Enum.eSoundType.GameOver));

    public void OnComplete_GameoverAni() => StopGame();

    /// <summary>Each step of the warning animation: the count sound on every second step, starting with the first.</summary>
    public void OnStepWarning()
    {
        if (!isTimeWarning) return;
        if (warningAniOnStepCount % 2 == 0) BF_Sound.Instance.PlayEffect(nameof(QL_Enum.eSoundType.Count));
        warningAniOnStepCount += 1;
    }

    /// <summary>The pause button, the back key and the return from the background: pauses a run in play.</summary>
    public void OnBtnPause()
    {
        if (btnPause == null || !btnPause.gameObject.activeSelf) return;
        if (popupPause == null || popupPause.gameObject.activeSelf) return;
        if (nowStatus != eInGameStatus.Play || !BF_PopupManager.Instance.IsActiveBackKey) return;
        if (restartCount != null)
        {
            restartCount.isStopAni = true;
            restartCount.SetActive(false);
        }
        BF_Sound.Instance.PlayUiButtonSound();
        BF_Sound.Instance.StopNowBgm();
        btnPause.gameObject.SetActive(false);
        var robot = QL_Global.Instance.playerObj;
        if (robot != null) robot.KeepStateForResume();
        popupPause.Open(false);
    }

    public void BtnDidBack() => OnBtnPause();

    /// <summary>Switches gyroscope steering and the "Gyro" source under the UI root.</summary>
    public void OnGyroOnOff()
    {
        if (BF_UiManager.IsDestroyed) return;
        var global = QL_Global.Instance;
        var source = BF_Util.FindObject(BF_UiManager.Instance.gameObject, "Gyro", true);
        global.Gyro = source == null ? null : source.GetComponent<GyroscopeInput>();
        global.isGyro = !global.isGyro;
        if (global.Gyro != null) global.Gyro.autoUpdate = global.isGyro;
        if (source != null) source.SetActive(global.isGyro);
    }

    /// <summary>Switches tilt steering by accelerometer; the tilt at switch-on is the rest position.</summary>
    public void OnAccelerationOnOff()
    {
        var robot = QL_Global.Instance.playerObj;
        if (robot != null) robot.OnAcceleration();
    }

    public void OnGyroReset()
    {
        var global = QL_Global.Instance;
        if (!global.isGyro || global.Gyro == null) return;
        global.Gyro.pitch = 0f;
        global.Gyro.heading = 0f;
    }

    // ---- developer panel --------------------------------------------------------------------------------------

    public void OnBtnCheatNoDie()
    {
        isCheatNoDie = !isCheatNoDie;
        var robot = QL_Global.Instance.playerObj;
        if (robot != null) robot.isCheatNoDie = isCheatNoDie;
        SetLabel(LabelCheatNoDie, isCheatNoDie ? "불사신" : "죽음");
    }

    public void OnBtnCheatTimeControll()
    {
        isCheatStopTime = !isCheatStopTime;
        var robot = QL_Global.Instance.playerObj;
        if (robot != null) robot.isCheatStopTime = isCheatStopTime;
        SetLabel(LabelCheatTime, isCheatStopTime ? "Time Stop" : "Time Active");
    }

    public void OnBtnCheatHeartAdd(int add)
    {
        var robot = QL_Global.Instance.playerObj;
        if (robot != null) robot.CheckHeart(add);
    }

    public void OnBtnCheatAddTime(int add)
    {
        var robot = QL_Global.Instance.playerObj;
        if (robot == null) return;
        robot.CurrentTime += add;
        CheckRemainTimeNoti(robot.CurrentTime, add < 0);
        SpawnAddTimeInfo(add);
        if (add >= QL_Constant.WARNING_TIME) SetTimeWarning(false);
    }

    public void OnBtnCheatRemainTime(int remainTime)
    {
        var robot = QL_Global.Instance.playerObj;
        if (robot == null) return;
        robot.CurrentTime = remainTime;
        CheckRemainTimeNoti(remainTime, false);
    }

    public void OnBtnCheatMoveGoal()
    {
        var robot = QL_Global.Instance.playerObj;
        if (robot != null) robot.CheatMoveGoalPos();
    }

    public void OnBtnCheatAccelMaxValueDown() => CheatAccelMax(-0.01f);

    public void OnBtnCheatAccelMaxValueUp() => CheatAccelMax(0.01f);

    private static void CheatAccelMax(float add)
    {
        var robot = QL_Global.Instance.playerObj;
        if (robot == null) return;
        robot.VerticalMaxVel += add;
        robot.HorizontalMaxVel += add;
        BF_PlayerPrefs.SetFloat(QL_Constant.KEY_CHEAT_ACCEL_MAX, robot.VerticalMaxVel);
    }

    public void OnBtnCheatJoyStickMoveValueDown()
    {
    }

    public void OnBtnCheatJoyStickMoveValueUp()
    {
    }

    public void CheatAddJoyStickMoveValue(float value)
    {
    }

    // ---- helpers ------------------------------------------------------------------------------------------------

    private BF_DataManager Data => data ??= BF_DataManager.Instance;

    private void SetLabel(string key, string text)
    {
        if (Labels != null && Labels.TryGetValue(key, out var label)) label.text = text;
    }

    private void SetItemArtAlpha(float alpha)
    {
        if (itemblockTextEffectAni == null) return;
        var group = itemblockTextEffectAni.GetComponent<CanvasGroup>();
        if (group != null) group.alpha = alpha;
    }

    private static void SetActive(Component? c, bool on)
    {
        if (c != null) c.gameObject.SetActive(on);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    private static void SetJoystick(bool on)
    {
        if (!BF_UiManager.IsDestroyed) BF_UiManager.Instance.SetActiveJoystick(on);
    }
}
