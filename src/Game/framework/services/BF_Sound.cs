namespace Game.Framework.Services;

/// <summary>The entry point for music and sound effects: the sound switches and the stored volumes.</summary>
public sealed class BF_Sound : BF_Singleton<BF_Sound>
{
    public bool bInit;
    public bool bSound = true;
    public bool bBgm = true;
    public bool bEffect = true;
    public float bgmValue = 1f;
    public float effectValue = 1f;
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

    public bool LoadBgmOnOff()
    {
        bBgm = BF_PlayerPrefs.GetBool(BF_Define.KEY_SETTING_SOUND_BGM, true);
        return bBgm;
    }

    public bool LoadEffectOnOff()
    {
        bEffect = BF_PlayerPrefs.GetBool(BF_Define.KEY_SETTING_SOUND_EFFECT, true);
        return bEffect;
    }
}
