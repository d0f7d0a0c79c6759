/*
 * Turns a height, an axis and the inherited center and radius into a world capsule, given as the
 * two end points of its core segment plus a radius.
 */
namespace Engine;

/// <summary>
/// A capsule volume along a local axis (<see cref="direction"/>: 0 = x, 1 = y, 2 = z); <see cref="height"/> is the
/// full length including both caps.
/// </summary>
public class CapsuleCollider : RoundCollider
{
    [SerializeField] private float _height = 2f;
    [SerializeField] private int _direction = 1;

    public float height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public int direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = transform;
        var s = AbsScale();
        // A direction other than 0 or 2 means y, here and in the switch below; the two must agree,
        // or the length would be scaled by the wrong axis.
        var axis = _direction switch { 0 => Vector3.right, 2 => Vector3.forward, _ => Vector3.up };
        float along, across;
        switch (_direction)
        {
            case 0:
                along = s.x;
                across = MathF.Max(s.y, s.z);
                break;
            case 2:
                along = s.z;
                across = MathF.Max(s.x, s.y);
                break;
            default:
                along = s.y;
                across = MathF.Max(s.x, s.z);
                break;
        }
        var r = MathF.Abs(_radius) * across;
        // Half the length is never less than the radius, so half - r below cannot go negative; a
        // capsule too short for its caps becomes a sphere.
        var half = MathF.Max(MathF.Abs(_height) * along * 0.5f, r);
        var c = t.TransformPoint(_center);
        var d = t.rotation * axis * (half - r);
        shape = WorldShape.Capsule(c - d, c + d, r);
    }
}
