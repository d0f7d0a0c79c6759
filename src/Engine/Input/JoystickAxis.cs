namespace Engine;

/// <summary>One axis of an on-screen joystick: its name and this frame's value (-1..1, negative left or down).</summary>
[Serializable]
public sealed class JoystickAxis
{
    public string axisName = "";

    public float axisValue { get; internal set; }
}
