namespace Engine;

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
