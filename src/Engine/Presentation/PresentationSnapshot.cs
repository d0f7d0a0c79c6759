namespace Engine.Presentation;

/// <summary>The camera a front end draws the world with.</summary>
public struct CameraView
{
    public bool Valid;
    public int Id;
    public Vector3 Position;
    public Quaternion Rotation;
    public bool Orthographic;
    public float FieldOfView;
    public float OrthographicSize;
    public float NearClip;
    public float FarClip;
    public float Aspect;
    public Color Background;
}

/// <summary>One visible renderer: what to draw (mesh or primitive name), where, and in which colour.</summary>
public struct RendererView
{
    /// <summary>Stable for the renderer's lifetime (its instance id).</summary>
    public int Id;

    /// <summary>The object's instance id, shared by every renderer of one object.</summary>
    public int ObjectId;

    /// <summary>A mesh or primitive name ("Cube", "Sphere"...), a sprite name for sprite renderers; may be null.</summary>
    public string? Mesh;

    /// <summary>The object's name, for front ends that pick a look by name.</summary>
    public string Name;

    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
    public Color Color;
    public RendererKind Kind;
}

public enum RendererKind : byte
{
    Mesh = 0,
    SkinnedMesh = 1,
    Sprite = 2,
}

/// <summary>One playing particle system.</summary>
public struct ParticleView
{
    public int Id;
    public string Name;
    public Vector3 Position;
    public float Time;
}

/// <summary>What a UI element is, for the front end to pick a look.</summary>
public enum UiKind : byte
{
    Panel = 0,
    Image = 1,
    RawImage = 2,
    Text = 3,
    Button = 4,
    Toggle = 5,
    Slider = 6,
    InputField = 7,
    ScrollView = 8,
}

/// <summary>
/// One UI element that draws something. Rects are in screen pixels with the origin at the bottom left, as
/// pointer positions are; elements come in draw order (later ones on top).
/// </summary>
public struct UiNodeView
{
    public int Id;
    public int ParentId;
    public int DrawOrder;
    public UiKind Kind;
    public Rect ScreenRect;
    public string Name;
    public string? Text;
    public float FontSize;

    /// <summary>The graphic's colour with the alpha of every enclosing canvas group multiplied in.</summary>
    public Color Color;

    public string? Sprite;
    public float Fill;
    public bool Interactable;
    public bool Active;
}

/// <summary>
/// A read-only view of what is visible after a frame's LateUpdate: the camera, the visible renderers, the playing
/// particle systems and the UI in draw order. It is refilled in place every frame (its arrays only grow), so
/// taking it allocates nothing in steady state; a front end reads it between frames and writes only input.
/// </summary>
public sealed class PresentationSnapshot
{
    internal RendererView[] _renderers = new RendererView[64];
    internal ParticleView[] _particles = new ParticleView[16];
    internal UiNodeView[] _ui = new UiNodeView[64];

    /// <summary>The frame the snapshot was taken in.</summary>
    public int Frame { get; internal set; }

    /// <summary>Unscaled seconds since the engine started.</summary>
    public double Time { get; internal set; }

    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }
    public CameraView Camera;

    public int RendererCount { get; internal set; }
    public int ParticleCount { get; internal set; }
    public int UiCount { get; internal set; }

    public ReadOnlySpan<RendererView> Renderers => _renderers.AsSpan(0, RendererCount);
    public ReadOnlySpan<ParticleView> Particles => _particles.AsSpan(0, ParticleCount);
    public ReadOnlySpan<UiNodeView> Ui => _ui.AsSpan(0, UiCount);

    internal ref RendererView AddRenderer()
    {
        if (RendererCount == _renderers.Length) Array.Resize(ref _renderers, _renderers.Length * 2);
        return ref _renderers[RendererCount++];
    }

    internal ref ParticleView AddParticle()
    {
        if (ParticleCount == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
        return ref _particles[ParticleCount++];
    }

    internal ref UiNodeView AddUi()
    {
        if (UiCount == _ui.Length) Array.Resize(ref _ui, _ui.Length * 2);
        return ref _ui[UiCount++];
    }
}
