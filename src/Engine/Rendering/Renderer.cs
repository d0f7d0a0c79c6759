namespace Engine;

/// <summary>
/// Base of the renderers: what an object shows, with which materials, in which order. Nothing is drawn here; the
/// presentation snapshot reads the live renderers of the engine (<see cref="RenderWorld.Renderers"/>).
/// <see cref="material"/> and <see cref="materials"/> give this renderer's own copies, made on first use;
/// <see cref="sharedMaterial"/> and <see cref="sharedMaterials"/> are the assets as assigned.
/// </summary>
public class Renderer : Component
{
    [SerializeField] private bool _enabled = true;
    [SerializeField] private Material?[] _materials = Array.Empty<Material?>();
    [SerializeField] private int _sortingOrder;
    [SerializeField] private string _sortingLayerName = "Default";
    [SerializeField] private int _sortingLayerID;
    [SerializeField] private bool _receiveShadows = true;

    // The copies this renderer made for itself (never shared with a clone).
    private Material?[] _owned = Array.Empty<Material?>();

    internal int _liveSlot = -1;

    private readonly RenderWorld? _world;

    public Renderer()
    {
        _world = EngineContext.CurrentOrNull?.WorldRendering;
        _world?.Register(this);
    }

    /// <summary>Something the snapshot reads of this renderer may have changed: it is looked at again.</summary>
    internal void Stir() => _world?.Stir(_liveSlot);

    /// <summary>A pose of the chain changed.</summary>
    internal override void ForgetKeptPose() => ForgetPose();

    internal void ForgetPose()
    {
        _poseKept = false;
        Stir();
    }

    // The world pose and box the presentation last worked out, kept until a pose of the chain changes (the
    // transform clears _poseKept): most of a stage stands still, and working every chain out every frame was a
    // web game's largest cost (with the mesh filter found once, a stage-61 snapshot went from 207 to about 120 us).
    // The box is kept too: a stage-61 snapshot over a hundred games in turn takes about 88 us with it, 97 without.
    internal bool _poseKept;
    private Vector3 _keptPosition;
    private Quaternion _keptRotation;
    private Vector3 _keptScale;
    private bool _boxKept;
    private Vector3 _keptBoxCenter;
    private Vector3 _keptBoxSize;
    private Bounds _keptBox;

    // One per object, and it only goes by being destroyed: found once instead of every frame.
    private MeshFilter? _filter;

    /// <summary>The object's mesh filter, if it has one.</summary>
    internal MeshFilter? Filter()
    {
        if (_filter == null) _filter = GetComponent<MeshFilter>();
        return _filter;
    }

    /// <summary>The transform's position, rotation and lossy scale, worked out again only after a pose of its chain changed.</summary>
    internal void GetWorldPose(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        if (!_poseKept)
        {
            var t = transform;
            _keptPosition = t.position;
            _keptRotation = t.rotation;
            _keptScale = t.lossyScale;
            _boxKept = false;
            // A laid-out transform moves with its layout, which stamps no pose change.
            _poseKept = !t.ChainHasRect();
        }
        position = _keptPosition;
        rotation = _keptRotation;
        scale = _keptScale;
    }

    /// <summary>
    /// The world box of a local box at the kept pose (<see cref="GetWorldPose"/> is called first), worked out again
    /// only when the pose or the local box changed.
    /// </summary>
    internal Bounds GetWorldBox(Vector3 center, Vector3 size)
    {
        if (!_poseKept || !_boxKept || !_keptBoxCenter.Equals(center) || !_keptBoxSize.Equals(size))
        {
            _keptBox = WorldBox(_keptPosition, _keptRotation, _keptScale, center, size);
            _keptBoxCenter = center;
            _keptBoxSize = size;
            _boxKept = _poseKept;
        }
        return _keptBox;
    }

