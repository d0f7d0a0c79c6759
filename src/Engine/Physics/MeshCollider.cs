/*
 * Stands in for a mesh with its bounding box, turned and scaled with the object, so overlaps can
 * be reported where the mesh itself has no surface.
 */
namespace Engine;

/// <summary>A collider shaped by a mesh; overlaps use the mesh's bounding box.</summary>
public class MeshCollider : Collider
{
    [SerializeField] private Mesh? _sharedMesh;
    [SerializeField] private bool _convex;

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            ShapeChanged();
        }
    }

    public bool convex
    {
        get => _convex;
        set
        {
            _convex = value;
            ShapeChanged();
        }
    }

    // The mesh's bounds may change under it.
    private protected override bool KeepsShape => false;

    internal override void ComputeShape(out WorldShape shape)
    {
        // An assigned mesh wins; the one on the object's MeshFilter is only a fallback, looked up
        // again at each computation.
        var mesh = _sharedMesh;
        if (mesh == null)
        {
            var filter = GetComponent<MeshFilter>();
            if (filter != null) mesh = filter.sharedMesh;
        }
        var local = mesh == null ? new Bounds(Vector3.zero, Vector3.zero) : mesh.bounds;
        var t = transform;
        var s = AbsScale();
        var half = Vector3.Scale(local.extents, s);
        half = new Vector3(MathF.Abs(half.x), MathF.Abs(half.y), MathF.Abs(half.z));
        // The bounds' center goes through the transform because a mesh need not be centered on its
        // origin.
        shape = WorldShape.Box(t.TransformPoint(local.center), t.rotation, half);
    }
}
