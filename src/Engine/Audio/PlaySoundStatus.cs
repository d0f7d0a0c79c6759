namespace Engine;

/// <summary>Why a sound was or was not started.</summary>
public enum PlaySoundStatus
{
    Played = 0,
    UnknownGroup = 1,
    NoClips = 2,
    UnknownVariation = 3,
    InvalidPitch = 4,
}
