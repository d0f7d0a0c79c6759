using System.Runtime.InteropServices;
using System.Text.Json;
using Engine;
using Engine.Presentation;
using F = Web.PageProtocol.FrameMessage;

namespace Web;

/// <summary>
/// Turns snapshots into the page's frame messages: JSON, versioned, each entity a short array, and after the
/// first (full) frame only the entities whose encoding changed plus the ids of those that went. Numbers are
/// rounded to what the page can show, so a still scene sends almost nothing. Each kind of entity's fields are
/// written in the order <see cref="PageProtocol"/> gives.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The writers write into the encoder's own buffers and hold nothing else.")]
public sealed class FrameEncoder
{
    private readonly EntityTable _renderers = new();
    private readonly Dictionary<int, RendererInputs> _rendererInputs = new();
    private readonly EntityTable _ui = new();
    private readonly Dictionary<int, UiInputs> _uiInputs = new();
    private readonly EntityTable _particles = new();
    private readonly EntityTable _projectors = new();
    private readonly EntityTable _videos = new();
    private readonly ClipRegistry _clips;
    private readonly ReusableBuffer _message = new();
    private readonly ReusableBuffer _scratch = new();
    private readonly Utf8JsonWriter _writer;
    private readonly Utf8JsonWriter _entity;
    private readonly List<int> _order = new();
    private int[] _lastOrder = [];
    private byte[] _lastCamera = [];
    private bool _full = true;

    public FrameEncoder(ClipRegistry? clips = null)
    {
        _clips = clips ?? new ClipRegistry();
        _writer = new Utf8JsonWriter(_message, new JsonWriterOptions { SkipValidation = true });
        _entity = new Utf8JsonWriter(_scratch, new JsonWriterOptions { SkipValidation = true });
    }

    /// <summary>The next frame is sent whole (a new page, or one that missed a frame).</summary>
    public void Reset() => _full = true;

