using Engine;

namespace Game.Framework.Services;

/// <summary>
/// Short vibration pulses on the phone and the player's vibration setting (loaded at start-up). Where the
/// device has no vibrator (desktop, headless) the pulses do nothing; the setting is kept all the same.
/// </summary>
public static class BF_Vibration
{
    /// <summary>The vibration setting of the running engine: the game pulses vibrate only while it is true.</summary>
    public static bool isActiveVibration
    {
        get => Setting.Active;
        private set => Setting.Active = value;
    }

    private static VibrationSetting Setting => EngineContext.Current.Singletons.GetOrCreate(static () => new VibrationSetting());

    private static IVibrator? Vibrator
    {
        get
        {
            var v = EngineContext.Current.Device.Android.Vibrator;
            return v != null && v.HasVibrator ? v : null;
        }
    }

    public static void Init() => LoadOnOff();

    public static bool LoadOnOff()
    {
        isActiveVibration = BF_PlayerPrefs.GetBool(BF_Define.KEY_SETTING_VIBRATION, true);
        return isActiveVibration;
    }

    public static bool isActive() => isActiveVibration;

    public static void SaveOnOff(bool on)
    {
        isActiveVibration = on;
        BF_PlayerPrefs.SetBool(BF_Define.KEY_SETTING_VIBRATION, on);
    }

    /// <summary>On: a 1000 ms pulse and the setting stored on; off: the running vibration stops and off is stored.</summary>
    public static void SetVibration(bool on)
    {
        if (on) Vibrate();
        else Cancel();
    }

    /// <summary>A 1000 ms pulse whatever the setting, which is then stored as on.</summary>
    public static void Vibrate()
    {
        Vibrate(1000L);
        SaveOnOff(true);
    }

    /// <summary>A pulse of that length; the setting is not consulted.</summary>
    public static void Vibrate(long milliseconds) => Vibrator?.Vibrate(milliseconds);

    /// <summary>A pattern, repeated from that index (-1: once); the setting is not consulted.</summary>
    public static void Vibrate(long[] pattern, int repeat) => Vibrator?.Vibrate(pattern, repeat);

    /// <summary>Stops the running vibration and stores the setting as off.</summary>
    public static void Cancel()
    {
        Vibrator?.Cancel();
        SaveOnOff(false);
    }

    /// <summary>The forward-arrow block.</summary>
    public static void ForwardJump()
    {
        if (isActiveVibration) Vibrate(20L);
    }

    /// <summary>The double-forward block.</summary>
    public static void DoubleForwardJump()
    {
        if (isActiveVibration) Vibrate(40L);
    }

    /// <summary>The 30 s and 10 s remaining-time notices.</summary>
    public static void WarningRemainTime()
    {
        if (isActiveVibration) Vibrate(800L);
    }

    /// <summary>The network's country code; the text "null" without an internet connection.</summary>
    public static string CountryCode()
    {
        if (Application.internetReachability == NetworkReachability.NotReachable) return "null";
        return EngineContext.Current.Device.Android.Telephony?.GetNetworkCountryIso() ?? "";
    }

    private sealed class VibrationSetting
    {
        public bool Active = true;
    }
}
