namespace Engine;

/// <summary>One clip of a sound group: its name and its length in seconds at pitch 1.</summary>
public readonly record struct SoundClipInfo(string Name, float Length);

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

/// <summary>Why a sound was or was not started.</summary>
public enum PlaySoundStatus
{
    Played = 0,
    UnknownGroup = 1,
    NoClips = 2,
    UnknownVariation = 3,
    InvalidPitch = 4,
}

/// <summary>The outcome of a play request: whether a voice started, why not, and the voice.</summary>
public readonly struct PlaySoundResult
{
    internal PlaySoundResult(PlaySoundStatus status, SoundVoice voice)
    {
        Status = status;
        Voice = voice;
    }

    public bool SoundPlayed => Status == PlaySoundStatus.Played;
    public PlaySoundStatus Status { get; }
    public SoundVoice Voice { get; }
}

/// <summary>
/// A handle on one voice. It stays valid while the voice lasts; once the voice ends or is stopped, the handle
/// reads as not active, even when its slot is reused by a later sound.
/// </summary>
public readonly struct SoundVoice : IEquatable<SoundVoice>
{
    private readonly AudioMixerState? _mixer;
    private readonly int _slot;
    private readonly int _generation;

    internal SoundVoice(AudioMixerState mixer, int slot, int generation)
    {
        _mixer = mixer;
        _slot = slot;
        _generation = generation;
    }

    internal int Slot => _slot;
    internal int Generation => _generation;

    /// <summary>The voice still exists: waiting for its delay, sounding or held by a pause.</summary>
    public bool isActive => _mixer != null && _mixer.IsVoiceActive(_slot, _generation);

    /// <summary>The voice exists and is not held by a pause (a voice waiting for its delay counts).</summary>
    public bool isPlaying => _mixer != null && _mixer.IsVoicePlaying(_slot, _generation);

    /// <summary>The voice is past its delay and not paused.</summary>
    public bool isAudible => _mixer != null && _mixer.IsVoiceAudible(_slot, _generation);

    public string? groupName => _mixer?.VoiceGroup(_slot, _generation)?.Name;

    public string? clipName => _mixer?.VoiceClip(_slot, _generation);

    /// <summary>The loudness it is heard at: its own volume and fade, its group, its bus and the master volume.</summary>
    public float effectiveVolume => _mixer?.VoiceEffectiveVolume(_slot, _generation) ?? 0f;

    public void Stop() => _mixer?.StopVoice(_slot, _generation);

    public bool Equals(SoundVoice other) => ReferenceEquals(_mixer, other._mixer) && _slot == other._slot && _generation == other._generation;
    public override bool Equals(object? obj) => obj is SoundVoice v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(_slot, _generation);
    public static bool operator ==(SoundVoice a, SoundVoice b) => a.Equals(b);
    public static bool operator !=(SoundVoice a, SoundVoice b) => !a.Equals(b);
}
