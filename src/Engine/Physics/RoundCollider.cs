namespace Engine;

/// <summary>What the sphere and the capsule are set up by alike: a centre in the object's local space and a radius.</summary>
public abstract class RoundCollider : Collider
{
    [SerializeField] private protected Vector3 _center;
    [SerializeField] private protected float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }
}
