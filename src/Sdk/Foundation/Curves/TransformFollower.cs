using Engine;

namespace TorvaneGames.Utility;

/// <summary>
/// Follows a target's position on chosen axes (plus an offset) and its orientation, every frame. An axis that is not
/// followed keeps the object's own coordinate.
/// </summary>
public class TransformFollower : Behaviour
{
    [Serializable]
    public class Axis
    {
        public bool X;
        public bool Y;
        public bool Z;
    }

    public Transform? Target;
    public Vector3 OffsetPosition;
    public Axis PositionAxis = new();
    public bool LookAt;

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (Target == null) return;
        var own = transform.position;
        var target = Target.position;
        transform.position = new Vector3(
            PositionAxis.X ? target.x + OffsetPosition.x : own.x,
            PositionAxis.Y ? target.y + OffsetPosition.y : own.y,
            PositionAxis.Z ? target.z + OffsetPosition.z : own.z);
        if (LookAt) transform.LookAt(Target, Vector3.up);
        else transform.rotation = Target.rotation;
    }
}
