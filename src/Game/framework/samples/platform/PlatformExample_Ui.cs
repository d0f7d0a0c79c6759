using Engine;

namespace Game.Framework.Samples;

/// <summary>
/// The framework's sample screen for the platform facade: a status line, sign-in and sign-out, and the buttons
/// that open its panels (save data, social share, achievements, ads, leaderboards, notifications, multiplayer).
/// </summary>
public sealed class PlatformExample_Ui : IBaseUi
{
    public PlatformExample_Leaderboard? scLeaderboard;
    public PlatformExample_Achievement? scAchievement;
    public PlatformExample_LocalPush? scLocalPush;
    public PlatformExample_Advertise? scAdvertise;
    public PlatformExample_SocialShare? scSocialShare;
    public PlatformExample_SaveData? scSaveData;
    public PlatformExample_Multi? scMulti;

    protected override void Awake()
    {
        InitInternalButton();
        InitInternalLabel();
        InitInternalTexture();
        // The save-data panel keeps the visibility the template gives it.
        foreach (var panel in new IBaseUi?[] { scLeaderboard, scAchievement, scLocalPush, scAdvertise, scSocialShare, scMulti })
            if (panel != null) panel.gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (!BF_UiManager.IsDestroyed) BF_UiManager.Instance.m_didBack += BtnDidBack;
        Init();
    }

    protected override void OnDisable()
    {
        if (!BF_UiManager.IsDestroyed) BF_UiManager.Instance.m_didBack -= BtnDidBack;
    }

    public void Init()
    {
        SetInfo("Init");
        SetLogInOutButtonStatus();
    }

    public void BtnDidBack() => BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Lobby_Ui);

    public void BtnBack() => BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Lobby_Ui);

    public void SetInfo(string info) => PlatformSampleWidgets.SetLabel(Labels, "Text_Status_Info", info);

    public void SetLogInOutButtonStatus()
    {
        var signedIn = BF_Platform.Instance.IsLogin();
        PlatformSampleWidgets.SetInteractable(Buttons, "Button_Login", !signedIn);
        foreach (var name in new[] { "Button_Logout", "Button_Leaderboard", "Button_Achievement", "Button_Multi" })
            PlatformSampleWidgets.SetInteractable(Buttons, name, signedIn);
        if (signedIn) StartCoroutine(nameof(SetPlayerInfo));
    }

    /// <summary>Shows the signed-in player's name in the status line.</summary>
    public System.Collections.IEnumerator SetPlayerInfo()
    {
        yield return null;
        SetInfo(BF_Platform.Instance.GetPlayerName());
    }

    public void BtnLogin()
    {
        SetInfo("BtnLogin");
        BF_Platform.Instance.Login(DidOnLogResult);
    }

    public void BtnLogout()
    {
        SetInfo("BtnLogout");
        BF_Platform.Instance.Logout(DidOnLogResult);
    }

    public void DidOnLogResult()
    {
        SetInfo("OnLogResult");
        SetLogInOutButtonStatus();
    }

    public void OpenPopupLeaderboard()
    {
        if (scLeaderboard != null) scLeaderboard.Open();
    }

    public void OpenPopupAchievement()
    {
        if (scAchievement != null) scAchievement.Open();
    }

    public void OpenPopupLocalPush()
    {
        if (scLocalPush != null) scLocalPush.Open();
    }

    public void OpenPopupAdvertise()
    {
        if (scAdvertise != null) scAdvertise.Open();
    }

    public void OpenPopupSocialShare()
    {
        if (scSocialShare != null) scSocialShare.Open();
    }

    public void OpenPopupSaveData()
    {
        if (scSaveData != null) scSaveData.Open();
    }

    public void OpenPopupMulti()
    {
        if (scMulti != null) scMulti.Open();
    }
}

/// <summary>Widget helpers of the sample screen's panels: a missing widget is skipped, as the template decides what exists.</summary>
internal static class PlatformSampleWidgets
{
    public static void SetLabel(Dictionary<string, Text>? labels, string name, string text)
    {
        if (labels != null && labels.TryGetValue(name, out var label)) label.text = text;
    }

    public static void SetInteractable(Dictionary<string, Button>? buttons, string name, bool on)
    {
        if (buttons != null && buttons.TryGetValue(name, out var button)) button.interactable = on;
    }

    public static void SetActive(Dictionary<string, Button>? buttons, string name, bool on)
    {
        if (buttons != null && buttons.TryGetValue(name, out var button)) button.gameObject.SetActive(on);
    }

    /// <summary>The id at a button's index; an index outside the list is logged and gives none.</summary>
    public static string? IdAt(string[] ids, int index, string owner)
    {
        if ((uint)index < (uint)ids.Length) return ids[index];
        Debug.LogWarning($"[{owner}] No id at index {index}; the list holds {ids.Length}.");
        return null;
    }
}

/// <summary>What every panel of the sample screen shares: its close action on the back-key stack and its status line.</summary>
public abstract class PlatformExamplePanel : IBaseUi
{
    protected override void Awake()
    {
        InitInternalButton();
        InitInternalLabel();
    }

    /// <summary>Puts the close action on the back-key stack and shows the panel.</summary>
    public virtual void Open()
    {
        BF_PopupManager.Instance.AddDialogPopup(BtnBack);
        gameObject.SetActive(true);
        SetInfo("Init");
    }

    public virtual void BtnBack()
    {
        BF_PopupManager.Instance.RemoveDialogPopup(BtnBack);
        gameObject.SetActive(false);
    }

    public void SetInfo(string info) => PlatformSampleWidgets.SetLabel(Labels, "Text_Status", info);
}
