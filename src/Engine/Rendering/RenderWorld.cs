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

    public int Order => 200;

    public LiveSet<Renderer> Renderers { get; } = new();

    public LiveSet<ParticleSystem> ParticleSystems { get; } = new();

    public LiveSet<Camera> Cameras { get; } = new();

    public LiveSet<Projector> Projectors { get; } = new();

    public RenderTexture? ActiveRenderTexture { get; set; }

    internal void Register(Renderer r) => Renderers.Add(r);

    internal void Unregister(Renderer r) => Renderers.Remove(r);

    public void BeginFrame()
    {
    }

    public void PhysicsStep(float dt)
    {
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

    public void AfterLateUpdate()
    {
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
