using Engine;

namespace Game.Screens;

/// <summary>
/// The pause popup of a run (on the title, the options popup): opening stops the game time; resume restarts play
/// through the screen's countdown restart, quit ends the run.
/// </summary>
public sealed class InGame_PopupPause : IBaseUi
{
    public Button? btnResumeGame;
    public Button? btnQuit;

    /// <summary>The group shown in pause mode (resume, quit).</summary>
    public GameObject? forInGameObj;

    /// <summary>The group shown in options mode.</summary>
    public GameObject? forTitleObj;

    /// <summary>Owner in pause mode.</summary>
    public InGame_Ui? inGameUi;

    /// <summary>Options mode (true) or pause mode (false), set by <see cref="Open"/>.</summary>
    public bool isFromTitle;

    protected override void Awake()
    {
        if (btnResumeGame != null) btnResumeGame.onClick.AddListener(OnBtnResumeGame);
        if (btnQuit != null) btnQuit.onClick.AddListener(OnBtnQuit);
    }

    public void SetActive(bool active) => gameObject.SetActive(active);

    public void Open(bool isTitle)
    {
        isFromTitle = isTitle;
        if (forTitleObj != null) forTitleObj.SetActive(isTitle);
        if (forInGameObj != null) forInGameObj.SetActive(!isTitle);
        SetActive(true);
        BF_PopupManager.Instance.AddDialogPopup(OnBtnResumeGame);
        if (isTitle) return;
        Time.timeScale = 0f;
        if (!BF_UiManager.IsDestroyed) BF_UiManager.Instance.SetActiveJoystick(false);
    }

    /// <summary>Resume (also the back key): the music again and play restarted by the screen's countdown restart.</summary>
    public void OnBtnResumeGame()
    {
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
        Time.timeScale = 1f;
        BF_Sound.Instance.PlayUiButtonSound();
        BF_PopupManager.Instance.RemoveDialogPopup(OnBtnResumeGame);
        SetActive(false);
        if (inGameUi != null) inGameUi.StopGame();
    }
}
