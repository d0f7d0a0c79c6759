namespace Engine;

/// <summary>A half-line: an origin and a unit direction.</summary>
public struct Ray
{
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = direction.normalized;
    }

    public Vector3 origin { get; set; }

    public Vector3 direction
    {
        readonly get => _direction;
        set => _direction = value.normalized;
    }

    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";
}

public enum CameraClearFlags
{
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

/// <summary>
/// A view into the world. The camera looks along its transform's forward (+z); screen points are in pixels from
/// the lower-left corner of the screen (or of its target texture), with z the distance in world units along the
/// view direction; viewport points run from (0, 0) to (1, 1) over the camera's <see cref="rect"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [SerializeField] private float _fieldOfView = 60f;
    [SerializeField] private bool _orthographic;
    [SerializeField] private float _orthographicSize = 5f;
    [SerializeField] private float _nearClipPlane = 0.3f;
    [SerializeField] private float _farClipPlane = 1000f;
    [SerializeField] private float _depth;
    [SerializeField] private CameraClearFlags _clearFlags = CameraClearFlags.Skybox;
    [SerializeField] private Color _backgroundColor = new(0.192157f, 0.301961f, 0.474510f, 0f);
    [SerializeField] private RenderTexture? _targetTexture;
    [SerializeField] private int _cullingMask = -1;
    [SerializeField] private Rect _rect = new(0f, 0f, 1f, 1f);
    [SerializeField] private float _aspect = -1f;

