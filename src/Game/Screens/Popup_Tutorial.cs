using System.Globalization;
using Engine;

namespace Game.Screens;

/// <summary>
/// The controls explained on three pages. Opened by the in-game scene on the first play, while the game time
/// stands still, its closing starts the robot.
/// </summary>
public sealed class Popup_Tutorial : IBaseUi
{
    public Text? textTitle;
    public Text? textTip;
    public GameObject?[] tutorialObjs = [];
    public Text? textPage;
    public Button? btnNext;
    public Text? textNext;

    public int MAX_STEP = 3;

    /// <summary>The page shown next.</summary>
    public int step;

    public bool isFromInGame;

    protected override void Awake()
    {
        if (btnNext != null) btnNext.onClick.AddListener(OnBtnNext);
    }

    public void SetActive(bool isActive) => gameObject.SetActive(isActive);

    public void Open(bool fromInGame)
    {
        SetActive(true);
        step = 0;
        isFromInGame = fromInGame;
        BF_PopupManager.Instance.AddDialogPopup(OnBtnClose);
        SetStep();
    }

    public void SetStep()
    {
        var texts = BF_Localization.Instance;
        var page = step.ToString(CultureInfo.InvariantCulture);
        if (textTitle != null) textTitle.text = texts.GetTextTutorial("Tutorial_Title" + page);
        if (textTip != null) textTip.text = texts.GetTextTutorial("Tutorial_Tip" + page);
        for (var i = 0; i < tutorialObjs.Length; i++)
        {
            var illustration = tutorialObjs[i];
            if (illustration != null) illustration.SetActive(i == step);
        }
        if (textPage != null) textPage.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", step + 1, MAX_STEP);
        if (textNext != null) textNext.text = texts.GetTextTutorial(step + 1 == MAX_STEP ? "Exit" : "Next");
        step++;
    }

    public void OnBtnNext()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        if (step < MAX_STEP) SetStep();
        else OnBtnClose();
    }

    /// <summary>Also the back key. Opened from the first play, it starts the game time and the robot.</summary>
    public void OnBtnClose()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        BF_PopupManager.Instance.RemoveDialogPopup(OnBtnClose);
        if (!isFromInGame) return;
        Time.timeScale = 1f;
        BasePopup.RunSafe(RobotLink.Current.startFromTutorial);
    }
}
