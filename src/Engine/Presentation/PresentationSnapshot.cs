namespace Engine.Presentation;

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

    /// <summary>Sounds started (a new serial), ended or heard at another volume since the previous snapshot.</summary>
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
