/*
 * Runs a rating dialog. Awake wires the buttons and shows only the plain close button; each star
 * click then relights the stars and picks which buttons are on offer. Submit and close both record
 * a number in PlayerPrefs and then run the one action set through SetReviewPanel, if there is one.
 */
using Engine;

namespace TorvaneGames.Server;

/// <summary>A five-star rating request; four or five stars offer to rate the app in the store.</summary>
public class AppReviewPanel : Behaviour
{
    public const string SubmitCheckPrefsName = "ShowReviewPopup";

    public Text? titleText;
    public Text? subTitleText;
    public Text? closeButtonText;
    public Text? onlyCloseButtonText;
    public Text? submitButtonText;
    public Button[] starButton = [];
    public Image[] starOnImgs = [];
    public Button? closeButton;
    public Button? onlyCloseButton;
    public Button? submitButton;

    private Action? _closeButtonAction;

    protected override void Awake()
    {
        for (var i = 0; i < starButton.Length; i++)
        {
            // Each listener needs its own copy: a for loop has one i for all its lambdas, so every
            // star would otherwise report starButton.Length.
            var amount = i;
            if (starButton[i] != null) starButton[i].onClick.AddListener(() => ClickStarButton(amount));
        }
        if (submitButton != null) submitButton.onClick.AddListener(ClickSubmitButton);
        if (closeButton != null) closeButton.onClick.AddListener(ClickCloseButton);
        if (onlyCloseButton != null) onlyCloseButton.onClick.AddListener(ClickCloseButton);
        Show(submitButton, false);
        Show(closeButton, false);
        Show(onlyCloseButton, true);
    }

    public void SetPanelString(string titleString, string subTitleString, string closeButtonString, string submitButtonString)
    {
        SetText(titleText, titleString);
        SetText(subTitleText, subTitleString);
        SetText(closeButtonText, closeButtonString);
        // Both close buttons carry the same label, since ClickStarButton shows one or the other.
        SetText(onlyCloseButtonText, closeButtonString);
        SetText(submitButtonText, submitButtonString);
    }

    public void SetReviewPanel(Action closeButtonAction) => _closeButtonAction = closeButtonAction;

    /// <summary>Lights stars 0 to amount; the fourth and fifth star offer the store.</summary>
    public void ClickStarButton(int amount)
    {
        foreach (var image in starOnImgs)
            if (image != null) image.gameObject.SetActive(false);
        // A star without a lit image of its own lights only the images there are.
        for (var i = 0; i <= amount && i < starOnImgs.Length; i++)
            if (starOnImgs[i] != null) starOnImgs[i].gameObject.SetActive(true);
        // The amount is a zero-based index: the third star gives 2 and leaves only the plain close
        // button, the fourth gives 3 and shows submit and close.
        var high = amount > 2;
        Show(submitButton, high);
        Show(closeButton, high);
        Show(onlyCloseButton, amount < 3);
    }

    public void ClickSubmitButton()
    {
        // Stored before the store opens, and different from the 0 of ClickCloseButton, so the two
        // exits can be told apart.
        PlayerPrefs.SetInt(SubmitCheckPrefsName, 2);
        Application.OpenURL("market://details?id=" + Application.identifier);
        _closeButtonAction?.Invoke();
    }

    public void ClickCloseButton()
    {
        PlayerPrefs.SetInt(SubmitCheckPrefsName, 0);
        _closeButtonAction?.Invoke();
    }

    private static void SetText(Text? label, string value)
    {
        if (label != null) label.text = value;
    }

    private static void Show(Button? button, bool on)
    {
        if (button != null) button.gameObject.SetActive(on);
    }
}
