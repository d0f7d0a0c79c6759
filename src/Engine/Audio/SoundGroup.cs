namespace Engine;

/// <summary>
/// A named sound: one or more clips (its variations), the bus it is routed to, a volume, how many voices
/// may sound at once and whether a voice loops until it is stopped.
/// </summary>
public sealed class SoundGroup
{
    private readonly SoundClipInfo[] _clips;

    internal SoundGroup(string name, string? busName, SoundClipInfo[] clips, bool loop, float volume, int voicesLimit, float pitch)
    {
        Name = name;
        BusName = string.IsNullOrEmpty(busName) ? null : busName;
        _clips = clips;
        Loop = loop;
        Volume = volume;
        VoicesLimit = voicesLimit > 0 ? voicesLimit : Math.Max(1, clips.Length);
        Pitch = pitch;
    }

    public string Name { get; }

    /// <summary>The bus this group is routed to; null when it goes straight to the master volume.</summary>
    public string? BusName { get; }

    public IReadOnlyList<SoundClipInfo> Clips => _clips;
    public bool Loop { get; }
    public float Volume { get; internal set; }
    public bool IsMuted { get; internal set; }
    public int VoicesLimit { get; }
    public float Pitch { get; }

    internal SoundClipInfo ClipAt(int i) => _clips[i];
    internal int ClipCount => _clips.Length;
    internal AudioBus? Bus;
    internal int NextClip;

    // A running fade of the group's volume.
    internal bool Fading;
    internal float FadeFrom;
    internal float FadeTo;
    internal double FadeElapsed;
    internal double FadeDuration;
    internal int FadeStartFrame;
    internal Action? FadeDone;

    internal int IndexOfClip(string clipName)
    {
        for (var i = 0; i < _clips.Length; i++)
            if (string.Equals(_clips[i].Name, clipName, StringComparison.Ordinal)) return i;
        return -1;
    }
}
