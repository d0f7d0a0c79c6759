namespace Engine.Presentation;

/// <summary>A voice of the audio mixer that exists this frame.</summary>
public struct SoundView
{
    /// <summary>Unique per play: a new serial is a new sound.</summary>
    public long Serial;

    public string Group;
    public string Clip;
    public string? Bus;

    /// <summary>Heard at: its own volume and fade, its group, bus and the master volume.</summary>
    public float Volume;

    public float Pitch;
    public bool Loop;

    /// <summary>Past its delay and not paused.</summary>
    public bool Audible;
}