    /// <summary>The world box around a local box carried by a pose (from the pose already read, not the matrix chain).</summary>
    internal static Bounds WorldBox(Vector3 position, Quaternion rotation, Vector3 scale, Vector3 center, Vector3 size)
    {
        var c = position + rotation * Vector3.Scale(scale, center);
        var e = Vector3.Scale(new Vector3(MathF.Abs(scale.x), MathF.Abs(scale.y), MathF.Abs(scale.z)), size * 0.5f);
        var x = rotation * new Vector3(e.x, 0f, 0f);
        var y = rotation * new Vector3(0f, e.y, 0f);
        var z = rotation * new Vector3(0f, 0f, e.z);
        var ext = new Vector3(
            MathF.Abs(x.x) + MathF.Abs(y.x) + MathF.Abs(z.x),
            MathF.Abs(x.y) + MathF.Abs(y.y) + MathF.Abs(z.y),
            MathF.Abs(x.z) + MathF.Abs(y.z) + MathF.Abs(z.z));
        return new Bounds(c, ext * 2f);
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            Stir();
        }
    }

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            Stir();
        }
    }

    public string sortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = value ?? "Default";
    }

    public int sortingLayerID
    {
        get => _sortingLayerID;
        set => _sortingLayerID = value;
    }

    public bool receiveShadows
    {
        get => _receiveShadows;
        set => _receiveShadows = value;
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => _enabled && !_destroyed && _gameObject is not null && _gameObject._activeInHierarchy;

    public Material? sharedMaterial
    {
        get => _materials.Length == 0 ? null : _materials[0];
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
            if (_owned.Length > 0) _owned[0] = null;
            Stir();
        }
    }

    /// <summary>A copy of the material array (the shared assets).</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = value == null ? Array.Empty<Material?>() : (Material?[])value.Clone();
            _owned = Array.Empty<Material?>();
            Stir();
        }
    }

    public int sharedMaterialCount => _materials.Length;

    /// <summary>The shared material in a slot, without copying the array.</summary>
    public Material? GetSharedMaterialAt(int index) => (uint)index < (uint)_materials.Length ? _materials[index] : null;

    public void GetSharedMaterials(List<Material?> into)
    {
        into.Clear();
        into.AddRange(_materials);
    }

    /// <summary>This renderer's own copy of its first material.</summary>
    public Material? material
    {
        get => OwnedAt(0);
        set
        {
            sharedMaterial = value;
            EnsureOwnedLength();
            if (_owned.Length > 0) _owned[0] = value;
        }
    }

    /// <summary>This renderer's own copies of all its materials (a new array each time).</summary>
    public Material?[] materials
    {
        get
        {
            var result = new Material?[_materials.Length];
            for (var i = 0; i < result.Length; i++) result[i] = OwnedAt(i);
            return result;
        }
        set
        {
            sharedMaterials = value;
            _owned = (Material?[])_materials.Clone();
        }
    }

    private void EnsureOwnedLength()
    {
        if (_owned.Length != _materials.Length) Array.Resize(ref _owned, _materials.Length);
    }

    private Material? OwnedAt(int index)
    {
        if (index >= _materials.Length) return null;
        var shared = _materials[index];
        if (shared == null) return null;
        EnsureOwnedLength();
        if (ReferenceEquals(_owned[index], shared)) return shared;
        var copy = new Material(shared) { name = shared.name + " (Instance)" };
        _materials[index] = copy;
        _owned[index] = copy;
        Stir();
        return copy;
    }

    /// <summary>The name of what is shown (mesh or sprite name), for the presentation snapshot.</summary>
    public virtual string? meshName => null;

    /// <summary>The world-space box around what is shown.</summary>
    public virtual Bounds bounds => new(transform.position, Vector3.zero);

    /// <summary>True while the renderer is enabled, on an active object and inside the view of an enabled camera.</summary>
    public bool isVisible
    {
        get
        {
            if (!isActiveAndEnabled) return false;
            var b = bounds;
            var cams = EngineContext.Current.WorldRendering.Cameras;
            for (var i = 0; i < cams.SlotCount; i++)
            {
                var cam = cams.At(i);
                if (cam is null || (cam.cullingMask & (1 << _gameObject.layer)) == 0) continue;
                if (cam.Sees(b)) return true;
            }
            return false;
        }
    }

    internal override void OnEngineDestroy() => EngineContext.CurrentOrNull?.WorldRendering.Unregister(this);

    /// <summary>A local box carried into world space by a transform (the box around the turned box).</summary>
    internal static Bounds ToWorld(Transform t, Bounds local)
    {
        var m = t.localToWorldMatrix;
        var c = m.MultiplyPoint3x4(local.center);
        var e = local.extents;
        var ext = new Vector3(
            MathF.Abs(m.m00) * e.x + MathF.Abs(m.m01) * e.y + MathF.Abs(m.m02) * e.z,
            MathF.Abs(m.m10) * e.x + MathF.Abs(m.m11) * e.y + MathF.Abs(m.m12) * e.z,
            MathF.Abs(m.m20) * e.x + MathF.Abs(m.m21) * e.y + MathF.Abs(m.m22) * e.z);
        return new Bounds(c, ext * 2f);
    }
}
