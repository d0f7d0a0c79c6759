namespace Engine;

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