    internal int _liveSlot = -1;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var cams = EngineContext.Current.WorldRendering.Cameras;
            for (var i = 0; i < cams.SlotCount; i++)
            {
                var c = cams.At(i);
                if (c is not null && c._gameObject.CompareTag(MainCameraTag)) return c;
            }
            return null;
        }
    }

    public static int allCamerasCount => EngineContext.Current.WorldRendering.Cameras.Count;

    public static Camera[] allCameras
    {
        get
        {
            var cams = new Camera[allCamerasCount];
            GetAllCameras(cams);
            return cams;
        }
    }

    /// <summary>Fills the array with the enabled cameras (as many as fit) and gives the number written.</summary>
    public static int GetAllCameras(Camera[] cameras)
    {
        ArgumentNullException.ThrowIfNull(cameras);
        var list = EngineContext.Current.WorldRendering.Cameras;
        var n = 0;
        for (var i = 0; i < list.SlotCount && n < cameras.Length; i++)
        {
            var c = list.At(i);
            if (c is not null) cameras[n++] = c;
        }
        return n;
    }

    protected override void OnEnable() => EngineContext.Current.WorldRendering.Cameras.Add(this);

    protected override void OnDisable() => EngineContext.CurrentOrNull?.WorldRendering.Cameras.Remove(this);

    // ---- settings ---------------------------------------------------------------------------------------------

    /// <summary>The vertical field of view in degrees.</summary>
    public float fieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Mathf.Clamp(value, 1e-5f, 179f);
    }

    public bool orthographic
    {
        get => _orthographic;
        set => _orthographic = value;
    }

    /// <summary>Half the view's height in world units, when orthographic.</summary>
    public float orthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value;
    }

    public float nearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = value;
    }

    public float farClipPlane
    {
        get => _farClipPlane;
        set => _farClipPlane = value;
    }

    public float depth
    {
        get => _depth;
        set => _depth = value;
    }

    public CameraClearFlags clearFlags
    {
        get => _clearFlags;
        set => _clearFlags = value;
    }

    public Color backgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    public RenderTexture? targetTexture
    {
        get => _targetTexture;
        set => _targetTexture = value;
    }

    public int cullingMask
    {
        get => _cullingMask;
        set => _cullingMask = value;
    }

    /// <summary>The part of the screen (or target) the camera draws into, normalised.</summary>
    public Rect rect
    {
        get => _rect;
        set => _rect = value;
    }

    private int TargetWidth => _targetTexture != null ? _targetTexture.width : Screen.width;

    private int TargetHeight => _targetTexture != null ? _targetTexture.height : Screen.height;

    public Rect pixelRect => new(_rect.x * TargetWidth, _rect.y * TargetHeight, _rect.width * TargetWidth, _rect.height * TargetHeight);

    public int pixelWidth => Math.Max(1, (int)MathF.Round(_rect.width * TargetWidth));

    public int pixelHeight => Math.Max(1, (int)MathF.Round(_rect.height * TargetHeight));

    /// <summary>Width over height: from the screen (or target texture) unless set.</summary>
    public float aspect
    {
        get => _aspect > 0f ? _aspect : (float)pixelWidth / pixelHeight;
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = -1f;

    // ---- matrices ---------------------------------------------------------------------------------------------

    /// <summary>World to camera space (camera space looks down −z, as projection matrices expect).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var r = Matrix4x4.Rotate(Quaternion.Inverse(t.rotation));
            var p = t.position;
            var tx = -(r.m00 * p.x + r.m01 * p.y + r.m02 * p.z);
            var ty = -(r.m10 * p.x + r.m11 * p.y + r.m12 * p.z);
            var tz = -(r.m20 * p.x + r.m21 * p.y + r.m22 * p.z);
            r.m03 = tx;
            r.m13 = ty;
            r.m23 = tz;
            r.m20 = -r.m20;
            r.m21 = -r.m21;
            r.m22 = -r.m22;
            r.m23 = -r.m23;
            return r;
        }
    }

    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            var t = transform;
            var m = Matrix4x4.TRS(t.position, t.rotation, Vector3.one);
            m.m02 = -m.m02;
            m.m12 = -m.m12;
            m.m22 = -m.m22;
            return m;
        }
    }

    public Matrix4x4 projectionMatrix
    {
        get
        {
            if (!_orthographic) return Matrix4x4.Perspective(_fieldOfView, aspect, _nearClipPlane, _farClipPlane);
            var h = _orthographicSize;
            var w = h * aspect;
            return Matrix4x4.Ortho(-w, w, -h, h, _nearClipPlane, _farClipPlane);
        }
    }

    // ---- conversions ------------------------------------------------------------------------------------------

    private Vector3 ToCameraLocal(Vector3 world)
    {
        var t = transform;
        return Quaternion.Inverse(t.rotation) * (world - t.position);
    }

    private Vector3 FromCameraLocal(Vector3 local)
    {
        var t = transform;
        return t.position + t.rotation * local;
    }

    private float TanHalfFov => MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);

    /// <summary>Viewport (0..1 across the camera's rect) and z = distance along the view direction.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var p = ToCameraLocal(position);
        float x, y;
        if (_orthographic)
        {
            var h = _orthographicSize;
            x = p.x / (h * aspect);
            y = p.y / h;
        }
        else
        {
            var z = p.z;
            if (MathF.Abs(z) < 1e-7f) z = z < 0f ? -1e-7f : 1e-7f;
            var tan = TanHalfFov;
            x = p.x / (z * tan * aspect);
            y = p.y / (z * tan);
        }
        return new Vector3(0.5f + 0.5f * x, 0.5f + 0.5f * y, p.z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(r.x + position.x * r.width, r.y + position.y * r.height, position.z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3((position.x - r.x) / r.width, (position.y - r.y) / r.height, position.z);
    }

    /// <summary>Pixels from the lower-left corner, and z = distance along the view direction.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>The world point at the viewport point, z world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var x = (position.x - 0.5f) * 2f;
        var y = (position.y - 0.5f) * 2f;
        var z = position.z;
        Vector3 local;
        if (_orthographic)
        {
            var h = _orthographicSize;
            local = new Vector3(x * h * aspect, y * h, z);
        }
        else
        {
            var tan = TanHalfFov;
            local = new Vector3(x * z * tan * aspect, y * z * tan, z);
        }
        return FromCameraLocal(local);
    }

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    /// <summary>The ray from the near plane through the viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var near = ViewportToWorldPoint(new Vector3(position.x, position.y, _nearClipPlane));
        if (_orthographic) return new Ray(near, transform.forward);
        var far = ViewportToWorldPoint(new Vector3(position.x, position.y, _nearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    /// <summary>True when any corner (or the centre) of the box lies inside the view volume.</summary>
    internal bool Sees(Bounds b)
    {
        var c = b.center;
        var e = b.extents;
        for (var i = 0; i < 9; i++)
        {
            var p = i == 8 ? c : new Vector3(c.x + ((i & 1) == 0 ? -e.x : e.x), c.y + ((i & 2) == 0 ? -e.y : e.y), c.z + ((i & 4) == 0 ? -e.z : e.z));
            var v = WorldToViewportPoint(p);
            if (v.z >= _nearClipPlane && v.z <= _farClipPlane && v.x >= 0f && v.x <= 1f && v.y >= 0f && v.y <= 1f) return true;
        }
        return false;
    }
}
