namespace Engine.Presentation;

/// <summary>The camera a front end draws the world with.</summary>
public struct CameraView
{
    public bool Valid;
    public int Id;
    public Vector3 Position;
    public Quaternion Rotation;
    public bool Orthographic;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView;

    /// <summary>Half the view's height in world units (orthographic cameras).</summary>
    public float OrthographicSize;

    public float NearClip;
    public float FarClip;

    /// <summary>Width over height of the view.</summary>
    public float Aspect;

    public Color Background;
    public CameraClearFlags ClearFlags;

    /// <summary>The part of the screen it draws to, in 0..1 of the screen.</summary>
    public Rect ViewportRect;
}

/// <summary>What shape a renderer shows.</summary>
public enum MeshKind : byte
{
    None = 0,
    Cube = 1,
    Sphere = 2,
    Capsule = 3,
    Cylinder = 4,
    Plane = 5,
    Quad = 6,

    /// <summary>A named mesh of the content (the robot's parts): draw its bounds, or pick a look by <see cref="RendererView.Mesh"/>.</summary>
    Custom = 7,

    Sprite = 8,
}

/// <summary>
/// One visible renderer: what to draw (its mesh kind, name and local bounds), where (the object's world pose),
/// and with which material. A skinned renderer also lists its bones' world poses.
/// </summary>
public struct RendererView
{
    /// <summary>Stable for the renderer's lifetime (its instance id).</summary>
    public int Id;

    /// <summary>Its slot in the engine's renderer set when taken, to find the renderer again within the same capture.</summary>
    internal int Slot;

    /// <summary>The object's instance id, shared by every renderer of one object.</summary>
    public int ObjectId;

    /// <summary>A mesh or primitive name ("Cube", "Sphere"...), a sprite name for sprite renderers; may be null.</summary>
    public string? Mesh;

    /// <summary>The object's name, for front ends that pick a look by name.</summary>
    public string Name;

    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>The object's world scale.</summary>
    public Vector3 Scale;

    /// <summary>The material's main colour (a sprite renderer's colour for sprites).</summary>
    public Color Color;

    public RendererKind Kind;
    public MeshKind MeshKind;

    /// <summary>The mesh's (or sprite's) bounds in the object's own space, before <see cref="Scale"/>.</summary>
    public Vector3 LocalCenter;

    public Vector3 LocalSize;

    /// <summary>The box around what is shown, in world space.</summary>
    public Bounds WorldBounds;

    public string? MaterialName;
    public string? ShaderName;

    /// <summary>The material's main texture in <see cref="PresentationSnapshot.Textures"/>, or -1.</summary>
    public int TextureIndex;

    /// <summary>The material's values: <see cref="PresentationSnapshot.MaterialValues"/>[MaterialStart .. + MaterialCount).</summary>
    public int MaterialStart;

    public int MaterialCount;

    /// <summary>A skinned renderer's bones: <see cref="PresentationSnapshot.Bones"/>[BoneStart .. + BoneCount).</summary>
    public int BoneStart;

    public int BoneCount;

    public int Layer;
    public int SortingOrder;
    public bool FlipX;
    public bool FlipY;
}

public enum RendererKind : byte
{
    Mesh = 0,
    SkinnedMesh = 1,
    Sprite = 2,
}

/// <summary>A bone of a skinned renderer, in world space (the root bone first when it is among them).</summary>
public struct BoneView
{
    public int RendererId;
    public string Name;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
}

/// <summary>One playing particle system.</summary>
public struct ParticleView
{
    public int Id;
    public string Name;
    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>Seconds since it started playing.</summary>
    public float Time;

    public bool Emitting;
    public bool Loop;
    public float Duration;
    public Color StartColor;
    public float StartSize;
    public float StartSpeed;
    public float StartLifetime;
}

/// <summary>A projector casting a material (the robot's shadow) along its forward axis.</summary>
public struct ProjectorView
{
    public int Id;
    public string Name;
    public Vector3 Position;
    public Quaternion Rotation;
    public bool Orthographic;
    public float OrthographicSize;
    public float FieldOfView;
    public float NearClip;
    public float FarClip;
    public float AspectRatio;
    public string? MaterialName;
    public Color Color;
    public int TextureIndex;
    public int IgnoreLayers;

