namespace Web;

public enum InputKind : byte
{
    Key,
    Touch,
    Joystick,
    JoystickRelease,
    Tilt,
    Visibility,

    /// <summary>The mouse wheel turned over the game: <see cref="InputMessage.Position"/> where, <see cref="InputMessage.Delta"/> how far.</summary>
    Wheel,

    /// <summary>The page begins a frame showing this game frame: flow control, and the cue for the next game frame; never queued.</summary>
    Seen,
}
