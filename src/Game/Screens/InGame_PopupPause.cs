using Engine;
using Game.Gameplay;

namespace Game.Screens;

/// <summary>
/// The pause popup of a run (on the title, the options popup): the music and effect volumes and the vibration
/// switch, with resume and quit in pause mode. Opening it in pause mode stops the game time; resume restarts
/// play through the screen's countdown restart, quit ends the run. The volumes are stored when it closes.
/// </summary>
public sealed class InGame_PopupPause : IBaseUi
{
    public Button? btnBlind;
    public Button? btnClose;

    /// <summary>Music volume, 0 to 1.</summary>
    public Slider? bgmBar;

    /// <summary>Effect volume, 0 to 1 (also the voice bus).</summary>
    public Slider? effectBar;

    public Button? btnVibrate;

    /// <summary>Shown while vibration is on.</summary>
    public GameObject? vibrateOnObj;

    public Button? btnResumeGame;
    public Button? btnQuit;

    /// <summary>The group shown in pause mode (resume, quit).</summary>
    public GameObject? forInGameObj;

    /// <summary>The group shown in options mode.</summary>
    public GameObject? forTitleObj;

    public Button? btnTutorial;

    /// <summary>The build version, shown in options mode; empty when the build settings are not packed.</summary>
    public Text? textVersion;

    /// <summary>The developer panel: stays hidden.</summary>
    public GameObject? cheatObj;

    /// <summary>Owner in pause mode.</summary>
    public InGame_Ui? inGameUi;

    /// <summary>Options mode (true) or pause mode (false), set by <see cref="Open"/>.</summary>
    public bool isFromTitle;

    protected override void Awake()
    {
        if (btnBlind != null) btnBlind.onClick.AddListener(OnBtnResumeGame);
        if (btnClose != null) btnClose.onClick.AddListener(OnBtnResumeGame);
        if (btnResumeGame != null) btnResumeGame.onClick.AddListener(OnBtnResumeGame);
        if (bgmBar != null) bgmBar.onValueChanged.AddListener(OnChangeBgm);
        if (effectBar != null) effectBar.onValueChanged.AddListener(OnChangeEffect);
        if (btnVibrate != null) btnVibrate.onClick.AddListener(OnBtn_Vibrate);
        if (btnQuit != null) btnQuit.onClick.AddListener(OnBtnQuit);
        if (btnTutorial != null) btnTutorial.onClick.AddListener(OnBtnTutorial);
        if (cheatObj != null) cheatObj.SetActive(false);
    }

