namespace Engine;

/// <summary>Handheld facilities of the current engine.</summary>
public static class Handheld
{
    public static void Vibrate()
    {
        var v = EngineContext.Current.Device.Android.Vibrator;
        if (v != null && v.HasVibrator) v.Vibrate(400);
    }
}
