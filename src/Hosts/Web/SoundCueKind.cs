namespace Web;

public enum SoundCueKind : byte
{
    Play = 0,
    Stop = 1,
}
