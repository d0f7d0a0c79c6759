using Engine;

namespace TorvaneGames.Utility;

/// <summary>
/// The Android vibrator through vibration effects on API level 27 and later, plain durations and patterns below
/// (durations in milliseconds, amplitudes 1 to 255). Until <see cref="Initialize"/> has taken the service every
/// call does nothing.
/// </summary>
public static class Vibrator2
{
    /// <summary>The platform's "use the device's default amplitude" constant.</summary>
    private const int PlatformDefaultAmplitude = -1;

    private sealed class State
    {
        public bool IsActive = true;
        public IVibrator? Vibrator;
        public int ApiLevel;
        public bool HasEffects;
        public int DefaultAmplitude;
    }

    private static State Current => EngineContext.Current.Singletons.GetOrCreate(static () => new State());

    public static int ApiLevel => Current.ApiLevel;

    public static int DefaultAmplitude => Current.DefaultAmplitude;

    public static void Initialize(bool active)
    {
        var s = Current;
        s.IsActive = active;
        var android = EngineContext.Current.Device.Android;
        s.Vibrator = android.Vibrator;
        s.ApiLevel = android.SdkVersion;
        s.HasEffects = s.ApiLevel >= 26;
        if (s.HasEffects) s.DefaultAmplitude = Math.Clamp(PlatformDefaultAmplitude, 1, 255);
    }

    public static void SetActive(bool active)
    {
        Current.IsActive = active;
        if (active) Vibrate(1000);
        else Cancel();
    }

    public static void Vibrate(long milliseconds)
    {
        if (Current.IsActive) CreateOneShot(milliseconds, Current.DefaultAmplitude);
    }

    /// <summary>Vibrates whatever the switch says.</summary>
    public static void CreateOneShot(long milliseconds, int amplitude)
    {
        if (Current.ApiLevel < 27) OldAndroidVibrate(milliseconds);
        else CreateVibrationEffect("createOneShot", milliseconds, amplitude);
    }

    public static void CreateWaveform(long[] timings, bool repeat)
    {
        if (!Current.IsActive) return;
        if (Current.ApiLevel < 27) OldAndroidVibrate(timings, repeat);
        else CreateVibrationEffect("createWaveform", timings, Vibrator.RepeatIndex(repeat));
    }

    /// <summary>Vibrates whatever the switch says.</summary>
    public static void CreateWaveform(long[] timings, int[] amplitudes, bool repeat)
    {
        if (Current.ApiLevel < 27) OldAndroidVibrate(timings, repeat);
        else CreateVibrationEffect("createWaveform", timings, amplitudes, Vibrator.RepeatIndex(repeat));
    }

    /// <summary>Builds the named effect and vibrates with it, amplitudes included.</summary>
    public static void CreateVibrationEffect(string function, params object[] args)
    {
        var vibrator = Current.Vibrator;
        if (vibrator == null) return;
        switch (function, args)
        {
            case ("createOneShot", [long ms, int amplitude]):
                vibrator.Vibrate(ms, amplitude);
                break;
            case ("createWaveform", [long[] timings, int repeat]):
                vibrator.Vibrate(timings, repeat);
                break;
            case ("createWaveform", [long[] timings, int[] amplitudes, int repeat]):
                vibrator.Vibrate(timings, amplitudes, repeat);
                break;
            default:
                throw new MissingMethodException("android.os.VibrationEffect", function);
        }
    }

    public static void OldAndroidVibrate(long milliseconds) => Current.Vibrator?.Vibrate(milliseconds);

    public static void OldAndroidVibrate(long[] timings, bool repeat) => Current.Vibrator?.Vibrate(timings, Vibrator.RepeatIndex(repeat));

    /// <summary>The platform has no repeating single duration: the duration plays once.</summary>
    public static void OldAndroidVibrate(long milliseconds, bool repeat) => OldAndroidVibrate(milliseconds);

    public static void FallbackVibrate() => Handheld.Vibrate();

    public static bool HasVibrator() => Current.Vibrator?.HasVibrator ?? false;

    public static bool HasAmplitudeControl() => Current.ApiLevel >= 26 && (Current.Vibrator?.HasAmplitudeControl ?? false);

    public static void Cancel() => Current.Vibrator?.Cancel();

    /// <summary>The SDK is built for Android.</summary>
    public static bool IsAndroid() => true;
}