    /// <summary>
    /// Where the projector's axis first meets a visible renderer's box within its clip range, leaving out the
    /// renderers under the projector's parent (a shadow falls on the ground, not on the body casting it).
    /// </summary>
    public bool Hit;

    public Vector3 HitPoint;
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

public enum TextureKind : byte
{
    Texture2D = 0,
    RenderTexture = 1,
    Other = 2,
}

/// <summary>
/// A texture the frame shows. <see cref="Version"/> changes whenever its pixels or size change, so a front end
/// uploads it again only then; <see cref="PresentationSnapshot.PixelsOf"/> gives the pixels of a texture in memory.
/// A render texture that a video player draws into names that player (<see cref="VideoPlayerId"/>).
/// </summary>
public struct TextureView
{
    public int Id;
    public int Version;
    public int Width;
    public int Height;
    public string Name;
    public TextureKind Kind;
    public bool HasPixels;
    public int VideoPlayerId;
}

public enum MaterialValueKind : byte
{
    Float = 0,
    Color = 1,
    Vector = 2,
}

/// <summary>A named value of a material (a blur size, a tint...), as code last set it.</summary>
public struct MaterialValue
{
    public string Name;
    public MaterialValueKind Kind;

    /// <summary>A float in x; a colour as r, g, b, a.</summary>
    public Vector4 Value;
}

/// <summary>
/// One UI graphic. Rects are in screen pixels with the origin at the bottom left, as pointer positions are;
/// elements come in draw order (later ones on top). A turned or scaled element is drawn as
/// <see cref="LocalRect"/> carried by <see cref="Matrix"/>; <see cref="ScreenRect"/> is the box around it.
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

    /// <summary>The graphic's colour × tint with the alpha of every enclosing canvas group multiplied in.</summary>
    public Color Color;

    public string? Sprite;
    public float Fill;
    public bool Interactable;
    public bool Active;

    /// <summary>False for a mask graphic that is not shown (it still takes raycasts).</summary>
    public bool Drawn;

    public bool RaycastTarget;
    public int SortingOrder;
    public RenderMode RenderMode;

    public Rect LocalRect;
    public UiMatrix2D Matrix;

    /// <summary>Degrees counter-clockwise, and the scale, of the element on the screen.</summary>
    public float Rotation;

    public Vector2 ScaleOnScreen;

    /// <summary>Drawn only inside <see cref="ClipRect"/> (screen pixels) when set.</summary>
    public bool Clipped;

    public Rect ClipRect;

    // ---- images ----
    public Image.Type ImageType;
    public Image.FillMethod FillMethod;
    public int FillOrigin;
    public bool FillClockwise;
    public bool PreserveAspect;

    /// <summary>The sprite's part of its texture, in texture pixels; the sprite's nine-slice border (left, bottom, right, top).</summary>
    public Rect SpriteRect;

    public Vector4 SpriteBorder;

    /// <summary>The sprite's or raw image's texture in <see cref="PresentationSnapshot.Textures"/>, or -1.</summary>
    public int TextureIndex;

    /// <summary>A raw image's part of its texture, in 0..1.</summary>
    public Rect UvRect;

    // ---- material ----
    public string? MaterialName;

    /// <summary>The material's values: <see cref="PresentationSnapshot.MaterialValues"/>[MaterialStart .. + MaterialCount).</summary>
    public int MaterialStart;

    public int MaterialCount;

    // ---- text ----
    /// <summary>The laid-out text (lines, styled runs, font size after best fit); null for other graphics.</summary>
    public TextLayout? TextLayout;

    public TextAnchor Alignment;
    public FontStyle FontStyle;
    public float LineSpacing;
    public bool RichText;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
}

/// <summary>A voice of the audio mixer that exists this frame.</summary>
public struct SoundView
{
    /// <summary>Unique per play: a new serial is a new sound.</summary>
    public long Serial;

    public string Group;
    public string Clip;
    public string? Bus;

    /// <summary>Heard at: its own volume and fade, its group, bus and the master volume.</summary>
    public float Volume;

    public float Pitch;
    public bool Loop;

    /// <summary>Past its delay and not paused.</summary>
    public bool Audible;
}

public enum SoundEventKind : byte
{
    Play = 0,
    Stop = 1,
}

