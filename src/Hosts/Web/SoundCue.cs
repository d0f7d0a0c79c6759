namespace Web;

/// <summary>A sound that started, stopped or changed its volume since the previous frame sent.</summary>
public readonly record struct SoundCue(SoundCueKind Kind, long Serial, string Group, float Volume, bool Loop);
