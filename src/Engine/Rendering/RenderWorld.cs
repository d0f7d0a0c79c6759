namespace Engine;

/// <summary>
/// The rendering objects of one engine, for the presentation snapshot and the frame: every live renderer (templates
/// included: check <see cref="Renderer.isActiveAndEnabled"/>), the enabled particle systems, cameras and projectors,
/// the shared primitive meshes and default materials, the active render target and late-bound atlases. Walk the
/// sets by slot (<see cref="LiveSet{T}.SlotCount"/>, <see cref="LiveSet{T}.At"/>, skipping nulls): it allocates
/// nothing. Particle systems advance after Update.
/// </summary>
public sealed class RenderWorld : IFrameSystem
{
    private readonly EngineContext _engine;
    private readonly Dictionary<string, Shader> _shaders = new(StringComparer.Ordinal);
    private readonly Mesh?[] _primitives = new Mesh?[6];
    private readonly Dictionary<string, SpriteAtlas> _atlases = new(StringComparer.Ordinal);
    private Material? _defaultMaterial;
    private Material? _spriteMaterial;

    internal RenderWorld(EngineContext engine) => _engine = engine;

    /// <summary>The engine's rendering objects.</summary>
    public static RenderWorld Of(EngineContext engine) => engine.WorldRendering;

    public FrameOrder Order => FrameOrder.Timed;

    public FramePhases Phases => FramePhases.AfterUpdate;

    public LiveSet<Renderer> Renderers { get; } = new(static r => ref r._liveSlot);

    public LiveSet<ParticleSystem> ParticleSystems { get; } = new(static p => ref p._liveSlot);

    public LiveSet<Camera> Cameras { get; } = new(static c => ref c._liveSlot);

    public LiveSet<Projector> Projectors { get; } = new(static p => ref p._liveSlot);

    public RenderTexture? ActiveRenderTexture { get; set; }

    // A quiet slot holds a renderer whose view the snapshot kept at its last look: hidden, or a mesh whose chain
    // stamps its pose changes. While nothing stirs it a look would find the same, so the snapshot uses the kept view
    // without touching the renderer (a stage's blocks stand still, and looking at every one every frame was most of
    // a web game's frame: a stage-61 snapshot, a hundred games in turn, took 279 us before and 75 after). Anything
    // that may change what the look reads stirs the renderer, or (a new parent link, an object turning active or
    // not, a renderer coming or going) has every slot looked at.
    private bool[] _quiet = new bool[64];
    private long _quietHierarchy = -1;
    private int _quietActivity = -1;
    private int _membership;
    private int _quietMembership = -1;

    internal void Register(Renderer r)
    {
        Renderers.Add(r);
        _membership++;
    }

    internal void Unregister(Renderer r)
    {
        Renderers.Remove(r);
        _membership++;
    }

    /// <summary>The renderer in the slot is looked at in the next snapshot.</summary>
    internal void Stir(int slot)
    {
        if ((uint)slot < (uint)_quiet.Length) _quiet[slot] = false;
    }

    /// <summary>
    /// The quiet flags by slot (at least <see cref="LiveSet{T}.SlotCount"/> of them) for a look over the renderers:
    /// none is quiet after a parent link, an object's activity or the set's members changed since the last look.
    /// </summary>
    internal bool[] BeginLook()
    {
        var slots = Renderers.SlotCount;
        if (_quiet.Length < slots) Array.Resize(ref _quiet, Math.Max(slots, _quiet.Length * 2));
        var hierarchy = _engine.Lifecycle.HierarchyVersion;
        var activity = _engine.Lifecycle.ActivityVersion;
        if (hierarchy != _quietHierarchy || activity != _quietActivity || _membership != _quietMembership)
        {
            Array.Clear(_quiet);
            _quietHierarchy = hierarchy;
            _quietActivity = activity;
            _quietMembership = _membership;
        }
        return _quiet;
    }

    public void AfterUpdate()
    {
        var time = _engine.Time;
        var scaled = time.deltaTime;
        var unscaled = time.unscaledDeltaTime;
        var set = ParticleSystems;
        set.BeginWalk();
        try
        {
            for (var i = 0; i < set.SlotCount; i++)
            {
                var p = set.At(i);
                if (p is null) continue;
                p.Advance(scaled, unscaled);
            }
        }
        finally
        {
            set.EndWalk();
        }
    }

    // ---- shared assets ----------------------------------------------------------------------------------------

    internal Shader ShaderNamed(string name)
    {
        if (!_shaders.TryGetValue(name, out var s))
        {
            s = new Shader(name);
            _shaders[name] = s;
        }
        return s;
    }

    /// <summary>The material of new primitives.</summary>
    public Material DefaultMaterial => _defaultMaterial ??= new Material(ShaderNamed("Standard")) { name = "Default-Material" };

    /// <summary>The material of new sprite renderers.</summary>
    public Material SpriteMaterial => _spriteMaterial ??= new Material(ShaderNamed("Sprites/Default")) { name = "Sprites-Default" };

    /// <summary>The shared mesh of a primitive, named after it.</summary>
    public Mesh PrimitiveMesh(PrimitiveType type)
    {
        var i = (int)type;
        if ((uint)i >= (uint)_primitives.Length) i = (int)PrimitiveType.Cube;
        return _primitives[i] ??= new Mesh(((PrimitiveType)i).ToString(), Primitives.BoundsOf((PrimitiveType)i)) { primitiveType = (PrimitiveType)i };
    }

    /// <summary>What a read of the render target gives: its camera's clear colour (black without one).</summary>
    internal Color32 ClearColourOf(RenderTexture? target)
    {
        Camera? best = null;
        for (var i = 0; i < Cameras.SlotCount; i++)
        {
            var c = Cameras.At(i);
            if (c is null || !ReferenceEquals(c.targetTexture, target)) continue;
            if (best is null || c.depth < best.depth) best = c;
        }
        if (best is null) return new Color32(0, 0, 0, 255);
        var col = best.backgroundColor;
        return new Color(col.r, col.g, col.b, 1f);
    }

    // ---- late-bound atlases -----------------------------------------------------------------------------------

    internal event Action<string, Action<SpriteAtlas>>? AtlasRequested;

    internal event Action<SpriteAtlas>? AtlasRegistered;

    internal SpriteAtlas? AtlasByTag(string tag) => tag != null && _atlases.TryGetValue(tag, out var a) && a ? a : null;

    internal bool RequestAtlas(string tag)
    {
        if (string.IsNullOrEmpty(tag)) return false;
        if (AtlasByTag(tag) != null) return true;
        var handlers = AtlasRequested;
        if (handlers == null) return false;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<string, Action<SpriteAtlas>>)d)(tag, atlas => Bind(tag, atlas));
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        return AtlasByTag(tag) != null;
    }

    private void Bind(string tag, SpriteAtlas atlas)
    {
        if (!atlas) return;
        _atlases[tag] = atlas;
        try
        {
            AtlasRegistered?.Invoke(atlas);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