    /// <summary>Encodes a frame; the span is valid until the next call.</summary>
    /// <param name="ack">The sequence number of the last input applied before this frame.</param>
    public ReadOnlySpan<byte> Encode(PresentationSnapshot s, long ack, ReadOnlySpan<SoundCue> sounds)
    {
        var full = _full;
        _full = false;
        if (full)
        {
            _renderers.Clear();
            _rendererInputs.Clear();
            _ui.Clear();
            _uiInputs.Clear();
            _particles.Clear();
            _projectors.Clear();
            _videos.Clear();
            _lastOrder = [];
            _lastCamera = [];
        }
        _message.Reset();
        var w = _writer;
        w.Reset(_message);
        w.WriteStartObject();
        w.WriteString(PageProtocol.Message.Kind, F.Kind);
        w.WriteNumber(F.Frame, s.Frame);
        w.WriteNumber(F.Ack, ack);
        if (full)
        {
            w.WriteNumber(F.Version, PageProtocol.Version);
            w.WriteBoolean(F.Full, true);
            w.WriteNumber(F.Width, s.ScreenWidth);
            w.WriteNumber(F.Height, s.ScreenHeight);
        }
        WriteCamera(w, s);
        WriteRenderers(w, s);
        WriteParticles(w, s);
        WriteProjectors(w, s);
        WriteUi(w, s);
        WriteVideo(w, s);
        if (sounds.Length > 0)
        {
            w.WriteStartArray(F.Sounds);
            foreach (var c in sounds)
            {
                w.WriteStartArray();
                w.WriteNumberValue((int)c.Kind);
                w.WriteNumberValue(c.Serial);
                w.WriteStringValue(c.Group);
                w.WriteNumberValue(Round(c.Volume));
                w.WriteBooleanValue(c.Loop);
                w.WriteEndArray();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.Flush();
        return _message.Written;
    }

    private Utf8JsonWriter BeginEntity()
    {
        _scratch.Reset();
        _entity.Reset(_scratch);
        _entity.WriteStartArray();
        return _entity;
    }

    private ReadOnlySpan<byte> EndEntity()
    {
        _entity.WriteEndArray();
        _entity.Flush();
        return _scratch.Written;
    }

    private void WriteCamera(Utf8JsonWriter w, PresentationSnapshot s)
    {
        var c = s.Camera;
        var e = BeginEntity();
        e.WriteBooleanValue(c.Valid);
        if (c.Valid)
        {
            Vec(e, c.Position);
            Quat(e, c.Rotation);
            e.WriteBooleanValue(c.Orthographic);
            e.WriteNumberValue(Round(c.FieldOfView));
            e.WriteNumberValue(Round(c.OrthographicSize));
            e.WriteNumberValue(Round(c.NearClip));
            e.WriteNumberValue(Round(c.FarClip));
            e.WriteNumberValue(Rgba(c.Background));
        }
        var enc = EndEntity();
        if (enc.SequenceEqual(_lastCamera)) return;
        _lastCamera = enc.ToArray();
        w.WritePropertyName(F.Camera);
        w.WriteRawValue(enc, skipInputValidation: true);
    }

    private void WriteRenderers(Utf8JsonWriter w, PresentationSnapshot s)
    {
        _renderers.Begin();
        var open = false;
        var bones = s.Bones;
        foreach (ref readonly var r in s.Renderers)
        {
            var inputs = RendererInputs.Of(in r, bones);
            ref var last = ref CollectionsMarshal.GetValueRefOrAddDefault(_rendererInputs, r.Id, out var known);
            if (known && last.Equals(inputs))
            {
                _renderers.Keep(r.Id);
                continue;
            }
            last = inputs;
            var e = BeginEntity();
            e.WriteNumberValue(r.Id);
            e.WriteNumberValue(inputs.N.Kind);
            Str(e, inputs.Mesh);
            Str(e, inputs.Name);
            Vec(e, inputs.N.Position);
            Quat(e, inputs.N.Rotation);
            Vec(e, inputs.N.Scale);
            e.WriteNumberValue(inputs.N.Color);
            e.WriteNumberValue(inputs.N.MeshKind);
            Str(e, inputs.MaterialName);
            Vec(e, inputs.N.LocalCenter);
            Vec(e, inputs.N.LocalSize);
            var enc = EndEntity();
            if (!_renderers.Offer(r.Id, enc)) continue;
            if (!open)
            {
                w.WriteStartArray(F.Renderers);
                open = true;
            }
            w.WriteRawValue(enc, skipInputValidation: true);
        }
        if (open) w.WriteEndArray();
        var gone = _renderers.End();
        foreach (var id in gone) _rendererInputs.Remove(id);
        Gone(w, F.RenderersGone, gone);
    }

    /// <summary>
    /// All a renderer's encoding is written from. A map's blocks stand still, so a renderer whose inputs are bit for
    /// bit the ones last encoded is passed over before a number is formatted: formatting every renderer of a stage
    /// every frame was most of a web game's frame (530 of 750 us on stage 61). Bits, not values, as 0 and -0 are
    /// written apart; names by reference, as the same text in another string is only encoded again and found equal.
    /// </summary>
    private struct RendererInputs : IEquatable<RendererInputs>
    {
        public string? Mesh;
        public string Name;
        public string? MaterialName;
        public Numbers N;

        public struct Numbers
        {
            public int Kind;
            public int MeshKind;
            public uint Color;
            public Vector3 Position;
            public Quaternion Rotation;
            public Vector3 Scale;
            public Vector3 LocalCenter;
            public Vector3 LocalSize;
        }

        public static RendererInputs Of(in RendererView r, ReadOnlySpan<BoneView> bones)
        {
            // A skin is drawn around its root bone, where its bounds are.
            var (position, rotation, scale) = r.Kind == RendererKind.SkinnedMesh && r.BoneCount > 0
                ? (bones[r.BoneStart].Position, bones[r.BoneStart].Rotation, bones[r.BoneStart].Scale)
                : (r.Position, r.Rotation, r.Scale);
            return new RendererInputs
            {
                Mesh = r.Mesh,
                Name = r.Name,
                MaterialName = r.MaterialName,
                N = new Numbers
                {
                    Kind = (int)r.Kind,
                    MeshKind = (int)r.MeshKind,
                    Color = Rgba(r.Color),
                    Position = position,
                    Rotation = rotation,
                    Scale = scale,
                    LocalCenter = r.LocalCenter,
                    LocalSize = r.LocalSize,
                },
            };
        }

        public readonly bool Equals(RendererInputs o)
            => ReferenceEquals(Mesh, o.Mesh) && ReferenceEquals(Name, o.Name) && ReferenceEquals(MaterialName, o.MaterialName)
               && MemoryMarshal.AsBytes(new ReadOnlySpan<Numbers>(in N)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Numbers>(in o.N)));

        public override readonly bool Equals(object? obj) => obj is RendererInputs o && Equals(o);

        public override readonly int GetHashCode() => N.Position.GetHashCode();
    }

    private void WriteParticles(Utf8JsonWriter w, PresentationSnapshot s)
    {
        _particles.Begin();
        var open = false;
        foreach (ref readonly var p in s.Particles)
        {
            var e = BeginEntity();
            e.WriteNumberValue(p.Id);
            Str(e, p.Name);
            Vec(e, p.Position);
            e.WriteNumberValue(Rgba(p.StartColor));
            e.WriteNumberValue(Round(p.StartSize));
            e.WriteBooleanValue(p.Emitting);
            var enc = EndEntity();
            if (!_particles.Offer(p.Id, enc)) continue;
            if (!open)
            {
                w.WriteStartArray(F.Particles);
                open = true;
            }
            w.WriteRawValue(enc, skipInputValidation: true);
        }
        if (open) w.WriteEndArray();
        Gone(w, F.ParticlesGone, _particles.End());
    }

    /// <summary>Projectors (the robot's shadow) as a disc where their axis meets the ground.</summary>
    private void WriteProjectors(Utf8JsonWriter w, PresentationSnapshot s)
    {
        _projectors.Begin();
        var open = false;
        foreach (ref readonly var p in s.Projectors)
        {
            var e = BeginEntity();
            e.WriteNumberValue(p.Id);
            e.WriteBooleanValue(p.Hit);
            Vec(e, p.HitPoint);
            var radius = p.Orthographic ? p.OrthographicSize : MathF.Tan(p.FieldOfView * MathF.PI / 360f) * (p.HitPoint - p.Position).magnitude;
            e.WriteNumberValue(Round(radius));
            e.WriteNumberValue(Rgba(p.Color));
            var enc = EndEntity();
            if (!_projectors.Offer(p.Id, enc)) continue;
            if (!open)
            {
                w.WriteStartArray(F.Projectors);
                open = true;
            }
            w.WriteRawValue(enc, skipInputValidation: true);
        }
        if (open) w.WriteEndArray();
        Gone(w, F.ProjectorsGone, _projectors.End());
    }

    /// <summary>
    /// The video players, so the page can play the same clip in step where its target texture is shown:
    /// [id, clip number (0: none the page can fetch), prepared, playing, time to a tenth of a second, looping,
    /// length, playback speed, target texture id (0: none)].
    /// </summary>
    private void WriteVideo(Utf8JsonWriter w, PresentationSnapshot s)
    {
        _videos.Begin();
        var open = false;
        var textures = s.Textures;
        foreach (ref readonly var v in s.Videos)
        {
            var e = BeginEntity();
            e.WriteNumberValue(v.Id);
            e.WriteNumberValue(v.Source == VideoSource.Url ? _clips.IdOf(v.Url) : 0);
            e.WriteBooleanValue(v.Prepared);
            e.WriteBooleanValue(v.Playing);
            e.WriteNumberValue(Math.Round(v.Time, 1));
            e.WriteBooleanValue(v.Looping);
            var length = v.FrameRate > 0 && v.FrameCount > 0 ? v.FrameCount / v.FrameRate : 0;
            e.WriteNumberValue(Math.Round(length, 2));
            e.WriteNumberValue(Round(v.PlaybackSpeed));
            e.WriteNumberValue(v.TextureIndex >= 0 ? textures[v.TextureIndex].Id : 0);
            var enc = EndEntity();
            if (!_videos.Offer(v.Id, enc)) continue;
            if (!open)
            {
                w.WriteStartArray(F.Videos);
                open = true;
            }
            w.WriteRawValue(enc, skipInputValidation: true);
        }
        if (open) w.WriteEndArray();
        Gone(w, F.VideosGone, _videos.End());
    }

    private void WriteUi(Utf8JsonWriter w, PresentationSnapshot s)
    {
        _ui.Begin();
        _order.Clear();
        var open = false;
        var textures = s.Textures;
        foreach (ref readonly var u in s.Ui)
        {
            _order.Add(u.Id);
            var inputs = UiInputs.Of(in u, textures);
            ref var last = ref CollectionsMarshal.GetValueRefOrAddDefault(_uiInputs, u.Id, out var known);
            if (known && last.Equals(inputs))
            {
                _ui.Keep(u.Id);
                continue;
            }
            last = inputs;
            var e = BeginEntity();
            e.WriteNumberValue(u.Id);
            e.WriteNumberValue((int)u.Kind);
            Str(e, u.Name);
            e.WriteNumberValue(Round(u.ScreenRect.x));
            e.WriteNumberValue(Round(u.ScreenRect.y));
            e.WriteNumberValue(Round(u.ScreenRect.width));
            e.WriteNumberValue(Round(u.ScreenRect.height));
            e.WriteNumberValue(Rgba(u.Color));
            Str(e, u.Sprite);
            Str(e, u.Text);
            e.WriteNumberValue(u.TextLayout is { } layout ? layout.FontSize : Round(u.FontSize));
            e.WriteNumberValue(Round(u.Fill));
            e.WriteBooleanValue(u.Interactable);
            e.WriteNumberValue((int)u.Alignment);
            e.WriteNumberValue((int)u.FontStyle);
            if (u.Clipped)
            {
                e.WriteStartArray();
                e.WriteNumberValue(Round(u.ClipRect.x));
                e.WriteNumberValue(Round(u.ClipRect.y));
                e.WriteNumberValue(Round(u.ClipRect.width));
                e.WriteNumberValue(Round(u.ClipRect.height));
                e.WriteEndArray();
            }
            else e.WriteNullValue();
            WriteMatrix(e, u);
            e.WriteNumberValue(u.ImageType == Image.Type.Filled ? (int)u.FillMethod : -1);
            e.WriteNumberValue(u.FillOrigin);
            e.WriteNumberValue((int)u.ImageType);
            e.WriteBooleanValue(u.Drawn);
            WriteLines(e, u.TextLayout);
            // A raw image's texture, sent apart by id and version (a video's target names its player's texture).
            if (u.Kind == UiKind.RawImage && u.TextureIndex >= 0)
            {
                ref readonly var t = ref s.Textures[u.TextureIndex];
                e.WriteNumberValue(t.Id);
                e.WriteNumberValue(t.Version);
            }
            var enc = EndEntity();
            if (!_ui.Offer(u.Id, enc)) continue;
            if (!open)
            {
                w.WriteStartArray(F.Ui);
                open = true;
            }
            w.WriteRawValue(enc, skipInputValidation: true);
        }
        if (open) w.WriteEndArray();
        var gone = _ui.End();
        foreach (var id in gone) _uiInputs.Remove(id);
        Gone(w, F.UiGone, gone);
        if (!System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_order).SequenceEqual(_lastOrder))
        {
            _lastOrder = _order.ToArray();
            w.WriteStartArray(F.UiOrder);
            foreach (var id in _lastOrder) w.WriteNumberValue(id);
            w.WriteEndArray();
        }
    }

