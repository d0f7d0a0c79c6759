using Engine;

namespace Game.Framework.Services;

/// <summary>
/// The one entry point for music and sound effects, over the engine's audio manager: a master, a music and an
/// effect switch that hold back new playback, the stored music and effect volumes, and the music group started
/// last, so that music can be stopped and resumed without its name. Everything else passes through by name.
/// </summary>
public sealed class BF_Sound : BF_Singleton<BF_Sound>
{
    /// <summary>The group the button click plays.</summary>
    private const string ButtonGroup = "Button";

    public bool bInit;
    public bool bSound = true;
    public bool bBgm = true;
    public bool bEffect = true;
    public float bgmValue = 1f;
    public float effectValue = 1f;

    /// <summary>The music group last started by <see cref="PlayBgm"/>; empty means none.</summary>
    public string nowBgm = "";

    public bool IsSound => bSound;
    public bool IsBGM => bBgm;
    public bool IsEffect => bEffect;

    /// <summary>Once: the music and effect switches (the master switch is not loaded).</summary>
    public void Init()
    {
        if (bInit) return;
        LoadBgmOnOff();
        LoadEffectOnOff();
        bInit = true;
    }

    // ---- stored switches and volumes ---------------------------------------------------------------------

    public bool LoadSoundOnOff()
    {
        bSound = BF_PlayerPrefs.GetBool(BF_Define.KEY_SETTING_SOUND, true);
        return bSound;
    }

    public void SaveSoundOnOff(bool on)
    {
        bSound = on;
        BF_PlayerPrefs.SetBool(BF_Define.KEY_SETTING_SOUND, on);
    }

    public bool LoadBgmOnOff()
    {
        bBgm = BF_PlayerPrefs.GetBool(BF_Define.KEY_SETTING_SOUND_BGM, true);
        return bBgm;
    }

    /// <summary>Starts and stops nothing: the settings screen follows it with <see cref="PlayNowBgm"/> or <see cref="StopNowBgm"/>.</summary>
    public void SaveBgmOnOff(bool on)
    {
        bBgm = on;
        BF_PlayerPrefs.SetBool(BF_Define.KEY_SETTING_SOUND_BGM, on);
    }

    public bool LoadEffectOnOff()
    {
        bEffect = BF_PlayerPrefs.GetBool(BF_Define.KEY_SETTING_SOUND_EFFECT, true);
        return bEffect;
    }

    public void SaveEffectOnOff(bool on)
    {
        bEffect = on;
        BF_PlayerPrefs.SetBool(BF_Define.KEY_SETTING_SOUND_EFFECT, on);
    }

    /// <summary>The stored music volume; an absent or negative one becomes 1.0, which is stored (0 stays 0).</summary>
    public float LoadBgmValue(bool fromTitle = false)
    {
        bgmValue = BF_PlayerPrefs.GetFloat(BF_Define.KEY_SETTING_SOUND_BGM_VALUE, -1f);
        if (bgmValue >= 0f) return bgmValue;
        SaveBgmValue(1f);
        return 1f;
    }

    public void SaveBgmValue(float value)
    {
        bgmValue = value;
        BF_PlayerPrefs.SetFloat(BF_Define.KEY_SETTING_SOUND_BGM_VALUE, value);
    }

    /// <summary>The stored effect volume, by the same rule as the music volume.</summary>
    public float LoadEffectValue(bool fromTitle = false)
    {
        effectValue = BF_PlayerPrefs.GetFloat(BF_Define.KEY_SETTING_SOUND_EFFECT_VALUE, -1f);
        if (effectValue >= 0f) return effectValue;
        SaveEffectValue(1f);
        return 1f;
    }

    public void SaveEffectValue(float value)
    {
        effectValue = value;
        BF_PlayerPrefs.SetFloat(BF_Define.KEY_SETTING_SOUND_EFFECT_VALUE, value);
    }

    // ---- music --------------------------------------------------------------------------------------------

    /// <summary>While sound and music are on: stops the remembered music, remembers this group and plays it.</summary>
    public void PlayBgm(string group)
    {
        if (!bSound || !bBgm) return;
        StopNowBgm();
        nowBgm = group;
        PlayOnce(group);
    }

    /// <summary>Stops the remembered music; it stays remembered.</summary>
    public void StopNowBgm()
    {
        if (!string.IsNullOrEmpty(nowBgm)) AudioManager.StopAllOfSound(nowBgm);
    }

    /// <summary>Plays the remembered music again (nothing is stopped first).</summary>
    public void PlayNowBgm()
    {
        if (bSound && bBgm && !string.IsNullOrEmpty(nowBgm)) PlayOnce(nowBgm);
    }

    /// <summary>Plays the remembered music again only when it stopped; sounding, it goes on where it is.</summary>
    public void ResumeNowBgm()
    {
        if (string.IsNullOrEmpty(nowBgm) || !AudioManager.IsSoundGroupPlaying(nowBgm)) PlayNowBgm();
    }

    public void StopBgm(string group) => AudioManager.StopAllOfSound(group);

    // ---- effects ------------------------------------------------------------------------------------------

    public void PlayEffect(string group)
    {
        if (bSound && bEffect) PlayOnce(group);
    }

    public void StopEffect(string group) => AudioManager.StopAllOfSound(group);

    public void PlayUiButtonSound() => PlayEffect(ButtonGroup);

    /// <summary>Plays with exactly these values, whatever the switches say.</summary>
    public void PlaySoundAndForget(string group, float volume, float? pitch = null, float delay = 0f, string? variationName = null)
        => AudioManager.PlaySound(group, volume, pitch, delay, string.IsNullOrEmpty(variationName) ? null : variationName);

    // ---- pass-throughs ------------------------------------------------------------------------------------

    public void StopAllOfSound(string group) => AudioManager.StopAllOfSound(group);

    /// <summary>Whether the group named after the value is sounding; false for a group without voices.</summary>
    public bool IsPlaying(BF_Enum.eSound sound) => AudioManager.IsSoundGroupPlaying(sound.ToString());

    public void SetGroupVolume(string group, float volume) => AudioManager.SetGroupVolume(group, volume);

    public float GetGroupVolume(string group) => AudioManager.GetGroupVolume(group);

    public void SetMuteGroup(string group, bool mute)
    {
        if (mute) AudioManager.MuteGroup(group);
        else AudioManager.UnmuteGroup(group);
    }

    public void SetBusVolume(string bus, float volume) => AudioManager.SetBusVolumeByName(bus, volume);

    public void PauseBus(string bus) => AudioManager.PauseBus(bus);

    public void UnpauseBus(string bus) => AudioManager.UnpauseBus(bus);

    public void StopBus(string bus) => AudioManager.StopBus(bus);

    public void FadeOutAllOfSound(string group, float seconds) => AudioManager.FadeOutAllOfSound(group, seconds);

    /// <summary>The group's volume moves to the target and stays there; then the action runs.</summary>
    public void FadeSoundGroupToVolume(string group, float targetVolume, float seconds, Action? onComplete)
        => AudioManager.FadeSoundGroupToVolume(group, targetVolume, seconds, onComplete);

    public void MasterVolumeLevel(float volume) => AudioManager.MasterVolumeLevel = volume;

    public void PauseEverything() => AudioManager.PauseEverything();

    public void UnpauseEverything() => AudioManager.UnpauseEverything();

    public void StopEverything() => AudioManager.StopEverything();

    private static void PlayOnce(string group) => AudioManager.PlaySound(group, 1f, null, 0f, null);
}
