namespace Engine.Presentation;

public enum SoundEventKind : byte
{
    Play = 0,
    Stop = 1,

    /// <summary>A voice that goes on is heard at another volume (its bus, group or the master volume moved).</summary>
    Volume = 2,
}
