namespace Engine;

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
