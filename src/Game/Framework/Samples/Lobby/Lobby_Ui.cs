/*
 * Routes the lobby's buttons to other screens, test popups and the infinity-mode scene. While
 * enabled, the screen listens to the UI manager's back event and answers it with an exit question.
 * Some handlers change screen directly and others through ChangeUIFromBtnAni; infinity mode
 * instead blocks touches, waits for the button animation time and then changes scene.
 */
namespace Game.Framework.Samples;

/// <summary>
/// The framework's sample hub: the two play modes, the sample screens and four test popups. The template binds
/// each button to its handler.
/// </summary>
public sealed class Lobby_Ui : IBaseUi
{
    protected override void Awake()
    {
        InitInternalButton();
        InitInternalLabel();
    }

    protected override void OnEnable()
    {
        Debug.Log("[Lobby_Ui] OnEnable");
        // Paired with the removal in OnDisable; a missed removal would leave a hidden lobby
        // answering the back key, and a second showing would add the handler twice.
        BF_UiManager.Instance.m_didBack += BtnDidBack;
        SetUiBg();
    }

    protected override void OnDisable()
    {
        // The manager may be destroyed before this screen when the game shuts down, so it is
        // checked before Instance is used.
        if (!BF_UiManager.IsDestroyed) BF_UiManager.Instance.m_didBack -= BtnDidBack;
    }

    protected override void Start()
    {
        Debug.Log("[Lobby_Ui] Start");
        SetUiBg();
        // The track is chosen by the enum member's name, here "Main", so renaming that member
        // changes the string passed.
        BF_Sound.Instance.PlayBgm(nameof(QL_Enum.eSoundType.Main));
    }

    public void SetUiBg() => BF_UiManager.Instance.SetUiBg(true, "Ui/Common/Bg/Background");

    /// <summary>The back key with no popup open asks before quitting.</summary>
    public void BtnDidBack()
        => BF_PopupManager.Instance.Open_OldVersion(ePopupType.ButtonType2, Popup("Popup_Exit_Info"),
            BF_Localization.Instance.GetTextCommon("Common_Warning"), BF_App.Instance.GameQuit, true);

    public void OnBtnStageMode()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        BF_UiManager.Instance.ChangeUIFromBtnAni(BF_Enum.eGameUi.StageSelect_Ui);
    }

    public void OnBtnInfinityMode()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        // Stops further presses during the delay, which could otherwise open another screen or
        // schedule a second start. StartInfinityMode lifts the block.
        BF_UiManager.Instance.SetBlockTouchTransparency(true);
        // Invoke finds the method by name, so StartInfinityMode has to stay free of parameters.
        Invoke(nameof(StartInfinityMode), BF_Define.UI_BUTTON_ANI_TIME);
    }

    public void StartInfinityMode()
    {
        BF_UiManager.Instance.SetBlockTouchTransparency(false);
        // Set before the scene change, so the mode is already in the player data when the InGame
        // scene starts.
        BF_DataManager.Instance.playerData.selectGameMode = QL_Enum.ePlayMode.Infinity;
        BF_SceneManager.Instance.ChangeScene(BF_Enum.eGameScene.InGame, false);
    }

    public void OnBtnShop()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        // Set before the change of screen, so the list type is already 0 when the shop opens,
        // whatever was selected earlier.
        BF_UiManager.Instance.selectShopListType = 0;
        BF_UiManager.Instance.ChangeUIFromBtnAni(BF_Enum.eGameUi.Shop_Ui);
    }

    public void OnBtnSetting()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        BF_UiManager.Instance.ChangeUIFromBtnAni(BF_Enum.eGameUi.Setting_Ui);
    }

    public void OnBtnItem() => BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Item_Ui);

    public void BtnSetting() => BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Setting_Ui);

    public void BtnPlatform() => BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.PlatformExample_Ui);

    public void BtnPool() => BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Pool_Ui);

    public void BtnSound() => BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Sound_Ui);

    public void BtnPopup_btn()
        => BF_PopupManager.Instance.Open_OldVersion(ePopupType.ButtonType0, Popup("Popup_Test_Info"), "", null, true);

    public void BtnPopup_btn0()
        => BF_PopupManager.Instance.Open_OldVersion(ePopupType.ButtonType1, Popup("Popup_Test0_Info"), "", null, true);

    // The title key as the message and the info key as the title, as the sample has always shown them.
    public void BtnPopup_btn1()
        => BF_PopupManager.Instance.Open_OldVersion(ePopupType.ButtonType1, Popup("Popup_Test1_Title"), Popup("Popup_Test1_Info"), null, true);

    public void BtnPopup_btn2()
        => BF_PopupManager.Instance.Open_OldVersion(ePopupType.ButtonType2, Popup("Popup_Test2_Title"), Popup("Popup_Test2_Info"), BtnPopup_DidOk, true);

    /// <summary>
    /// Does nothing, so confirming the two-button test popup has no further effect; it only
    /// supplies a callback where the other test popups pass null.
    /// </summary>
    public void BtnPopup_DidOk() { }

    private static string Popup(string key) => BF_Localization.Instance.GetTextPopup(key);
}
