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