    /// <summary>
    /// All a UI node's encoding is written from, passed over as the renderers' are: formatting every node's numbers
    /// every frame was a third of a web game's frame message (stage 61, a hundred games in turn: 88 us before, 38
    /// after, the renderers' skip included). A text's lines by its layout and the layout's revision,
    /// as a layout is worked out again in place.
    /// </summary>
    private struct UiInputs : IEquatable<UiInputs>
    {
        public string Name;
        public string? Sprite;
        public string? Text;
        public TextLayout? Layout;
        public Numbers N;

        // Four-byte fields only, so that the bytes compared hold no padding.
        public struct Numbers
        {
            public int Kind;
            public Rect ScreenRect;
            public uint Color;
            public float FontSize;
            public int LayoutRevision;
            public float Fill;
            public int Interactable;
            public int Alignment;
            public int FontStyle;
            public int Clipped;
            public Rect ClipRect;
            public UiMatrix2D Matrix;
            public Rect LocalRect;
            public int ImageType;
            public int FillMethod;
            public int FillOrigin;
            public int Drawn;
            public int TextureId;
            public int TextureVersion;
        }

        public static UiInputs Of(in UiNodeView u, ReadOnlySpan<TextureView> textures)
        {
            var texture = u.Kind == UiKind.RawImage && u.TextureIndex >= 0 ? textures[u.TextureIndex] : default;
            return new UiInputs
            {
                Name = u.Name,
                Sprite = u.Sprite,
                Text = u.Text,
                Layout = u.TextLayout,
                N = new Numbers
                {
                    Kind = (int)u.Kind,
                    ScreenRect = u.ScreenRect,
                    Color = Rgba(u.Color),
                    FontSize = u.FontSize,
                    LayoutRevision = u.TextLayout is null ? 0 : u.TextLayout.Revision,
                    Fill = u.Fill,
                    Interactable = u.Interactable ? 1 : 0,
                    Alignment = (int)u.Alignment,
                    FontStyle = (int)u.FontStyle,
                    Clipped = u.Clipped ? 1 : 0,
                    ClipRect = u.ClipRect,
                    Matrix = u.Matrix,
                    LocalRect = u.LocalRect,
                    ImageType = (int)u.ImageType,
                    FillMethod = (int)u.FillMethod,
                    FillOrigin = u.FillOrigin,
                    Drawn = u.Drawn ? 1 : 0,
                    TextureId = texture.Id,
                    TextureVersion = texture.Version,
                },
            };
        }

