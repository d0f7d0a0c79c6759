using Engine;

namespace Game.Framework.Samples;

/// <summary>
/// The framework's sample settings screen: music, effects, vibration and push switches, each read from the
/// store whenever the labels are refreshed, and a language panel that changes nothing.
/// </summary>
public sealed class Setting_Ui : IBaseUi
{
    private const string Background = "Ui/Common/Bg/Background";

    /// <summary>The language panel, a child of the screen.</summary>
    public GameObject? PopupLanguage;

    protected override void Awake()
    {
        InitInternalButton();
        InitInternalLabel();
        InitInternalSprite();
    }

    protected override void OnEnable()
    {
        BF_UiManager.Instance.m_didBack += BtnDidBack;
        BF_UiManager.Instance.SetUiBg(true, Background);
    }

    protected override void OnDisable()
    {
        if (!BF_UiManager.IsDestroyed) BF_UiManager.Instance.m_didBack -= BtnDidBack;
    }

    protected override void Start()
    {
        var ui = BF_UiManager.Instance;
        if (Sprites!.TryGetValue("Blind_Popup_Language", out var blind)) ui.ExtendScreenFullSize(blind);
        if (PopupLanguage != null) PopupLanguage.SetActive(false);
        ui.SetUiBg(true, Background);
        RefreshSettingInfo();
    }

    public void RefreshSettingInfo()
    {
        SetLabel("Text_SoundBgmOnOff", OnOff(BF_Sound.Instance.LoadBgmOnOff()));
        SetLabel("Text_SoundEffectOnOff", OnOff(BF_Sound.Instance.LoadEffectOnOff()));
        SetLabel("Text_VibrationOnOff", OnOff(BF_Vibration.LoadOnOff()));
        SetLabel("Text_PushOnOff", OnOff(BF_Platform.Instance.LoadPushOnOff()));
        SetLabel("Text_LanguageType", BF_Localization.Instance.GetText("Setting_Language_Type", eTextCategory.Setting));
    }

    public void OnBtnBgm()
    {
        var sound = BF_Sound.Instance;
        if (sound.LoadBgmOnOff())
        {
            sound.SaveBgmOnOff(false);
            sound.StopNowBgm();
        }
        else
        {
            sound.SaveBgmOnOff(true);
            sound.PlayNowBgm();
        }
        RefreshSettingInfo();
    }

    /// <summary>The button sound after the change: heard only when effects are now on.</summary>
    public void OnBtnEffect()
    {
        var sound = BF_Sound.Instance;
        sound.SaveEffectOnOff(!sound.LoadEffectOnOff());
        sound.PlayUiButtonSound();
        RefreshSettingInfo();
    }

    public void OnBtnVibration()
    {
        BF_Vibration.SetVibration(!BF_Vibration.LoadOnOff());
        RefreshSettingInfo();
    }

    public void OnBtnPush()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        var platform = BF_Platform.Instance;
        platform.SavePushOnOff(!platform.LoadPushOnOff());
        RefreshSettingInfo();
    }

    /// <summary>Shows or hides the language panel; while shown, the back key hides it.</summary>
    public void OnBtnSetPopupLanguage()
    {
        if (PopupLanguage == null) return;
        if (PopupLanguage.activeSelf)
        {
            PopupLanguage.SetActive(false);
            BF_PopupManager.Instance.RemoveDialogPopup(OnBtnSetPopupLanguage);
        }
        else
        {
            PopupLanguage.SetActive(true);
            BF_PopupManager.Instance.AddDialogPopup(OnBtnSetPopupLanguage);
        }
    }

    /// <summary>The panel's language buttons change no language in this sample.</summary>
    public void OnBtnSetLanguage(int language) { }

    public void OnBtnBack()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        BtnDidBack();
    }

    public void BtnDidBack() => BF_UiManager.Instance.ChangeUIFromBtnAni(BF_Enum.eGameUi.Lobby_Ui);

    private static string OnOff(bool on) => BF_Localization.Instance.GetTextCommon(on ? "Common_On" : "Common_Off");

    private void SetLabel(string name, string text)
    {
        if (Labels!.TryGetValue(name, out var label)) label.text = text;
    }
}
