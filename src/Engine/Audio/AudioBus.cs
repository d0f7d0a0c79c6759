namespace Engine;

/// <summary>A named mixing channel that sound groups are routed to.</summary>
public sealed class AudioBus
{
    internal AudioBus(string name, float volume, bool muted)
    {
        Name = name;
        Volume = volume;
        IsMuted = muted;
    }

    public string Name { get; }
    public float Volume { get; internal set; }
    public bool IsMuted { get; internal set; }
    public bool IsPaused { get; internal set; }
}