        public readonly bool Equals(UiInputs o)
            => ReferenceEquals(Name, o.Name) && ReferenceEquals(Sprite, o.Sprite) && ReferenceEquals(Text, o.Text) && ReferenceEquals(Layout, o.Layout)
               && MemoryMarshal.AsBytes(new ReadOnlySpan<Numbers>(in N)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Numbers>(in o.N)));

        public override readonly bool Equals(object? obj) => obj is UiInputs o && Equals(o);

        public override readonly int GetHashCode() => N.ScreenRect.GetHashCode();
    }

    /// <summary>
    /// Null for a node drawn as its screen rectangle; for one turned or scaled (a tween on its scale, a spinner),
    /// its matrix and own rectangle: [m00, m01, m10, m11, tx, ty, x, y, w, h], screen = m × local + t.
    /// </summary>
    private static void WriteMatrix(Utf8JsonWriter e, in UiNodeView u)
    {
        var m = u.Matrix;
        const float near = 1e-4f;
        if (MathF.Abs(m.m00 - 1f) < near && MathF.Abs(m.m11 - 1f) < near && MathF.Abs(m.m01) < near && MathF.Abs(m.m10) < near)
        {
            e.WriteNullValue();
            return;
        }
        e.WriteStartArray();
        e.WriteNumberValue(Round4(m.m00));
        e.WriteNumberValue(Round4(m.m01));
        e.WriteNumberValue(Round4(m.m10));
        e.WriteNumberValue(Round4(m.m11));
        e.WriteNumberValue(Round(m.tx));
        e.WriteNumberValue(Round(m.ty));
        e.WriteNumberValue(Round(u.LocalRect.x));
        e.WriteNumberValue(Round(u.LocalRect.y));
        e.WriteNumberValue(Round(u.LocalRect.width));
        e.WriteNumberValue(Round(u.LocalRect.height));
        e.WriteEndArray();
    }

    private char[] _line = new char[64];

    /// <summary>
    /// A text's lines as the engine laid them out, each with its width: the page draws them so, squeezing a line
    /// its font draws wider, so that what fits by the engine's metrics fits on the page. Null for other nodes.
    /// </summary>
    private void WriteLines(Utf8JsonWriter e, TextLayout? layout)
    {
        if (layout is null)
        {
            e.WriteNullValue();
            return;
        }
        e.WriteStartArray();
        foreach (ref readonly var line in layout.Lines)
        {
            var length = 0;
            foreach (ref readonly var run in layout.Runs.Slice(line.FirstRun, line.RunCount))
            {
                if (length + run.Length > _line.Length) Array.Resize(ref _line, Math.Max(_line.Length * 2, length + run.Length));
                layout.Source.AsSpan(run.Start, run.Length).CopyTo(_line.AsSpan(length));
                length += run.Length;
            }
            e.WriteStartArray();
            e.WriteStringValue(_line.AsSpan(0, length));
            e.WriteNumberValue(Round(line.Width));
            e.WriteEndArray();
        }
        e.WriteEndArray();
    }

    private static void Gone(Utf8JsonWriter w, string name, List<int> ids)
    {
        if (ids.Count == 0) return;
        w.WriteStartArray(name);
        foreach (var id in ids) w.WriteNumberValue(id);
        w.WriteEndArray();
    }

    private static void Str(Utf8JsonWriter e, string? s)
    {
        if (s is null) e.WriteNullValue();
        else e.WriteStringValue(s);
    }

    private static void Vec(Utf8JsonWriter e, Vector3 v)
    {
        e.WriteNumberValue(Round(v.x));
        e.WriteNumberValue(Round(v.y));
        e.WriteNumberValue(Round(v.z));
    }

    private static void Quat(Utf8JsonWriter e, Quaternion q)
    {
        e.WriteNumberValue(Round4(q.x));
        e.WriteNumberValue(Round4(q.y));
        e.WriteNumberValue(Round4(q.z));
        e.WriteNumberValue(Round4(q.w));
    }

    /// <summary>Millimetres and thousandths are finer than a pixel of the page.</summary>
    internal static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 3) : 0;

    private static double Round4(float v) => float.IsFinite(v) ? Math.Round(v, 4) : 0;

    /// <summary>A colour as one number, 0xRRGGBBAA.</summary>
    internal static uint Rgba(Color c)
    {
        static uint B(float f) => (uint)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return B(c.r) << 24 | B(c.g) << 16 | B(c.b) << 8 | B(c.a);
    }
}
