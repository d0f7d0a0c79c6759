namespace Engine;

/// <summary>
/// The phone's vibrator. Patterns alternate off and on durations (milliseconds), starting with off; a repeat
/// index of -1 plays once, otherwise the pattern repeats from that element until cancelled. Amplitudes run from
/// 1 to 255 (0 is off inside a waveform), or <see cref="DefaultAmplitude"/>.
/// </summary>
public interface IVibrator
{
    /// <summary>The platform's "the device's own strength" amplitude.</summary>
    const int DefaultAmplitude = -1;

    bool HasVibrator { get; }

    /// <summary>Whether the strength can be chosen; without it amplitudes are played as on or off.</summary>
    bool HasAmplitudeControl => false;

    void Vibrate(long milliseconds);
    void Vibrate(long[] pattern, int repeat);

    /// <summary>One vibration at a strength.</summary>
    void Vibrate(long milliseconds, int amplitude) => Vibrate(milliseconds);

    /// <summary>A waveform: a strength for each duration of the timings.</summary>
    void Vibrate(long[] timings, int[] amplitudes, int repeat) => Vibrate(timings, repeat);

    void Cancel();
}

/// <summary>One thing a vibrator was asked to do (a cancel has no timings).</summary>
public sealed record Vibration(string Kind, long[] Timings, int[] Amplitudes, int Repeat)
{
    public override string ToString() => Kind switch
    {
        "one-shot" => $"one-shot {Timings[0]} ms" + (Amplitudes.Length > 0 ? " at " + Amplitudes[0] : ""),
        "cancel" => "cancel",
        _ => $"{Kind} {string.Join(",", Timings)}" + (Amplitudes.Length > 0 ? " at " + string.Join(",", Amplitudes) : "") + " repeat " + Repeat,
    };
}

/// <summary>
/// A vibrator for desktop and test builds: it plays nothing and records what it was asked to play, checking the
/// arguments as the phone's platform does (so a call the phone would refuse fails here too).
/// </summary>
public sealed class DesktopVibrator : IVibrator
{
    private readonly List<Vibration> _played = new();

    public bool HasVibrator { get; set; } = true;

    public bool HasAmplitudeControl { get; set; } = true;

    /// <summary>Everything asked of the vibrator, in order.</summary>
    public IReadOnlyList<Vibration> Played => _played;

    public void Vibrate(long milliseconds) => _played.Add(new("one-shot", [milliseconds], [], -1));

    public void Vibrate(long milliseconds, int amplitude)
    {
        if (amplitude != IVibrator.DefaultAmplitude && amplitude is < 1 or > 255)
            throw new ArgumentOutOfRangeException(nameof(amplitude), amplitude, "An amplitude must be 1 to 255 or the default.");
        _played.Add(new("one-shot", [CheckDuration(milliseconds)], [amplitude], -1));
    }

    public void Vibrate(long[] pattern, int repeat) => _played.Add(new("pattern", CheckPattern(pattern, repeat), [], repeat));

    public void Vibrate(long[] timings, int[] amplitudes, int repeat)
    {
        CheckPattern(timings, repeat);
        ArgumentNullException.ThrowIfNull(amplitudes);
        if (amplitudes.Length != timings.Length) throw new ArgumentException("A waveform needs one amplitude per timing.", nameof(amplitudes));
        foreach (var a in amplitudes)
            if (a != IVibrator.DefaultAmplitude && a is < 0 or > 255)
                throw new ArgumentOutOfRangeException(nameof(amplitudes), a, "A waveform amplitude must be 0 to 255 or the default.");
        _played.Add(new("waveform", (long[])timings.Clone(), (int[])amplitudes.Clone(), repeat));
    }

    public void Cancel() => _played.Add(new("cancel", [], [], -1));

    private static long CheckDuration(long milliseconds)
    {
        if (milliseconds <= 0) throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "A duration must be positive.");
        return milliseconds;
    }

    private static long[] CheckPattern(long[] timings, int repeat)
    {
        ArgumentNullException.ThrowIfNull(timings);
        if (repeat < -1 || repeat >= timings.Length) throw new ArgumentOutOfRangeException(nameof(repeat), repeat, "The repeat index lies outside the pattern.");
        foreach (var t in timings)
            if (t < 0) throw new ArgumentOutOfRangeException(nameof(timings), t, "A timing cannot be negative.");
        return (long[])timings.Clone();
    }
}

/// <summary>Wi-Fi connection facts.</summary>
public interface IWifiInfo
{
    /// <summary>The Wi-Fi MAC address, or null when the platform will not give it.</summary>
    string? GetMacAddress();
}

/// <summary>Telephony facts.</summary>
public interface ITelephony
{
    string? GetNetworkCountryIso();
}

/// <summary>Opens a URL through the phone's activity.</summary>
public interface IUrlOpener
{
    void OpenUrl(string url);
}

/// <summary>
/// The Android services the game reaches through the platform bridge. Off Android every service is absent
/// (null) and <see cref="Available"/> is false; callers do nothing in that case.
/// </summary>
public sealed class AndroidServices
{
    public static AndroidServices Absent { get; } = new();

    public bool Available { get; init; }
    public IVibrator? Vibrator { get; init; }
    public IWifiInfo? Wifi { get; init; }
    public ITelephony? Telephony { get; init; }
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>The platform build version (API level); 0 off Android.</summary>
    public int SdkVersion { get; init; }

    /// <summary>The default locale text (for example "ko_KR"); empty off Android.</summary>
    public string DefaultLocale { get; init; } = "";
}

/// <summary>Handheld facilities of the current engine.</summary>
public static class Handheld
{
    public static void Vibrate()
    {
        var v = EngineContext.Current.Device.Android.Vibrator;
        if (v != null && v.HasVibrator) v.Vibrate(400);
    }
}
