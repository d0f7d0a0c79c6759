using Engine;

namespace Game.Framework.App;

/// <summary>The record of the utility class's scratch routines.</summary>
public class TestInfo
{
    public int id;
    public string name = "";
    public int gold;
}

/// <summary>An inspector attribute naming the enumeration an event argument is drawn from; nothing reads it.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class EnumActionAttribute : Attribute
{
    public Type enumType;

    public EnumActionAttribute(Type enumType) => this.enumType = enumType;
}

/// <summary>
/// Moves its object with the "Horizontal" and "Vertical" axes, freely inside the screen; at an edge it stops
/// only in the direction that would carry it further out.
/// </summary>
public sealed class WorldToScreenTest : Behaviour
{
    /// <summary>World units per second.</summary>
    public int speed = 10;

    protected override void Update() => MoveObject();

    public void MoveObject()
    {
        var camera = Camera.main;
        if (camera == null) return;
        var step = Time.smoothDeltaTime * speed;
        var h = Input.GetAxis("Horizontal");
        var v = Input.GetAxis("Vertical");
        var screen = camera.WorldToScreenPoint(transform.position);
        if ((h < 0f && screen.x > 0f) || (h > 0f && screen.x < Screen.width)) transform.position += new Vector3(h * step, 0f, 0f);
        if ((v < 0f && screen.y > 0f) || (v > 0f && screen.y < Screen.height)) transform.position += new Vector3(0f, v * step, 0f);
    }
}
