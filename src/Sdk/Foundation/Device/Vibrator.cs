using Engine;

namespace TorvaneGames.Utility;

/// <summary>
/// The Android vibrator with an on/off switch and named effects (durations in milliseconds). The service is looked
/// up on each call, so a missing one never breaks the class; without a vibrator the handheld vibration is used.
/// </summary>
public static class Vibrator
{
    private sealed class State
    {
        public bool IsActive = true;
    }

    private static State Current => EngineContext.Current.Singletons.GetOrCreate(static () => new State());

    private static IVibrator? Service => EngineContext.Current.Device.Android.Vibrator;

    public static bool HasVibrator() => Service?.HasVibrator ?? false;

    public static void Initialize(bool active) => Current.IsActive = active;

    /// <summary>Switches; switching on confirms with one second of vibration, switching off cancels.</summary>
    public static void SetActive(bool active)
    {
        Current.IsActive = active;
        if (active) Vibrate(1000);
        else Cancel();
    }

    public static void Vibrate(long duration)
    {
        if (!Current.IsActive) return;
        Engine.Debug.Log("Vibrate Duration : " + duration);
        if (HasVibrator()) Service!.Vibrate(duration);
        else Handheld.Vibrate();
    }

    /// <summary>Off and on durations, starting with off; a repeating pattern runs from its start until cancelled.</summary>
    public static void Vibrate(long[] pattern, bool repeat)
    {
        if (!Current.IsActive) return;
        Engine.Debug.Log("Vibrate Duration Repeat : " + repeat);
        if (HasVibrator()) Service!.Vibrate(pattern, RepeatIndex(repeat));
        else Handheld.Vibrate();
    }

    public static void Cancel() => Service?.Cancel();

    public static void Drag()
    {
        Cancel();
        Vibrate(30);
        Vibrate([450, 30], false);
    }

    public static void Bite()
    {
        Cancel();
        Vibrate(100);
        Vibrate([500, 100], false);
    }

    public static void Struggle()
    {
        Cancel();
        Vibrate(500);
    }

    public static void Touch()
    {
        Cancel();
        Vibrate(100);
    }

    public static void Striking()
    {
        Cancel();
        Vibrate(30);
        Vibrate([100, 30], false);
    }

    public static void Success()
    {
        Cancel();
        Vibrate(1000);
    }

    public static void Fail()
    {
        Cancel();
        Vibrate(500);
    }

    /// <summary>-1 plays the pattern once; 0 repeats it from its first element.</summary>
    internal static int RepeatIndex(bool repeat) => repeat ? 0 : -1;
}
