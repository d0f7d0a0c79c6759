namespace Engine;

/// <summary>A mesh bound to a skeleton: its bones, root bone, mesh and materials can all be set.</summary>
public class SkinnedMeshRenderer : Renderer
{
    [SerializeField] private Transform?[] _bones = Array.Empty<Transform?>();
    [SerializeField] private Transform? _rootBone;
    [SerializeField] private Mesh? _sharedMesh;
    [SerializeField] private Bounds _localBounds;
    [SerializeField] private bool _updateWhenOffscreen;

    /// <summary>A copy of the bone array.</summary>
    public Transform?[] bones
    {
        get => (Transform?[])_bones.Clone();
        set => _bones = value == null ? Array.Empty<Transform?>() : (Transform?[])value.Clone();
    }

    public int boneCount => _bones.Length;

    public Transform? GetBoneAt(int index) => (uint)index < (uint)_bones.Length ? _bones[index] : null;

    public Transform? rootBone
    {
        get => _rootBone;
        set => _rootBone = value;
    }

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set => _sharedMesh = value;
    }

    /// <summary>Bounds around the root bone; the mesh's bounds while none are set.</summary>
    public Bounds localBounds
    {
        get => _localBounds.extents == Vector3.zero && _sharedMesh != null ? _sharedMesh.bounds : _localBounds;
        set => _localBounds = value;
    }

    public bool updateWhenOffscreen
    {
        get => _updateWhenOffscreen;
        set => _updateWhenOffscreen = value;
    }

    public override string? meshName => _sharedMesh == null ? null : _sharedMesh.name;

    public override Bounds bounds
    {
        get
        {
            var root = _rootBone != null ? _rootBone : transform;
            return ToWorld(root!, localBounds);
        }
    }
}
