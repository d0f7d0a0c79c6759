/*
 * Shows the outcome of a run and quiets what the run left going. Init stores the owner and hides
 * the popup; SetResult then keeps the two outcome flags and calls ShowResult, which stops the
 * music, takes the joystick away and resets the owner's time warning.
 */
using Engine;
using TorvaneGames;

namespace Game.Screens;

/// <summary>The result popup of a cleared stage.</summary>
public sealed class InGame_PopupResult : IBaseUi
{
    public InGame_Ui? inGameUi;

    /// <summary>The run values.</summary>
    public BF_DataManager? data;

    public bool isSuccess;
    public bool isClear;

    public void Init(InGame_Ui inGameUi)
    {
        this.inGameUi = inGameUi;
        data = BF_DataManager.Instance;
        gameObject.SetActive(false);
    }

    /// <summary>Logs the clear and shows the result at once.</summary>
    public void SetResult(bool isSuccess, bool isClear)
    {
        AnalyticsHelper.Log(AppEventType.Play_Clear);
        this.isSuccess = isSuccess;
        this.isClear = isClear;
        ShowResult();
    }

    public void ShowResult()
    {
        gameObject.SetActive(true);
        BF_Sound.Instance.StopNowBgm();
        if (!BF_UiManager.IsDestroyed) BF_UiManager.Instance.SetActiveJoystick(false);
        // Without an owner from Init there is no time warning to reset.
        if (inGameUi == null) return;
        inGameUi.isTimeWarning = false;
        inGameUi.warningAniOnStepCount = 0;
        if (inGameUi.timeWarningAni != null) inGameUi.timeWarningAni.DORewindAll();
    }
}
