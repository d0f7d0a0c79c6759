namespace Engine.Presentation;

public enum SoundEventKind : byte
{
    Play = 0,
    Stop = 1,
}
