/*
 * Turns a snapshot's renderers, particles and projector shadows into flat shapes and paints them
 * over one another. Draw makes a painter for a single picture, Collect fills the shape list and
 * Paint sorts and draws it, so everything must be collected before painting begins. Points go from
 * world space to view space with ToView and on to output pixels with Project, which reports
 * failure for points it cannot place. There is no depth buffer: each shape has one depth, and that
 * value alone decides what covers what.
 */
using Engine;
using Engine.Presentation;
using SkiaSharp;

namespace SnapshotRendering;

/// <summary>The 3D world through the snapshot's camera, drawn far to near (a painter's order by depth).</summary>
internal sealed class WorldPainter
{
    /// <summary>
    /// Points from the surface towards the light, since AddFace takes its dot product with the face
    /// normal. Spheres do not use it.
    /// </summary>
    private static readonly Vector3 Light = new Vector3(0.35f, 1f, -0.55f).normalized;

    private readonly PresentationSnapshot _s;
    private readonly int _width;
    private readonly int _height;
    private readonly Quaternion _toCamera;
    private readonly Vector3 _camera;
    /// <summary>
    /// One over the tangent of half the vertical field of view: 90 degrees gives 1, 60 degrees
    /// about 1.73.
    /// </summary>
    private readonly float _focal;
    private readonly float _aspect;
    private readonly List<Shape> _shapes = new();

    private enum ShapeKind
    {
        Polygon,
        Circle,
    }

    /// <summary>
    /// Positions and radii are in output pixels, while Depth is in world units along the view axis.
    /// Polygons use Points; circles use Center, Radius and Soft.
    /// </summary>
    private sealed class Shape
    {
        public ShapeKind Kind;
        public SKPoint[] Points = [];
        public SKPoint Center;
        public float Radius;
        public float Depth;
        public SKColor Color;
        public bool Soft;
    }

