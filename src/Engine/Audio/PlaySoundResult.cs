namespace Engine;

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
