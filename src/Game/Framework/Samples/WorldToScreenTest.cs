using Engine;

namespace Game.Framework.App;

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