    private WorldPainter(PresentationSnapshot s, int width, int height)
    {
        _s = s;
        _width = width;
        _height = height;
        var cam = s.Camera;
        _camera = cam.Position;
        _toCamera = Quaternion.Inverse(cam.Rotation);
        // An empty viewport rectangle counts as the whole picture, which also keeps the aspect
        // division below from dividing by zero.
        var viewport = cam.ViewportRect.width > 0f && cam.ViewportRect.height > 0f ? cam.ViewportRect : new Rect(0f, 0f, 1f, 1f);
        _aspect = cam.Aspect > 0f ? cam.Aspect : width * viewport.width / (height * viewport.height);
        // Dividing by 360 rather than 180 converts to radians and halves the angle in one step.
        // The clamp keeps the tangent positive and finite.
        _focal = 1f / MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f);
    }

    public static void Draw(SKCanvas canvas, PresentationSnapshot s, int width, int height)
    {
        var painter = new WorldPainter(s, width, height);
        painter.Collect();
        painter.Paint(canvas);
    }

    // ---- projection ------------------------------------------------------------------------------------------

    private Vector3 ToView(Vector3 world) => _toCamera * (world - _camera);

    /// <summary>Screen pixel (y down) and depth; false when behind the near plane.</summary>
    private bool Project(Vector3 world, out SKPoint p, out float depth)
    {
        // Example with focal 1, aspect 0.5 and a full 540 by 960 viewport: view point (1, 2, 4)
        // gives nx = 0.5 and ny = 0.5, which is pixel (405, 240). Depth is set even when the
        // method returns false.
        var v = ToView(world);
        depth = v.z;
        var cam = _s.Camera;
        float nx, ny;
        if (cam.Orthographic)
        {
            // The orthographic size is half the visible height in world units. This branch has no
            // near test, so points behind the camera are projected as well.
            var size = cam.OrthographicSize > 0f ? cam.OrthographicSize : 5f;
            nx = v.x / (size * _aspect);
            ny = v.y / size;
        }
        else
        {
            var near = MathF.Max(0.01f, cam.NearClip);
            if (v.z < near)
            {
                p = default;
                return false;
            }
            nx = v.x * _focal / (_aspect * v.z);
            ny = v.y * _focal / v.z;
        }
        var vp = cam.ViewportRect.width > 0f ? cam.ViewportRect : new Rect(0f, 0f, 1f, 1f);
        // Both nx and ny run from -1 to 1 across the viewport, and the viewport is in fractions of
        // the picture with its origin at the bottom left, hence the flip of y.
        var x = (vp.x + (nx + 1f) * 0.5f * vp.width) * _width;
        var y = _height - (vp.y + (ny + 1f) * 0.5f * vp.height) * _height;
        p = new SKPoint(x, y);
        return true;
    }

    /// <summary>Pixels per world unit at a depth.</summary>
    private float PixelsPerUnit(float depth)
    {
        // Used to size circles. At a height of 960 and focal 1, one unit at depth 4 covers 120
        // pixels; with an orthographic size of 5 it covers 96 at any depth.
        var cam = _s.Camera;
        if (cam.Orthographic) return _height * 0.5f / (cam.OrthographicSize > 0f ? cam.OrthographicSize : 5f);
        return _height * 0.5f * _focal / MathF.Max(0.01f, depth);
    }

    // ---- shapes ----------------------------------------------------------------------------------------------

    private void Collect()
    {
        foreach (ref readonly var r in _s.Renderers) AddRenderer(r);
        foreach (ref readonly var p in _s.Particles) AddParticle(p);
        foreach (ref readonly var p in _s.Projectors) AddShadow(p);
    }

    private void AddRenderer(in RendererView r)
    {
        var position = r.Position;
        var rotation = r.Rotation;
        var scale = r.Scale;
        // A skinned mesh without bones keeps the renderer's own transform.
        if (r.Kind == RendererKind.SkinnedMesh && r.BoneCount > 0)
        {
            // A skin is drawn around its root bone, where its bounds are.
            var root = _s.Bones[r.BoneStart];
            position = root.Position;
            rotation = root.Rotation;
            scale = root.Scale;
        }
        var color = r.Color;
        if (color.a <= 0.01f) return;
        var size = r.LocalSize;
        switch (r.MeshKind)
        {
            case MeshKind.Sphere:
                // A circle cannot show uneven scaling, so the largest absolute axis is used: size
                // 1 with scale (1, -3, 2) gives a radius of 1.5.
                AddSphere(position + rotation * Vector3.Scale(scale, r.LocalCenter), MathF.Max(MathF.Abs(scale.x), MathF.Max(MathF.Abs(scale.y), MathF.Abs(scale.z))) * size.x * 0.5f, color);
                break;
            case MeshKind.Quad:
            case MeshKind.Sprite:
                AddFlat(position, rotation, scale, r.LocalCenter, new Vector3(size.x, size.y, 0f), Vector3.back, color);
                break;
            case MeshKind.Plane:
                AddFlat(position, rotation, scale, r.LocalCenter, new Vector3(size.x, 0f, size.z), Vector3.up, color);
                break;
            case MeshKind.None:
                break;
            default:
                // Every other mesh kind is reduced to a box of its local size. A single zero
                // extent still gives a thin box; only a mesh without any positive extent is
                // skipped.
                if (size.x <= 0f && size.y <= 0f && size.z <= 0f) break;
                AddBox(position, rotation, scale, r.LocalCenter, size, color);
                break;
        }
    }

    /// <summary>
    /// The order is tied to the face table in AddBox: entry f is the outward direction of the face
    /// in corner group f. Change both together.
    /// </summary>
    private static readonly Vector3[] Normals = [Vector3.right, Vector3.left, Vector3.up, Vector3.down, Vector3.forward, Vector3.back];

    private void AddBox(Vector3 position, Quaternion rotation, Vector3 scale, Vector3 center, Vector3 size, Color color)
    {
        var half = size * 0.5f;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index choose the positive side of x, y and z, so corner 5
            // (binary 101) is at +x, -y, +z.
            var local = center + new Vector3((i & 1) == 0 ? -half.x : half.x, (i & 2) == 0 ? -half.y : half.y, (i & 4) == 0 ? -half.z : half.z);
            corners[i] = position + rotation * Vector3.Scale(scale, local);
        }
        // Corner indices of each face, in the order of Normals.
        ReadOnlySpan<int> faces = [1, 3, 7, 5, 0, 4, 6, 2, 2, 6, 7, 3, 0, 1, 5, 4, 4, 5, 7, 6, 0, 2, 3, 1];
        for (var f = 0; f < 6; f++)
        {
            // A negative scale mirrors the corners, so the normal is mirrored with them. With
            // scale.x = -1 the corners of the right face lie on the left, and without the sign
            // that face would be culled as facing away.
            var normal = (rotation * Vector3.Scale(Normals[f], new Vector3(MathF.Sign(scale.x), MathF.Sign(scale.y), MathF.Sign(scale.z)))).normalized;
            var a = corners[faces[f * 4]];
            var b = corners[faces[f * 4 + 1]];
            var c = corners[faces[f * 4 + 2]];
            var d = corners[faces[f * 4 + 3]];
            AddFace(a, b, c, d, normal, color, cull: true);
        }
    }

    private void AddFlat(Vector3 position, Quaternion rotation, Vector3 scale, Vector3 center, Vector3 size, Vector3 normal, Color color)
    {
        var half = size * 0.5f;
        Vector3 u, v;
        // An up normal lays the rectangle in the local XZ plane, any other in XY. Both u and v are
        // half extents, so their sums and differences reach the four corners.
        if (normal == Vector3.up)
        {
            u = new Vector3(half.x, 0f, 0f);
            v = new Vector3(0f, 0f, half.z);
        }
        else
        {
            u = new Vector3(half.x, 0f, 0f);
            v = new Vector3(0f, half.y, 0f);
        }
        Vector3 W(Vector3 local) => position + rotation * Vector3.Scale(scale, center + local);
        // The corners go round the edge, because the outline is joined in this order. Culling is
        // off, so a flat shape shows from both sides.
        AddFace(W(-u - v), W(u - v), W(u + v), W(-u + v), (rotation * normal).normalized, color, cull: false);
    }

    private void AddFace(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color, bool cull)
    {
        var centre = (a + b + c + d) * 0.25f;
        // All orthographic view rays are parallel, so one direction serves every face; in
        // perspective it depends on the face. Only the sign of the dot product matters, so the
        // vector need not be normalised.
        var toCamera = _s.Camera.Orthographic ? _s.Camera.Rotation * Vector3.back : _camera - centre;
        var facing = Vector3.Dot(normal, toCamera);
        if (cull && facing <= 0f) return;
        // Faces are not cut at the near plane: one corner that fails to project drops the whole
        // face.
        if (!Project(a, out var pa, out _) || !Project(b, out var pb, out _) || !Project(c, out var pc, out _) || !Project(d, out var pd, out _)) return;
        // Brightness runs from 0.45 facing away from the light to 1 facing it; a normal 60 degrees
        // off gives 0.725. A flat shape seen from behind is lit by the side that shows.
        var lit = 0.45f + 0.55f * MathF.Max(0f, Vector3.Dot(facing < 0f ? -normal : normal, Light));
        _shapes.Add(new Shape
        {
            Kind = ShapeKind.Polygon,
            Points = [pa, pb, pc, pd],
            Depth = ToView(centre).z,
            Color = SnapshotRenderer.ToSk(new Color(color.r * lit, color.g * lit, color.b * lit, color.a), 1f),
        });
    }

    private void AddSphere(Vector3 centre, float radius, Color color)
    {
        if (!Project(centre, out var p, out var depth)) return;
        _shapes.Add(new Shape
        {
            Kind = ShapeKind.Circle,
            Center = p,
            Radius = radius * PixelsPerUnit(depth),
            Depth = depth,
            Color = SnapshotRenderer.ToSk(color, 1f),
        });
    }

    private void AddParticle(in ParticleView p)
    {
        if (!Project(p.Position, out var at, out var depth)) return;
        // A missing size or a fully transparent start colour gets a default, and the radius below
        // is at least 2 pixels, so distant particles remain visible.
        var size = p.StartSize > 0f ? p.StartSize : 0.3f;
        var color = p.StartColor.a > 0f ? p.StartColor : new Color(1f, 0.8f, 0.4f, 1f);
        // Taking 0.05 off the depth paints a particle after a surface at the same distance.
        _shapes.Add(new Shape
        {
            Kind = ShapeKind.Circle,
            Center = at,
            Radius = MathF.Max(2f, size * 0.5f * PixelsPerUnit(depth)),
            Depth = depth - 0.05f,
            Color = SnapshotRenderer.ToSk(color, 0.6f),
            Soft = true,
        });
    }

    /// <summary>A shadow projector marks a disc on the horizontal surface its axis meets.</summary>
    private void AddShadow(in ProjectorView p)
    {
        if (!p.Hit) return;
        // A perspective projector spreads with distance: 60 degrees over 5 units gives a radius of
        // about 2.89.
        var radius = p.Orthographic ? p.OrthographicSize : MathF.Tan(p.FieldOfView * MathF.PI / 360f) * (p.HitPoint - p.Position).magnitude;
        if (radius <= 0f) return;
        var centre = p.HitPoint + new Vector3(0f, 0.01f, 0f);
        var points = new SKPoint[24];
        for (var i = 0; i < points.Length; i++)
        {
            var angle = i * MathF.PI * 2f / points.Length;
            // The rim is 24 points, 15 degrees apart, on a horizontal circle just above the hit
            // point. If one of them cannot be projected, the shadow is left out.
            if (!Project(centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius), out points[i], out _)) return;
        }
        var color = p.Color.a > 0f ? p.Color : new Color(0f, 0f, 0f, 0.5f);
        _shapes.Add(new Shape
        {
            Kind = ShapeKind.Polygon,
            Points = points,
            Depth = ToView(centre).z - 0.02f,
            Color = SnapshotRenderer.ToSk(color, 1f),
        });
    }

    // ---- painting --------------------------------------------------------------------------------------------

    private void Paint(SKCanvas canvas)
    {
        // Descending depth puts the farthest shape first. The sort is not stable, so shapes of
        // equal depth have no set order, which is why shadows and particles carry small depth
        // offsets.
        _shapes.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1f };
        using var builder = new SKPathBuilder();
        foreach (var s in _shapes)
        {
            fill.Color = s.Color;
            if (s.Kind == ShapeKind.Circle)
            {
                if (s.Soft)
                {
                    using var shader = SKShader.CreateRadialGradient(s.Center, s.Radius, [s.Color, s.Color.WithAlpha(0)], SKShaderTileMode.Clamp);
                    fill.Shader = shader;
                    canvas.DrawCircle(s.Center, s.Radius, fill);
                    // The fill paint is shared by all shapes. Clearing the shader before it is
                    // disposed keeps a later polygon from being filled with this gradient.
                    fill.Shader = null;
                }
                else
                {
                    // The highlight sits up and to the left on the picture whatever the camera
                    // does. The far rim is about 1.5 radii from it, so the gradient, ending at
                    // 1.4, is fully dark just before that rim.
                    var light = new SKPoint(s.Center.X - s.Radius * 0.35f, s.Center.Y - s.Radius * 0.35f);
                    using var shader = SKShader.CreateRadialGradient(light, s.Radius * 1.4f, [Lighter(s.Color), Darker(s.Color)], SKShaderTileMode.Clamp);
                    fill.Shader = shader;
                    canvas.DrawCircle(s.Center, s.Radius, fill);
                    fill.Shader = null;
                }
                continue;
            }
            builder.Reset();
            builder.MoveTo(s.Points[0]);
            for (var i = 1; i < s.Points.Length; i++) builder.LineTo(s.Points[i]);
            builder.Close();
            using var path = builder.Detach();
            canvas.DrawPath(path, fill);
            // Only opaque four-point faces get an edge, which separates neighbouring box sides of
            // similar shade. Shadows have 24 points and stay without one.
            if (s.Points.Length == 4 && s.Color.Alpha == 255)
            {
                edge.Color = Darker(s.Color);
                canvas.DrawPath(path, edge);
            }
        }
    }

    private static SKColor Lighter(SKColor c)
        => new((byte)Math.Min(255, c.Red + 60), (byte)Math.Min(255, c.Green + 60), (byte)Math.Min(255, c.Blue + 60), c.Alpha);

    /// <summary>
    /// Needs no clamp, unlike Lighter, as the factor only shrinks a channel: 200 becomes 120.
    /// </summary>
    private static SKColor Darker(SKColor c) => new((byte)(c.Red * 0.6f), (byte)(c.Green * 0.6f), (byte)(c.Blue * 0.6f), c.Alpha);
}