/// <summary>A sound that started or ended since the previous snapshot.</summary>
public struct SoundEvent
{
    public SoundEventKind Kind;
    public long Serial;
    public string Group;
    public string Clip;
    public string? Bus;
    public float Volume;
    public bool Loop;
}

/// <summary>A video player's state, so a front end can play the same file at the same place.</summary>
public struct VideoView
{
    public int Id;
    public string Name;
    public VideoSource Source;
    public string Url;
    public string? Clip;
    public bool Prepared;
    public bool Playing;
    public bool Paused;
    public bool Looping;
    public double Time;
    public long Frame;
    public ulong FrameCount;
    public float FrameRate;
    public float PlaybackSpeed;

    /// <summary>Its target texture in <see cref="PresentationSnapshot.Textures"/>, or -1.</summary>
    public int TextureIndex;
}

/// <summary>
/// A read-only view of what is visible after a frame's LateUpdate: the camera, the visible renderers (with bones
/// and materials), the playing particle systems, the projectors, the UI in draw order (with text layouts, clips
/// and textures), the sounds and the video players. It is refilled in place every frame (its arrays only grow),
/// so taking it allocates nothing in steady state; a front end reads it between frames and writes only input.
/// <see cref="FormatVersion"/> changes whenever a field changes meaning or goes.
/// </summary>
public sealed class PresentationSnapshot
{
    /// <summary>2: mesh kinds, bones, projectors, materials, textures, clipping, text layout, sounds, videos.</summary>
    public const int FormatVersion = 2;

    internal RendererView[] _renderers = new RendererView[64];
    internal BoneView[] _bones = new BoneView[32];
    internal ParticleView[] _particles = new ParticleView[16];
    internal ProjectorView[] _projectors = new ProjectorView[4];
    internal UiNodeView[] _ui = new UiNodeView[64];
    internal TextureView[] _textures = new TextureView[16];
    internal Texture?[] _textureObjects = new Texture?[16];
    internal MaterialValue[] _materialValues = new MaterialValue[64];
    internal SoundView[] _sounds = new SoundView[16];
    internal SoundEvent[] _soundEvents = new SoundEvent[16];
    internal VideoView[] _videos = new VideoView[4];
    internal readonly Dictionary<int, int> _textureIndex = new();

    public int Version => FormatVersion;

    /// <summary>The frame the snapshot was taken in.</summary>
    public int Frame { get; internal set; }

