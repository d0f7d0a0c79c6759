using Engine;

namespace Game.Framework.Samples;

/// <summary>
/// The framework's sample sound test: play, stop, mute and two kinds of fade of one music group, all music groups
/// at once and a stop of the music bus, and one effect. The music buttons enable each other by the music's state.
/// </summary>
public sealed class Sound_Ui : IBaseUi
{
    public const float FadeSeconds = 3f;

    private static readonly string Bgm = nameof(BF_Enum.eSound.BgmLobby);
    private static readonly string[] MusicButtons = ["Button_PlayBgm", "Button_StopBgm", "Button_MuteBgm", "Button_FadeOutBgm1", "Button_FadeOutBgm2"];

    public bool bToggleDot;
    public bool bMute;
    public bool bPlayAllBgm;

    protected override void Awake() => InitInternalButton();

    protected override void OnEnable()
    {
        SampleScreens.AddBack(BtnDidBack);
        SetActiveDot();
    }

    protected override void OnDisable() => SampleScreens.RemoveBack(BtnDidBack);

    protected override void Start()
    {
        SetBgmButtonStatus(1);
        SampleScreens.SetInteractable(this, "Button_StopBusBgm", false);
    }

    /// <summary>0 playing, 1 stopped, 2 mute switched, anything else fading (no music button works).</summary>
    public void SetBgmButtonStatus(int type)
    {
        foreach (var name in MusicButtons) SampleScreens.SetInteractable(this, name, false);
        switch (type)
        {
            case 0:
                SampleScreens.SetInteractable(this, "Button_StopBgm", true);
                SampleScreens.SetInteractable(this, "Button_MuteBgm", true);
                SampleScreens.SetInteractable(this, "Button_FadeOutBgm1", true);
                SampleScreens.SetInteractable(this, "Button_FadeOutBgm2", true);
                break;
            case 1:
                SampleScreens.SetInteractable(this, "Button_PlayBgm", true);
                break;
            case 2:
                SampleScreens.SetInteractable(this, "Button_MuteBgm", true);
                if (!bMute)
                {
                    SampleScreens.SetInteractable(this, "Button_StopBgm", true);
                    SampleScreens.SetInteractable(this, "Button_FadeOutBgm1", true);
                    SampleScreens.SetInteractable(this, "Button_FadeOutBgm2", true);
                }
                break;
        }
    }

    public void PlayBgm()
    {
        BF_Sound.Instance.PlayBgm(Bgm);
        SetBgmButtonStatus(0);
    }

    public void StopBgm()
    {
        BF_Sound.Instance.StopBgm(Bgm);
        SetBgmButtonStatus(1);
    }

    public void MuteBgm()
    {
        bMute = !bMute;
        BF_Sound.Instance.SetMuteGroup(Bgm, bMute);
        SetBgmButtonStatus(2);
    }

    public void FadeOutBgm1()
    {
        BF_Sound.Instance.FadeOutAllOfSound(Bgm, FadeSeconds);
        SetBgmButtonStatus(3);
        Invoke(nameof(StopBgm), FadeSeconds);
    }

    public void FadeOutBgm2()
    {
        BF_Sound.Instance.FadeSoundGroupToVolume(Bgm, 0f, FadeSeconds, OnCompleteFadeOut);
        SetBgmButtonStatus(3);
    }

    /// <summary>The group's volume back to full before the stop, so that the next play is heard.</summary>
    public void OnCompleteFadeOut()
    {
        BF_Sound.Instance.SetGroupVolume(Bgm, 1f);
        StopBgm();
    }

    /// <summary>Every music group in turn; the facade keeps the last as its music.</summary>
    public void PlayAllBgm()
    {
        if (bPlayAllBgm) return;
        var sound = BF_Sound.Instance;
        sound.PlayBgm(nameof(BF_Enum.eSound.BgmTitle));
        sound.PlayBgm(nameof(BF_Enum.eSound.BgmLobby));
        sound.PlayBgm(nameof(BF_Enum.eSound.BgmInGame));
        bPlayAllBgm = true;
        SampleScreens.SetInteractable(this, "Button_PlayAllBgm", false);
        SampleScreens.SetInteractable(this, "Button_StopBusBgm", true);
    }

    public void StopBusBgm()
    {
        if (!bPlayAllBgm) return;
        BF_Sound.Instance.StopBus(nameof(BF_Enum.eSound.BusBgm));
        bPlayAllBgm = false;
        SampleScreens.SetInteractable(this, "Button_PlayAllBgm", true);
        SampleScreens.SetInteractable(this, "Button_StopBusBgm", false);
    }

    public void Button_ClickSoundForScript() => BF_Sound.Instance.PlayEffect(nameof(BF_Enum.eSound.EffectArrow));

    public void Button_ViewDot()
    {
        bToggleDot = !bToggleDot;
        SetActiveDot();
    }

    public void BtnBack() => BtnDidBack();

    public void BtnDidBack() => BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Lobby_Ui);

    private void SetActiveDot()
    {
        if (Buttons != null && Buttons.TryGetValue("Button_Dot", out var dot) && dot != null) dot.gameObject.SetActive(bToggleDot);
    }
}
