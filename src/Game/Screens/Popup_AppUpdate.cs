using Engine;
using TorvaneGames;
using TorvaneGames.Server;

namespace Game.Screens;

/// <summary>The title's new-version popup: the server knows a newer version; update opens the store page.</summary>
public sealed class Popup_AppUpdate : Behaviour
{
    public Button? btnClose;
    public Button? btnUpdate;
    public Button? btnOnlyUpdate;
    public RequireUpdatePanel? requireUpdatePanel;

    protected override void Awake()
    {
        // The panel binds its own buttons when it is filled; binding them here as well would run each click twice.
        if (btnClose != null && !IsPanelButton(btnClose)) btnClose.onClick.AddListener(OnClick_Close);
        if (btnUpdate != null && !IsPanelButton(btnUpdate)) btnUpdate.onClick.AddListener(OnClick_Update);
        if (btnOnlyUpdate != null && !IsPanelButton(btnOnlyUpdate)) btnOnlyUpdate.onClick.AddListener(OnClick_Update);
    }

    private bool IsPanelButton(Button button)
        => requireUpdatePanel != null
           && (button == requireUpdatePanel.updateButton || button == requireUpdatePanel.onlyUpdateButton || button == requireUpdatePanel.closeButton);

    public void SetActive(bool active) => gameObject.SetActive(active);

    public void Open()
    {
        SetActive(true);
        var connector = ServerConnector.Instance;
        var version = connector == null ? "" : connector.ServerVersion;
        var text = SafeFormat(BF_Localization.Instance.GetTextPopup("App_Update_Info"), version);
        if (requireUpdatePanel == null || connector == null) return;
        requireUpdatePanel.SetUpdatePanel(connector.VersionState, text, "", OnClick_Update, OnClick_Close);
        requireUpdatePanel.SetButtonString(BF_Localization.Instance.GetTextPopup("App_Update"), BF_Localization.Instance.GetTextPopup("Not_Now"));
    }

    /// <summary>A missing or damaged translation shows the bare value rather than failing the popup.</summary>
    internal static string SafeFormat(string format, string value)
    {
        if (format.Length == 0) return value;
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            return value;
        }
    }

    public void OnClick_Update() => Application.OpenURL(QL_Constant.ANDROID_REVIEW);

    public void OnClick_Close()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        BF_PopupManager.Instance.IsActiveBackKey = true;
        SetActive(false);
    }
}