    /// <summary>Unscaled seconds since the engine started.</summary>
    public double Time { get; internal set; }

    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }
    public CameraView Camera;

    public int RendererCount { get; internal set; }
    public int BoneCount { get; internal set; }
    public int ParticleCount { get; internal set; }
    public int ProjectorCount { get; internal set; }
    public int UiCount { get; internal set; }
    public int TextureCount { get; internal set; }
    public int MaterialValueCount { get; internal set; }
    public int SoundCount { get; internal set; }
    public int SoundEventCount { get; internal set; }
    public int VideoCount { get; internal set; }

    public ReadOnlySpan<RendererView> Renderers => _renderers.AsSpan(0, RendererCount);
    public ReadOnlySpan<BoneView> Bones => _bones.AsSpan(0, BoneCount);
    public ReadOnlySpan<ParticleView> Particles => _particles.AsSpan(0, ParticleCount);
    public ReadOnlySpan<ProjectorView> Projectors => _projectors.AsSpan(0, ProjectorCount);
    public ReadOnlySpan<UiNodeView> Ui => _ui.AsSpan(0, UiCount);
    public ReadOnlySpan<TextureView> Textures => _textures.AsSpan(0, TextureCount);
    public ReadOnlySpan<MaterialValue> MaterialValues => _materialValues.AsSpan(0, MaterialValueCount);
    public ReadOnlySpan<SoundView> Sounds => _sounds.AsSpan(0, SoundCount);

    /// <summary>Sounds started (a new serial) or ended since the previous snapshot.</summary>
    public ReadOnlySpan<SoundEvent> SoundEvents => _soundEvents.AsSpan(0, SoundEventCount);

    public ReadOnlySpan<VideoView> Videos => _videos.AsSpan(0, VideoCount);

    /// <summary>The material values of one renderer or UI node.</summary>
    public ReadOnlySpan<MaterialValue> MaterialValuesOf(int start, int count) => _materialValues.AsSpan(start, count);

    /// <summary>
    /// The pixels of a texture in <see cref="Textures"/> (by index): 8-bit RGBA, rows from the bottom up, width ×
    /// height of them; empty for textures without pixels in memory. Valid until the next frame.
    /// </summary>
    public ReadOnlySpan<Color32> PixelsOf(int textureIndex)
    {
        if ((uint)textureIndex >= (uint)TextureCount) return default;
        return _textureObjects[textureIndex] is Texture2D t ? t.PixelData : default;
    }

    /// <summary>A texture's pixels (by index) as PNG bytes, for front ends that send them on; empty without pixels.</summary>
    public byte[] EncodePngOf(int textureIndex)
        => (uint)textureIndex < (uint)TextureCount && _textureObjects[textureIndex] is Texture2D t && t.PixelData.Length > 0 ? t.EncodeToPNG() : [];

    internal void Clear()
    {
        RendererCount = 0;
        BoneCount = 0;
        ParticleCount = 0;
        ProjectorCount = 0;
        UiCount = 0;
        MaterialValueCount = 0;
        SoundCount = 0;
        SoundEventCount = 0;
        VideoCount = 0;
        for (var i = 0; i < TextureCount; i++) _textureObjects[i] = null;
        TextureCount = 0;
        _textureIndex.Clear();
    }

    internal ref RendererView AddRenderer() => ref Add(ref _renderers, RendererCount++);

    internal ref BoneView AddBone() => ref Add(ref _bones, BoneCount++);

    internal ref ParticleView AddParticle() => ref Add(ref _particles, ParticleCount++);

    internal ref ProjectorView AddProjector() => ref Add(ref _projectors, ProjectorCount++);

    internal ref UiNodeView AddUi() => ref Add(ref _ui, UiCount++);

    internal ref SoundView AddSound() => ref Add(ref _sounds, SoundCount++);

    internal ref SoundEvent AddSoundEvent() => ref Add(ref _soundEvents, SoundEventCount++);

    internal ref VideoView AddVideo() => ref Add(ref _videos, VideoCount++);

    private static ref T Add<T>(ref T[] array, int index)
    {
        if (index == array.Length) Array.Resize(ref array, array.Length * 2);
        array[index] = default!;
        return ref array[index];
    }

    /// <summary>The index of a texture in this frame's list, adding it the first time; -1 for none.</summary>
    internal int TextureOf(Texture? texture, int videoPlayerId = 0)
    {
        if (texture is null || texture._destroyed) return -1;
        var id = texture.GetInstanceID();
        if (_textureIndex.TryGetValue(id, out var index))
        {
            if (videoPlayerId != 0) _textures[index].VideoPlayerId = videoPlayerId;
            return index;
        }
        index = TextureCount++;
        if (index == _textures.Length)
        {
            Array.Resize(ref _textures, _textures.Length * 2);
            Array.Resize(ref _textureObjects, _textures.Length);
        }
        var t2 = texture as Texture2D;
        _textures[index] = new TextureView
        {
            Id = id,
            Version = (int)texture.updateCount,
            Width = texture.width,
            Height = texture.height,
            Name = texture.name,
            Kind = t2 is not null ? TextureKind.Texture2D : texture is RenderTexture ? TextureKind.RenderTexture : TextureKind.Other,
            HasPixels = t2 is not null && t2.PixelData.Length > 0,
            VideoPlayerId = videoPlayerId,
        };
        _textureObjects[index] = texture;
        _textureIndex[id] = index;
        return index;
    }

    /// <summary>Copies a material's float, colour and vector values; returns where they start.</summary>
    internal int AddMaterialValues(Material? m, out int count)
    {
        var start = MaterialValueCount;
        count = 0;
        if (m is null || m._destroyed) return start;
        var props = m.Properties;
        for (var i = 0; i < props.Count; i++)
        {
            var p = props[i];
            if (p.kind == MaterialPropertyKind.Texture) continue;
            ref var v = ref Add(ref _materialValues, MaterialValueCount++);
            v.Name = p.name;
            v.Kind = p.kind switch
            {
                MaterialPropertyKind.Float => MaterialValueKind.Float,
                MaterialPropertyKind.Color => MaterialValueKind.Color,
                _ => MaterialValueKind.Vector,
            };
            v.Value = p.value;
            count++;
        }
        return start;
    }
}
