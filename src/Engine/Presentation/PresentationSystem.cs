/*
 * Reads the engine's state into one reused PresentationSnapshot, when AfterLateUpdate runs or a
 * host calls Capture. Cameras, renderers, particles and projectors come from RenderWorld;
 * projector rays are then tested against the renderer and projector views just written, so that
 * step must follow both. UI, videos and sounds come after. Textures met along the way share one
 * list in the snapshot and are referred to by index. Two things are kept between captures: a view
 * per renderer slot, so that quiet slots need no new look, and the previous voices, from which
 * sound events are worked out.
 */
namespace Engine.Presentation;

/// <summary>
/// Takes the presentation snapshot after LateUpdate of every frame, once a host has asked for it with
/// <see cref="Of"/>. Hosts that draw nothing never pay for it.
/// </summary>
public sealed partial class PresentationSystem : IFrameSystem
{
    private readonly EngineContext _engine;
    /// <summary>
    /// Voices of the previous capture, matched by serial; entries from _previousSoundCount on are
    /// leftovers and must not be read.
    /// </summary>
    private SoundView[] _previousSounds = new SoundView[16];
    private int _previousSoundCount;

    private PresentationSystem(EngineContext engine) => _engine = engine;

    /// <summary>The engine's snapshot taker, started on first use.</summary>
    public static PresentationSystem Of(EngineContext engine)
        => engine.Loop.GetOrAdd(static e => new PresentationSystem(e));

    public FrameOrder Order => FrameOrder.Presentation;

    public FramePhases Phases => FramePhases.AfterLateUpdate;

    /// <summary>The latest snapshot; the same object, refilled every frame.</summary>
    public PresentationSnapshot Latest { get; } = new();

    public void AfterLateUpdate() => Capture();

    /// <summary>Refills <see cref="Latest"/> from the scene as it is now.</summary>
    public void Capture()
    {
        var s = Latest;
        // The Add methods append, so the counts must be back at zero first. Sound events go too:
        // they compare with the last capture, not the last frame, so a second Capture drops events
        // that nobody has read yet.
        s.Clear();
        s.Frame = _engine.Time.frameCount;
        s.Time = _engine.Time.unscaledTimeAsDouble;
        // A screen size of 0 is reported as 1, so width and height are at least 1 for whoever
        // divides by them.
        s.ScreenWidth = Math.Max(1, _engine.Device.ScreenWidth);
        s.ScreenHeight = Math.Max(1, _engine.Device.ScreenHeight);
        var world = RenderWorld.Of(_engine);
        CaptureCamera(s, world);
        CaptureRenderers(s, world);
        CaptureParticles(s, world);
        CaptureProjectors(s, world);
        FindProjectorHits(s, world);
        CaptureUi(s);
        CaptureVideos(s);
        CaptureSounds(s);
    }

