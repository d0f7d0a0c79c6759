namespace Engine.Presentation;

/// <summary>
/// Takes the presentation snapshot after LateUpdate of every frame, once a host has asked for it with
/// <see cref="Of"/>. Hosts that draw nothing never pay for it.
/// </summary>
public sealed partial class PresentationSystem : IFrameSystem
{
    private readonly EngineContext _engine;

    private PresentationSystem(EngineContext engine) => _engine = engine;

    /// <summary>The engine's snapshot taker, started on first use.</summary>
    public static PresentationSystem Of(EngineContext engine)
        => engine.Loop.GetOrAddSystem(() => new PresentationSystem(engine));

    /// <summary>After every other system's late phase.</summary>
    public int Order => 10_000;

    /// <summary>The latest snapshot; the same object, refilled every frame.</summary>
    public PresentationSnapshot Latest { get; } = new();

    public void BeginFrame()
    {
    }

    public void PhysicsStep(float dt)
    {
    }

    public void AfterUpdate()
    {
    }

    public void AfterLateUpdate() => Capture();

    /// <summary>Refills <see cref="Latest"/> from the scene as it is now.</summary>
    public void Capture()
    {
        var s = Latest;
        s.Frame = _engine.Time.frameCount;
        s.Time = _engine.Time.unscaledTimeAsDouble;
        s.ScreenWidth = Math.Max(1, _engine.Device.ScreenWidth);
        s.ScreenHeight = Math.Max(1, _engine.Device.ScreenHeight);
        var world = RenderWorld.Of(_engine);
        CaptureCamera(s, world);
        CaptureRenderers(s, world);
        CaptureParticles(s, world);
        CaptureUi(s);
    }

    private static void CaptureCamera(PresentationSnapshot s, RenderWorld world)
    {
        Camera? chosen = null;
        var cams = world.Cameras;
        for (var i = 0; i < cams.SlotCount; i++)
        {
            var c = cams.At(i);
            if (c is null || !c.isActiveAndEnabled || c.targetTexture is not null) continue;
            if (chosen is null || c.CompareTag("MainCamera") && !chosen.CompareTag("MainCamera") || c.depth > chosen.depth && c.CompareTag("MainCamera") == chosen.CompareTag("MainCamera"))
                chosen = c;
        }
        if (chosen is null)
        {
            s.Camera = default;
            return;
        }
        var t = chosen.transform;
        s.Camera = new CameraView
        {
            Valid = true,
            Id = chosen.GetInstanceID(),
            Position = t.position,
            Rotation = t.rotation,
            Orthographic = chosen.orthographic,
            FieldOfView = chosen.fieldOfView,
            OrthographicSize = chosen.orthographicSize,
            NearClip = chosen.nearClipPlane,
            FarClip = chosen.farClipPlane,
            Aspect = chosen.aspect,
            Background = chosen.backgroundColor,
        };
    }

    private static void CaptureRenderers(PresentationSnapshot s, RenderWorld world)
    {
        s.RendererCount = 0;
        var set = world.Renderers;
        for (var i = 0; i < set.SlotCount; i++)
        {
            var r = set.At(i);
            if (r is null || !r.isActiveAndEnabled) continue;
            ref var v = ref s.AddRenderer();
            var t = r.transform;
            v.Id = r.GetInstanceID();
            v.ObjectId = r.gameObject.GetInstanceID();
            v.Mesh = r.meshName;
            v.Name = r.gameObject.name;
            v.Position = t.position;
            v.Rotation = t.rotation;
            v.Scale = t.lossyScale;
            switch (r)
            {
                case SpriteRenderer sr:
                    v.Kind = RendererKind.Sprite;
                    v.Color = sr.color;
                    break;
                case SkinnedMeshRenderer:
                    v.Kind = RendererKind.SkinnedMesh;
                    v.Color = ColorOf(r);
                    break;
                default:
                    v.Kind = RendererKind.Mesh;
                    v.Color = ColorOf(r);
                    break;
            }
        }
    }

    private static Color ColorOf(Renderer r)
    {
        var m = r.GetSharedMaterialAt(0);
        return m is null ? Color.white : m.color;
    }

    private static void CaptureParticles(PresentationSnapshot s, RenderWorld world)
    {
        s.ParticleCount = 0;
        var set = world.ParticleSystems;
        for (var i = 0; i < set.SlotCount; i++)
        {
            var p = set.At(i);
            if (p is null || !p.isPlaying || !p.gameObject.activeInHierarchy) continue;
            ref var v = ref s.AddParticle();
            v.Id = p.GetInstanceID();
            v.Name = p.gameObject.name;
            v.Position = p.transform.position;
            v.Time = p.time;
        }
    }
}
