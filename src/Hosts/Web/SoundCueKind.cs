namespace Web;

public enum SoundCueKind : byte
{
    Play = 0,
    Stop = 1,

    /// <summary>A sound that plays on is heard at its new volume from now on.</summary>
    Volume = 2,
}
