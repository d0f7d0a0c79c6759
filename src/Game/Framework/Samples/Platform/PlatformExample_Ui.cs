/*
 * Acts as the hub of the platform samples: Awake hides most panels, and each open method shows one
 * if the template supplies it. Every enabling subscribes to the back event and runs Init, which
 * refreshes the buttons from the current sign-in state. Login and logout share one callback that
 * repeats this refresh, so the buttons follow what the facade reports, not which button was
 * pressed. When signed in, a coroutine then replaces the status text with the player's name.
 */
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
        // The button and label lookups are used by SetInfo and SetLogInOutButtonStatus, so they
        // are prepared here, before OnEnable calls Init.
        InitInternalButton();
        InitInternalLabel();
        InitInternalTexture();
        // The save-data panel keeps the visibility the template gives it.
        foreach (var panel in new IBaseUi?[] { scLeaderboard, scAchievement, scLocalPush, scAdvertise, scSocialShare, scMulti })
            if (panel != null) panel.gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        // Paired with the removal in OnDisable; without it, each return to this screen would add
        // another handler. The IsDestroyed check avoids reaching for the manager's instance once
        // it has been torn down.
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
        // Asks the facade instead of taking a result, so a login that fails leaves Button_Login
        // enabled and the four signed-in buttons disabled.
        var signedIn = BF_Platform.Instance.IsLogin();
        PlatformSampleWidgets.SetInteractable(Buttons, "Button_Login", !signedIn);
        foreach (var name in new[] { "Button_Logout", "Button_Leaderboard", "Button_Achievement", "Button_Multi" })
            PlatformSampleWidgets.SetInteractable(Buttons, name, signedIn);
        // Started by name, so the coroutine must keep a name StartCoroutine can find; nameof makes
        // a rename carry over.
        if (signedIn) StartCoroutine(nameof(SetPlayerInfo));
    }

    /// <summary>Shows the signed-in player's name in the status line.</summary>
    public System.Collections.IEnumerator SetPlayerInfo()
    {
        // Waits one frame, so the name is written after the "Init" or "OnLogResult" status and is
        // not overwritten by it.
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
