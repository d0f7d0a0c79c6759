namespace Engine;

/// <summary>A mesh as data: its name and its bounds in local space (headless there are no vertices to draw).</summary>
public sealed class Mesh : Object
{
    [SerializeField] private Bounds _bounds;
    [SerializeField] private bool _readable = true;

    public Mesh()
    {
    }

    public Mesh(string name, Bounds bounds)
    {
        this.name = name;
        _bounds = bounds;
    }

    public Bounds bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    public bool isReadable => _readable;

    /// <summary>The primitive this mesh was made for, if any.</summary>
    public PrimitiveType? primitiveType { get; internal set; }

    public void RecalculateBounds()
    {
    }

    public void UploadMeshData(bool markNoLongerReadable)
    {
        if (markNoLongerReadable) _readable = false;
    }
}

/// <summary>Holds the mesh that the object's mesh renderer shows.</summary>
[DisallowMultipleComponent]
public class MeshFilter : Component
{
    [SerializeField] private Mesh? _sharedMesh;
    private Mesh? _ownedMesh;

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _ownedMesh = null;
            MeshChanged();
        }
    }

    /// <summary>This filter's own copy of the mesh, made on first use, so changes touch no other object.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_sharedMesh == null) return null;
            if (ReferenceEquals(_sharedMesh, _ownedMesh)) return _ownedMesh;
            var copy = new Mesh(_sharedMesh.name + " Instance", _sharedMesh.bounds) { primitiveType = _sharedMesh.primitiveType };
            _sharedMesh = copy;
            _ownedMesh = copy;
            MeshChanged();
            return copy;
        }
        set
        {
            _sharedMesh = value;
            _ownedMesh = value;
            MeshChanged();
        }
    }

    private void MeshChanged()
    {
        if (_gameObject != null) _gameObject.StirRenderers();
    }
}

/// <summary>Dresses primitives: a mesh filter with the shared primitive mesh, a mesh renderer and a collider.</summary>
internal static class Primitives
{
    public static void Dress(GameObject go, PrimitiveType type)
    {
        var world = EngineContext.Current.WorldRendering;
        go.AddComponent<MeshFilter>().sharedMesh = world.PrimitiveMesh(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = world.DefaultMaterial;
        switch (type)
        {
            case PrimitiveType.Sphere:
                go.AddComponent<SphereCollider>();
                break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
                go.AddComponent<CapsuleCollider>();
                break;
            case PrimitiveType.Cube:
                go.AddComponent<BoxCollider>();
                break;
            default:
                go.AddComponent<MeshCollider>();
                break;
        }
    }

    public static Bounds BoundsOf(PrimitiveType type) => type switch
    {
        PrimitiveType.Sphere => new Bounds(Vector3.zero, Vector3.one),
        PrimitiveType.Capsule => new Bounds(Vector3.zero, new Vector3(1f, 2f, 1f)),
        PrimitiveType.Cylinder => new Bounds(Vector3.zero, new Vector3(1f, 2f, 1f)),
        PrimitiveType.Plane => new Bounds(Vector3.zero, new Vector3(10f, 0f, 10f)),
        PrimitiveType.Quad => new Bounds(Vector3.zero, new Vector3(1f, 1f, 0f)),
        _ => new Bounds(Vector3.zero, Vector3.one),
    };
}