    /// <summary>
    /// Picks one camera among the enabled ones that draw to the screen. A MainCamera tag beats any
    /// depth; between cameras alike in tag the greater depth wins, and a tie keeps the earlier
    /// slot. With an untagged camera at depth 5 and a tagged one at depth 0, the tagged one is
    /// chosen in either slot order.
    /// </summary>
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
            // Clear leaves Camera alone, so last frame's camera has to be wiped here; the default
            // view has Valid false.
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
            ClearFlags = chosen.clearFlags,
            ViewportRect = chosen.rect,
        };
    }

    // Each renderer slot's view as last looked at, with the material and mesh it was found with: a quiet slot's is
    // used as it stands (see RenderWorld.BeginLook), and what comes from shared assets is read again every frame.
    private struct KeptView
    {
        /// <summary>
        /// False for an empty slot or a disabled renderer. View is then left as it was and must not
        /// be read.
        /// </summary>
        public bool Shown;
        public RendererView View;
        public Material? Material;
        /// <summary>
        /// Set only for renderers that are neither sprites nor skins, to notice when the mesh's
        /// bounds change.
        /// </summary>
        public Mesh? Mesh;
    }

    /// <summary>
    /// Indexed by renderer slot. Growing must keep the old entries, since quiet slots are drawn
    /// from them.
    /// </summary>
    private KeptView[] _kept = new KeptView[64];

    private void CaptureRenderers(PresentationSnapshot s, RenderWorld world)
    {
        var set = world.Renderers;
        var quiet = world.BeginLook();
        if (_kept.Length < set.SlotCount) Array.Resize(ref _kept, Math.Max(set.SlotCount, _kept.Length * 2));
        // Renderers in a row often share a material (a map's blocks): its values are taken once for them.
        Material? last = null;
        // Results for the last material only: a run of A, A, B, A writes three blocks of values,
        // the second A pointing at the first one's block.
        int lastStart = 0, lastCount = 0, lastTexture = -1;
        var lastColor = Color.white;
        for (var i = 0; i < set.SlotCount; i++)
        {
            ref var kept = ref _kept[i];
            if (!quiet[i]) quiet[i] = Look(set.At(i), i, ref kept);
            if (!kept.Shown) continue;
            var mesh = kept.Mesh;
            // A shared mesh's bounds are read again: the kept world box holds only while they stand.
            if (quiet[i] && mesh is not null && !SameBox(mesh.bounds, kept.View)) quiet[i] = Look(set.At(i), i, ref kept);
            // This refers into the snapshot's renderer array. Adding another renderer may replace
            // that array, so none may be added while v is in use; bones, textures and material
            // values live in other arrays.
            ref var v = ref s.AddRenderer();
            // A struct copy: what is filled in below changes this frame's view and not the kept
            // one.
            v = kept.View;
            var m = kept.Material;
            // A null material takes this branch too, giving a count of 0, no texture (-1) and
            // white.
            if (m is null || !ReferenceEquals(m, last))
            {
                last = m;
                lastStart = s.AddMaterialValues(m, out lastCount);
                lastTexture = m is null ? -1 : s.TextureOf(m.mainTexture);
                lastColor = m is null ? Color.white : m.color;
            }
            v.MaterialName = m is null ? null : m.name;
            v.ShaderName = m is null || m.shader is null ? null : m.shader.name;
            v.MaterialStart = lastStart;
            v.MaterialCount = lastCount;
            v.TextureIndex = lastTexture;
            // Taken for every kind, so a renderer without bones ends with a count of 0. If 10
            // bones are stored and a skin adds 4, it gets start 10 and count 4, and the next
            // renderer starts at 14.
            v.BoneStart = s.BoneCount;
            switch (v.Kind)
            {
                case RendererKind.Sprite:
                    var sr = (SpriteRenderer)set.At(i)!;
                    var sprite = sr.sprite;
                    // The sprite's texture takes the place of the material's, which stays when
                    // there is no sprite.
                    if (sprite is not null) v.TextureIndex = s.TextureOf(sprite.texture);
                    break;
                case RendererKind.SkinnedMesh:
                    var skinned = (SkinnedMeshRenderer)set.At(i)!;
                    v.Color = lastColor;
                    AddBones(s, skinned, v.Id);
                    // The local box is placed by the first bone just written, which is the root
                    // when it is alive, so AddBones has to run first. If no bone was written, the
                    // renderer's own pose is used.
                    v.WorldBounds = s.BoneCount > v.BoneStart
                        ? Renderer.WorldBox(s._bones[v.BoneStart].Position, s._bones[v.BoneStart].Rotation, s._bones[v.BoneStart].Scale, v.LocalCenter, v.LocalSize)
                        : skinned.GetWorldBox(v.LocalCenter, v.LocalSize);
                    break;
                default:
                    // Colour, mesh name and shape come from shared assets and are read even for a
                    // quiet slot. Without a mesh, the name that Look stored stays.
                    v.Color = lastColor;
                    if (mesh is not null) v.Mesh = mesh.name;
                    SetMesh(ref v, mesh);
                    break;
            }
            v.BoneCount = s.BoneCount - v.BoneStart;
        }
    }

    /// <summary>
    /// Exact comparison with the box that Look stored; any difference at all makes the caller look
    /// again and rebuild the world box.
    /// </summary>
    private static bool SameBox(Bounds b, in RendererView v) => b.center.Equals(v.LocalCenter) && b.size.Equals(v.LocalSize);

    /// <summary>
    /// Looks at the renderer in a slot and keeps what its view takes from the renderer and its object; says whether
    /// the slot may stay quiet: empty, hidden, or a mesh whose pose is kept (sprites and skins are looked at every
    /// frame, and a laid-out chain stamps no pose change).
    /// </summary>
    private static bool Look(Renderer? r, int slot, ref KeptView kept)
    {
        kept.Shown = r is not null && r.isActiveAndEnabled;
        kept.Material = null;
        kept.Mesh = null;
        if (!kept.Shown) return true;
        ref var v = ref kept.View;
        // The cases below fill different fields, so without this a slot once held by a flipped
        // sprite would pass its flip flags on to a mesh.
        v = default;
        var go = r!.gameObject;
        v.Id = r.GetInstanceID();
        v.Slot = slot;
        v.ObjectId = go.GetInstanceID();
        v.Name = go.name;
        r.GetWorldPose(out v.Position, out v.Rotation, out v.Scale);
        v.Layer = go.layer;
        v.SortingOrder = r.sortingOrder;
        // Only the first material of a renderer reaches the snapshot.
        kept.Material = r.GetSharedMaterialAt(0);
        switch (r)
        {
            case SpriteRenderer sr:
                v.Mesh = r.meshName;
                v.Kind = RendererKind.Sprite;
                v.MeshKind = MeshKind.Sprite;
                v.Color = sr.color;
                v.FlipX = sr.flipX;
                v.FlipY = sr.flipY;
                var sprite = sr.sprite;
                if (sprite is not null)
                {
                    var b = sprite.bounds;
                    v.LocalCenter = b.center;
                    v.LocalSize = b.size;
                }
                v.WorldBounds = r.bounds;
                return false;
            case SkinnedMeshRenderer skinned:
                v.Kind = RendererKind.SkinnedMesh;
                v.Mesh = skinned.sharedMesh is null ? null : skinned.sharedMesh.name;
                SetMesh(ref v, skinned.sharedMesh);
                // Must come after SetMesh, which writes the mesh's own box into the same two
                // fields; for a skin the renderer's local bounds count. World box and colour are
                // left to CaptureRenderers, which sets them each frame.
                var lb = skinned.localBounds;
                v.LocalCenter = lb.center;
                v.LocalSize = lb.size;
                return false;
            default:
                v.Kind = RendererKind.Mesh;
                var filter = r.Filter();
                var mesh = filter is null ? null : filter.sharedMesh;
                kept.Mesh = mesh;
                v.Mesh = mesh is null ? r.meshName : mesh.name;
                SetMesh(ref v, mesh);
                // Uses the local box that SetMesh has just stored; without a mesh it is still zero
                // from the reset above.
                v.WorldBounds = r.GetWorldBox(v.LocalCenter, v.LocalSize);
                return r._poseKept;
        }
    }

    /// <summary>
    /// A null mesh changes only the kind and leaves the local box as it is. A primitive type not
    /// listed here becomes Custom.
    /// </summary>
    private static void SetMesh(ref RendererView v, Mesh? mesh)
    {
        if (mesh is null)
        {
            v.MeshKind = MeshKind.None;
            return;
        }
        var b = mesh.bounds;
        v.LocalCenter = b.center;
        v.LocalSize = b.size;
        v.MeshKind = mesh.primitiveType switch
        {
            PrimitiveType.Cube => MeshKind.Cube,
            PrimitiveType.Sphere => MeshKind.Sphere,
            PrimitiveType.Capsule => MeshKind.Capsule,
            PrimitiveType.Cylinder => MeshKind.Cylinder,
            PrimitiveType.Plane => MeshKind.Plane,
            PrimitiveType.Quad => MeshKind.Quad,
            _ => MeshKind.Custom,
        };
    }

    /// <summary>The root bone first (the skin's own pose), then the bound bones.</summary>
    private static void AddBones(PresentationSnapshot s, SkinnedMeshRenderer r, int rendererId)
    {
        var root = r.rootBone;
        if (root is not null && !root._destroyed) AddBone(s, root, rendererId);
        for (var i = 0; i < r.boneCount; i++)
        {
            var b = r.GetBoneAt(i);
            // The root is already written, and missing bones are dropped, so positions can differ
            // from the renderer's own list: root, null, arm gives root, arm.
            if (b is null || b._destroyed || ReferenceEquals(b, root)) continue;
            AddBone(s, b, rendererId);
        }
    }

    private static void AddBone(PresentationSnapshot s, Transform t, int rendererId)
    {
        ref var b = ref s.AddBone();
        b.RendererId = rendererId;
        b.Name = t.gameObject.name;
        b.Position = t.position;
        b.Rotation = t.rotation;
        b.Scale = t.lossyScale;
    }

    private static void CaptureParticles(PresentationSnapshot s, RenderWorld world)
    {
        var set = world.ParticleSystems;
        for (var i = 0; i < set.SlotCount; i++)
        {
            var p = set.At(i);
            // A system that plays on an inactive object is left out.
            if (p is null || !p.isPlaying || !p.gameObject.activeInHierarchy) continue;
            ref var v = ref s.AddParticle();
            var main = p.main;
            v.Id = p.GetInstanceID();
            v.Name = p.gameObject.name;
            v.Position = p.transform.position;
            v.Rotation = p.transform.rotation;
            v.Time = p.time;
            v.Emitting = p.isEmitting;
            v.Loop = main.loop;
            v.Duration = main.duration;
            v.StartColor = main.startColor.color;
            // Size, speed and lifetime are each reported by their Max alone.
            v.StartSize = main.startSize.Max;
            v.StartSpeed = main.startSpeed.Max;
            v.StartLifetime = main.startLifetime.Max;
        }
    }

    private static void CaptureProjectors(PresentationSnapshot s, RenderWorld world)
    {
        var set = world.Projectors;
        for (var i = 0; i < set.SlotCount; i++)
        {
            var p = set.At(i);
            // FindProjectorHits repeats this test to pair slots with views, so the two must change
            // together.
            if (p is null || !p.isActiveAndEnabled) continue;
            ref var v = ref s.AddProjector();
            var t = p.transform;
            var m = p.material;
            v.Id = p.GetInstanceID();
            v.Name = p.gameObject.name;
            v.Position = t.position;
            v.Rotation = t.rotation;
            v.Orthographic = p.orthographic;
            v.OrthographicSize = p.orthographicSize;
            v.FieldOfView = p.fieldOfView;
            v.NearClip = p.nearClipPlane;
            v.FarClip = p.farClipPlane;
            v.AspectRatio = p.aspectRatio;
            v.MaterialName = m is null ? null : m.name;
            v.Color = m is null ? Color.white : m.color;
            v.TextureIndex = m is null ? -1 : s.TextureOf(m.mainTexture);
            v.IgnoreLayers = p.ignoreLayers;
        }
    }

    private static void FindProjectorHits(PresentationSnapshot s, RenderWorld world)
    {
        if (s.ProjectorCount == 0) return;
        var set = world.Projectors;
        // Counts the projectors that pass the same test, in the same slot order, as
        // CaptureProjectors used. With slots 0 and 2 enabled and 1 disabled, slot 2 belongs to
        // view 1.
        var k = 0;
        for (var i = 0; i < set.SlotCount; i++)
        {
            var p = set.At(i);
            if (p is null || !p.isActiveAndEnabled) continue;
            ref var v = ref s._projectors[k++];
            var origin = v.Position;
            // A unit rotation keeps the length at 1, so distances along the ray are in world units
            // and can be compared with the clip distances.
            var dir = v.Rotation * Vector3.forward;
            // Renderers below the projector's parent are not hit; a projector without a parent
            // leaves none out on this ground.
            var owner = p.transform.parent;
            var best = float.PositiveInfinity;
            var renderers = world.Renderers;
            foreach (ref readonly var view in s.Renderers)
            {
                // Each layer is one bit: layer 3 is skipped when the bit of value 8 is set.
                if ((v.IgnoreLayers & (1 << view.Layer)) != 0) continue;
                // The owner's own parts are left out, asked last: the walk up the chain costs more than the ray test.
                if (RayBox(origin, dir, view.WorldBounds, out var distance) && distance >= v.NearClip && distance <= v.FarClip && distance < best
                    && (owner is null || !renderers.At(view.Slot)!.transform.IsChildOf(owner)))
                    best = distance;
            }
            // Infinity still in place means that nothing was hit. A box around the origin has
            // distance 0, so it counts only if the near clip is not above 0.
            v.Hit = best < float.PositiveInfinity;
            v.HitPoint = v.Hit ? origin + dir * best : default;
        }
    }

    /// <summary>The distance along the ray to where it enters the box (0 when it starts inside).</summary>
    private static bool RayBox(Vector3 origin, Vector3 dir, Bounds box, out float distance)
    {
        // Narrows the stretch of the ray that lies between the box's two planes on each axis; what
        // is left after three axes is inside the box. Looking along +z from 0 at a box from z 5 to
        // 7 gives 5. For a box from -7 to -5 the far end becomes -5, below the starting near of 0,
        // so it is a miss.
        var min = box.min;
        var max = box.max;
        var near = 0f;
        var far = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = dir[axis];
            // The ray runs along these planes and dividing by d would give infinity or NaN. It can
            // hit only if the origin already lies between them, and then this axis sets no limit.
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    distance = 0f;
                    return false;
                }
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            // A negative direction meets the max plane first, so the two are put in order.
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far)
            {
                distance = 0f;
                return false;
            }
        }
        distance = near;
        return true;
    }

    private void CaptureVideos(PresentationSnapshot s)
    {
        var system = _engine.Loop.Find<VideoSystem>();
        // An engine without a video system simply reports no videos.
        if (system is null) return;
        var players = system.Players;
        for (var i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p._destroyed || !p.isActiveAndEnabled) continue;
            ref var v = ref s.AddVideo();
            v.Id = p.GetInstanceID();
            v.Name = p.gameObject.name;
            v.Source = p.source;
            v.Url = p.url;
            v.Clip = p.clip is null ? null : p.clip.name;
            v.Prepared = p.isPrepared;
            v.Playing = p.isPlaying;
            v.Paused = p.isPaused;
            v.Looping = p.isLooping;
            v.Time = p.time;
            v.Frame = p.frame;
            v.FrameCount = p.frameCount;
            v.FrameRate = p.frameRate;
            v.PlaybackSpeed = p.playbackSpeed;
            // Passing the id marks the texture entry as this player's, even when a renderer or UI
            // node has already listed the texture. No target gives -1.
            v.TextureIndex = s.TextureOf(p.targetTexture, v.Id);
        }
    }

    /// <summary>The voices that exist now, and play, stop and volume events against the previous snapshot's voices.</summary>
    private void CaptureSounds(PresentationSnapshot s)
    {
        var mixer = _engine.Loop.Find<AudioMixerState>();
        // Without a mixer the voice list stays empty, and the voices of the previous capture still
        // get their Stop events below.
        if (mixer is not null)
        {
            for (var slot = 0; slot < mixer.VoiceSlotCount; slot++)
            {
                if (!mixer.ReadVoice(slot, out var group, out var clip, out var serial, out var pitch, out var audible)) continue;
                ref var v = ref s.AddSound();
                v.Serial = serial;
                v.Group = group.Name;
                v.Clip = clip;
                v.Bus = group.BusName;
                v.Volume = mixer.VoiceVolumeAt(slot);
                v.Pitch = pitch;
                v.Loop = group.Loop;
                v.Audible = audible;
            }
        }
        // Taken after the last AddSound, which may replace the array. Adding events is harmless
        // here, as they have an array of their own.
        var now = s.Sounds;
        // Stops are written before plays and volume changes. With serials 4 and 5 before and 5 and
        // 6 now, the events are Stop 4, then Volume 5 if its volume differs, then Play 6.
        for (var i = 0; i < _previousSoundCount; i++)
        {
            ref var old = ref _previousSounds[i];
            if (IndexOf(now, old.Serial) < 0) AddEvent(s, SoundEventKind.Stop, old);
        }
        for (var i = 0; i < now.Length; i++)
        {
            var before = IndexOf(_previousSounds.AsSpan(0, _previousSoundCount), now[i].Serial);
            if (before < 0) AddEvent(s, SoundEventKind.Play, now[i]);
            // A host that sounds its own copy of a voice follows its loudness as it plays, as a phone's mixer does when a slider moves.
            else if (_previousSounds[before].Volume != now[i].Volume) AddEvent(s, SoundEventKind.Volume, now[i]);
        }
        // No need to keep the old entries, as both comparisons are done. The snapshot's array
        // length is at least the voice count, so the copy fits.
        if (_previousSounds.Length < now.Length) _previousSounds = new SoundView[s._sounds.Length];
        // Copied because the snapshot's own array is refilled by the next capture.
        now.CopyTo(_previousSounds);
        _previousSoundCount = now.Length;
    }

    private static int IndexOf(ReadOnlySpan<SoundView> sounds, long serial)
    {
        for (var i = 0; i < sounds.Length; i++)
            if (sounds[i].Serial == serial) return i;
        return -1;
    }

    /// <summary>
    /// For a Stop, v is the voice as last captured, so the event carries the last volume seen.
    /// </summary>
    private static void AddEvent(PresentationSnapshot s, SoundEventKind kind, in SoundView v)
    {
        ref var e = ref s.AddSoundEvent();
        e.Kind = kind;
        e.Serial = v.Serial;
        e.Group = v.Group;
        e.Clip = v.Clip;
        e.Bus = v.Bus;
        e.Volume = v.Volume;
        e.Loop = v.Loop;
    }
}