    /// <summary>The tutorial in its menu form, over this popup; the game time stays as it is.</summary>
    public void OnBtnTutorial()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        BF_PopupManager.Instance.OpenTutorial(false);
    }

    /// <summary>Owner in options mode.</summary>
    public Title_Ui? titleUi;

    public void Init(Title_Ui owner)
    {
        titleUi = owner;
        if (_isOpen) BF_PopupManager.Instance.RemoveDialogPopup(OnBtnResumeGame);
        _isOpen = false;
        SetActive(false);
    }

    public void Init(InGame_Ui owner)
    {
        inGameUi = owner;
        SetActive(false);
    }

    public void SetActive(bool active) => gameObject.SetActive(active);

    public void Open(bool isTitle)
    {
        isFromTitle = isTitle;
        if (forTitleObj != null) forTitleObj.SetActive(isTitle);
        if (forInGameObj != null) forInGameObj.SetActive(!isTitle);
        if (textVersion != null)
        {
            var settings = TorvaneGames.EasyBuilder.EasyBuildSettings.Load();
            textVersion.text = settings == null ? "" : settings.GetDisplayBuildVersion();
        }
        // Open while open (two quick taps) keeps the one close action.
        if (gameObject.activeSelf && _isOpen) return;
        _isOpen = true;
        SetActive(true);
        var sound = BF_Sound.Instance;
        OnChangeBgm(sound.LoadBgmValue());
        OnChangeEffect(sound.LoadEffectValue());
        SetVibrate();
        BF_PopupManager.Instance.AddDialogPopup(OnBtnResumeGame);
        if (isTitle) return;
        Time.timeScale = 0f;
        if (!BF_UiManager.IsDestroyed) BF_UiManager.Instance.SetActiveJoystick(false);
    }

    /// <summary>The music slider and bus take the value at once; it is stored when the popup closes.</summary>
    public void OnChangeBgm(float value)
    {
        if (bgmBar != null) bgmBar.SetValueWithoutNotify(value);
        BF_Sound.Instance.SetBusVolume(nameof(BF_Enum.eSound.BusBgm), value);
    }

    /// <summary>The effect slider and the effect and voice buses take the value at once.</summary>
    public void OnChangeEffect(float value)
    {
        if (effectBar != null) effectBar.SetValueWithoutNotify(value);
        var sound = BF_Sound.Instance;
        sound.SetBusVolume(nameof(BF_Enum.eSound.BusEffect), value);
        sound.SetBusVolume(nameof(BF_Enum.eSound.BusVoice), value);
    }

    /// <summary>The vibration mark shows exactly while the stored switch is on.</summary>
    public void SetVibrate()
    {
        if (vibrateOnObj != null) vibrateOnObj.SetActive(BF_Vibration.LoadOnOff());
    }

    public void OnBtn_Vibrate()
    {
        var on = BF_Vibration.LoadOnOff();
        BF_Vibration.SaveOnOff(!on);
        BF_Vibration.SetVibration(!on);
        SetVibrate();
    }

    /// <summary>Stores both slider values.</summary>
    public void SaveSoundBusValue()
    {
        var sound = BF_Sound.Instance;
        if (bgmBar != null) sound.SaveBgmValue(bgmBar.value);
        if (effectBar != null) sound.SaveEffectValue(effectBar.value);
    }

    /// <summary>Resume (also close, the blind and the back key): the music again and play restarted by the screen's countdown restart.</summary>
    private bool _isOpen;

    public void OnBtnResumeGame()
    {
        _isOpen = false;
        SaveSoundBusValue();
        BF_Sound.Instance.PlayUiButtonSound();
        BF_PopupManager.Instance.RemoveDialogPopup(OnBtnResumeGame);
        if (!isFromTitle)
        {
            BF_Sound.Instance.PlayNowBgm();
            if (inGameUi != null && inGameUi.restartCount != null) inGameUi.restartCount.SetRestart();
        }
        SetActive(false);
    }

    /// <summary>Quit: time runs again and the run ends.</summary>
    public void OnBtnQuit()
    {
        _isOpen = false;
        Time.timeScale = 1f;
        SaveSoundBusValue();
        BF_Sound.Instance.PlayUiButtonSound();
        BF_PopupManager.Instance.RemoveDialogPopup(OnBtnResumeGame);
        SetActive(false);
        if (inGameUi != null) inGameUi.StopGame();
    }

    // ---- developer panel (kept hidden) ----
    // From the title there is no run, map or robot to act on: the handlers do nothing there.

    private QL_MapManager3? Maps => isFromTitle || inGameUi == null || QL_MapManager3.IsDestroyed ? null : QL_MapManager3.Instance;

    private QL_Player? Robot => isFromTitle || inGameUi == null ? null : QL_Global.Instance.playerObj;

    public void OnBtnGameModeStage()
    {
        var maps = Maps;
        if (maps != null) maps.StartGameMode_Stage();
    }

    public void OnBtnGameModeInfinity()
    {
        var maps = Maps;
        if (maps != null) maps.StartGameMode_Infinity();
    }

    public void OnBtnNextMap()
    {
        var maps = Maps;
        if (maps != null) maps.StartNextMap();
    }

    public void OnBtnPrevMap()
    {
        var maps = Maps;
        if (maps != null) maps.StartPrevMap();
    }

    public void OnBtnDeltaTimeUse()
    {
        var robot = Robot;
        if (robot == null) return;
        robot.isDeltaTime = !robot.isDeltaTime;
        SetScreenLabel("Text_DeltaTimeUse", "DeltaTime 사용 : " + robot.isDeltaTime);
    }

    public void OnBtnDeltaTimeAdd()
    {
        var robot = Robot;
        if (robot == null) return;
        robot.TempDeltaTime += 0.001f;
        if (robot.TempDeltaTime >= 1f) robot.TempDeltaTime = 1f;
        SetTempTimeLabels(robot.TempDeltaTime);
    }

    public void OnBtnDeltaTimeSub()
    {
        var robot = Robot;
        if (robot == null) return;
        robot.TempDeltaTime -= 0.001f;
        if (robot.TempDeltaTime <= 0.001f) robot.TempDeltaTime = 0.001f;
        SetTempTimeLabels(robot.TempDeltaTime);
    }

    private void SetTempTimeLabels(float value)
    {
        var text = value.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
        SetScreenLabel("Text_DeltaTimeSub", "TempTime 감소(-0.001f) : " + text);
        SetScreenLabel("Text_DeltaTimeAdd", "TempTime 증가(+0.001f) : " + text);
    }

    private void SetScreenLabel(string name, string text)
    {
        if (inGameUi == null) return;
        inGameUi.InitInternalLabel();
        if (inGameUi.Labels!.TryGetValue(name, out var label)) label.text = text;
        else Debug.LogWarning("[InGame_PopupPause] the in-game screen has no label " + name);
    }
}
