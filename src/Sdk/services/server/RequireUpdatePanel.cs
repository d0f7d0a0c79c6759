/*
 * Asks the player to update after a version check. SetUpdatePanel picks one of two layouts from
 * the version state, and each layout sets the two texts, shows or hides the three buttons and
 * hands its actions to Bind. Bind removes what the previous fill added before it adds the new
 * listeners, so the panel can be filled again and again. The button captions are set separately
 * through SetButtonString. Each widget field may be unset, and the step that needs it is then
 * skipped.
 */
using System.Globalization;
using Engine;

namespace TorvaneGames.Server;

/// <summary>The update request after a version check: one update button when forced, update and close otherwise.</summary>
public class RequireUpdatePanel : Behaviour
{
    public Text? mainText;
    public Text? subText;
    public Button? updateButton;
    public Text? updateButtonText;
    public Button? onlyUpdateButton;
    public Text? onlyUpdateButtonText;
    public Button? closeButton;
    public Text? closeButtonText;

    // What this panel added to its buttons, so a second fill replaces it instead of running every action twice.
    private Action? _boundUpdate;
    private Action? _boundClose;

    /// <summary>
    /// Only the two update states fill the panel. With another state, such as Equal or Error, it
    /// logs the value and leaves texts, buttons and listeners as they were.
    /// </summary>
    public void SetUpdatePanel(VersionState versionState, string mainString, string subString, Action updateButtonAction, Action closeButtonAction)
    {
        switch (versionState)
        {
            case VersionState.RequireForceUpdate:
                SetForceUpdatePanel(mainString, subString, updateButtonAction);
                break;
            case VersionState.RequireUpdate:
                SetRequireUpdatePanel(mainString, subString, updateButtonAction, closeButtonAction);
                break;
            default:
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "VersionState is not correct: {0}", versionState));
                break;
        }
    }

    public void SetRequireUpdatePanel(string mainString, string subString, Action updateButtonAction, Action closeButtonAction)
    {
        SetTexts(mainString, subString);
        Show(closeButton, true);
        Show(updateButton, true);
        Show(onlyUpdateButton, false);
        Bind(updateButton, updateButtonAction, closeButtonAction);
    }

    public void SetForceUpdatePanel(string mainString, string subString, Action updateButtonAction)
    {
        SetTexts(mainString, subString);
        Show(onlyUpdateButton, true);
        Show(updateButton, false);
        Show(closeButton, false);
        // The null close action still matters: Bind starts with Unbind, so a close action left by
        // an earlier optional request is removed and not replaced.
        Bind(onlyUpdateButton, updateButtonAction, null);
    }

    /// <summary>
    /// Gives both update buttons the same caption, so it suits either layout; the overload with
    /// three strings words them apart.
    /// </summary>
    public void SetButtonString(string updateString, string closeString)
    {
        SetText(updateButtonText, updateString);
        SetText(onlyUpdateButtonText, updateString);
        SetText(closeButtonText, closeString);
    }

    public void SetButtonString(string updateString, string onlyUpdateString, string closeString)
    {
        SetText(updateButtonText, updateString);
        SetText(onlyUpdateButtonText, onlyUpdateString);
        SetText(closeButtonText, closeString);
    }

    /// <summary>
    /// The caller names the button that takes the update action, while the close action goes to
    /// closeButton. Only what was really added is remembered, so the fields match the listeners in
    /// place.
    /// </summary>
    private void Bind(Button? update, Action? updateAction, Action? closeAction)
    {
        Unbind();
        if (update != null && updateAction != null)
        {
            update.onClick.AddListener(updateAction);
            _boundUpdate = updateAction;
        }
        if (closeButton != null && closeAction != null)
        {
            closeButton.onClick.AddListener(closeAction);
            _boundClose = closeAction;
        }
    }

    /// <summary>
    /// _boundUpdate does not record which button took the action, so it is removed from both.
    /// Listeners added by other code stay.
    /// </summary>
    private void Unbind()
    {
        if (_boundUpdate != null)
        {
            if (updateButton != null) updateButton.onClick.RemoveListener(_boundUpdate);
            if (onlyUpdateButton != null) onlyUpdateButton.onClick.RemoveListener(_boundUpdate);
        }
        if (_boundClose != null && closeButton != null) closeButton.onClick.RemoveListener(_boundClose);
        _boundUpdate = null;
        _boundClose = null;
    }

    private void SetTexts(string mainString, string subString)
    {
        SetText(mainText, mainString);
        SetText(subText, subString);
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
