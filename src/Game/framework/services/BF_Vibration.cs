using Engine;

namespace Game.Framework.Services;

/// <summary>The player's vibration setting (loaded at start-up) and the device's vibrator.</summary>
public static class BF_Vibration
{
    /// <summary>The vibration setting of the running engine: the game pulses vibrate only while it is true.</summary>
    public static bool isActiveVibration
    {
        get => Setting.Active;
        private set => Setting.Active = value;
    }

    private static VibrationSetting Setting => EngineContext.Current.Singletons.GetOrCreate(static () => new VibrationSetting());

    public static void Init() => LoadOnOff();

    public static bool LoadOnOff()
    {
        isActiveVibration = BF_PlayerPrefs.GetBool(BF_Define.KEY_SETTING_VIBRATION, true);
        return isActiveVibration;
    }

    private sealed class VibrationSetting
    {
        public bool Active = true;
    }
}
