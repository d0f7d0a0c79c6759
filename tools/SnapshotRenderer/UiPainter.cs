/*
 * Paints the UI nodes of a presentation snapshot onto a canvas that may already hold the world
 * picture. Draw walks the nodes in order, and DrawNode gives each one its own clip and matrix
 * inside a Save and Restore pair, then hands it to DrawText or DrawImage. Both work in the node's
 * own space, where y runs upward, so an SKRect's Top there is the visually lower edge. DrawImage
 * tries the texture's pixels first, then a video placeholder, then a named shape, then a plain
 * rectangle. Decoded textures are shared between nodes through a cache that lives until Draw ends.
 */
using Engine;
using Engine.Presentation;
using SkiaSharp;

namespace SnapshotRendering;

/// <summary>The UI of a snapshot, in draw order.</summary>
internal sealed class UiPainter
{
    private readonly SKCanvas _canvas;
    private readonly PresentationSnapshot _s;
    private readonly float _scale;
    private readonly int _height;
    private readonly bool _outlines;
    /// <summary>
    /// Keyed by texture index. A null value records a texture without usable pixels, so it is not
    /// examined again for the next node.
    /// </summary>
    private readonly Dictionary<int, SKImage?> _images = new();

    /// <summary>
    /// The height is that of the output bitmap in pixels, already scaled; the two flips from y up
    /// to y down subtract from it. With scale 0.5 and height 960, a screen y of 1920 lands on
    /// output row 0.
    /// </summary>
    public UiPainter(SKCanvas canvas, PresentationSnapshot s, float scale, int height, bool outlines)
    {
        _canvas = canvas;
        _s = s;
        _scale = scale;
        _height = height;
        _outlines = outlines;
    }

    /// <summary>
    /// Call it once per painter: the finally block disposes the cached images but leaves them in
    /// the dictionary, so a second pass would find disposed ones.
    /// </summary>
    public void Draw()
    {
        try
        {
            foreach (ref readonly var node in _s.Ui) DrawNode(node);
        }
        finally
        {
            foreach (var image in _images.Values) image?.Dispose();
        }
    }

    /// <summary>Screen (pixels, y up) to output (pixels, y down).</summary>
    private SKRect ToOutput(Rect screen)
        => new(screen.xMin * _scale, _height - screen.yMax * _scale, screen.xMax * _scale, _height - screen.yMin * _scale);

    /// <summary>The node's own space (y up) to output pixels.</summary>
    private SKMatrix LocalToOutput(in UiMatrix2D m)
        => new(m.m00 * _scale, m.m01 * _scale, m.tx * _scale, -m.m10 * _scale, -m.m11 * _scale, _height - m.ty * _scale, 0f, 0f, 1f);

    private void DrawNode(in UiNodeView node)
    {
        // World-space nodes are left out because the matrix and clip below are read as screen
        // coordinates.
        if (!node.Drawn || node.Color.a <= 0.003f || node.RenderMode == RenderMode.WorldSpace) return;
        _canvas.Save();
        try
        {
            // The clip is given in screen space, so it has to be set before the node's matrix is
            // applied. An empty clip hides the whole node, and the early return still passes
            // through the Restore in the finally block.
            if (node.Clipped)
            {
                var clip = ToOutput(node.ClipRect);
                if (clip.Width <= 0f || clip.Height <= 0f) return;
                _canvas.ClipRect(clip, SKClipOperation.Intersect, true);
            }
            var local = LocalToOutput(node.Matrix);
            // PreConcat makes a point go through the node's matrix first and then through whatever
            // the canvas already had.
            _canvas.SetMatrix(_canvas.TotalMatrix.PreConcat(local));
            var r = node.LocalRect;
            var rect = new SKRect(r.xMin, r.yMin, r.xMax, r.yMax);
            switch (node.Kind)
            {
                case UiKind.Text:
                    DrawText(node, r);
                    break;
                default:
                    // A node of another kind that carries a text layout is drawn as text only,
                    // without its image.
                    if (node.TextLayout is not null) DrawText(node, r);
                    else DrawImage(node, rect);
                    break;
            }
            if (_outlines)
            {
                // A stroke width of 0 is a hairline in Skia: it stays one pixel wide however much
                // the node's matrix scales.
                using var outline = new SKPaint { Style = SKPaintStyle.Stroke, Color = new SKColor(255, 0, 255, 160), StrokeWidth = 0f };
                _canvas.DrawRect(rect, outline);
            }
        }
        finally
        {
            _canvas.Restore();
        }
    }

    // ---- images ----------------------------------------------------------------------------------------------

    private void DrawImage(in UiNodeView node, SKRect rect)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SnapshotRenderer.ToSk(node.Color, 1f) };
        // The fill applies only to the listed kinds, so a RawImage is drawn whole. A fill of 1 or
        // more needs no clip and skips this path.
        var filled = node.Kind is UiKind.Image or UiKind.Button or UiKind.Toggle or UiKind.Slider or UiKind.Panel or UiKind.InputField or UiKind.ScrollView
            && node.ImageType == Image.Type.Filled && node.Fill < 1f;
        if (filled)
        {
            // Past this return the fill lies strictly between 0 and 1, which keeps a radial sweep
            // in FillPath below a full turn.
            if (node.Fill <= 0f) return;
            using var shown = FillPath(node, rect);
            // This clip is not undone here; it lasts until DrawNode restores the canvas, so it
            // also bounds the outline drawn afterwards.
            _canvas.ClipPath(shown, SKClipOperation.Intersect, true);
        }
        var image = ImageOf(node.TextureIndex);
        if (image is not null)
        {
            var source = SourceRect(node, image);
            // Modulate multiplies each channel of the picture by the node's colour: white leaves
            // it unchanged, and an alpha of 0.5 halves its opacity.
            using var tint = new SKPaint
            {
                IsAntialias = true,
                ColorFilter = SKColorFilter.CreateBlendMode(SnapshotRenderer.ToSk(node.Color, 1f), SKBlendMode.Modulate),
            };
            // The image's first row is the texture's bottom one and the node's space runs upward: they agree.
            _canvas.DrawImage(image, source, rect, new SKSamplingOptions(SKFilterMode.Linear), tint);
            return;
        }
        // Reached only when the texture gave no image. Of the node's colour just the alpha counts
        // here.
        if (node.TextureIndex >= 0 && _s.Textures[node.TextureIndex].VideoPlayerId != 0)
        {
            // A video's frame: a dark screen with a play mark.
            paint.Color = new SKColor(24, 24, 28, (byte)(255 * node.Color.a));
            _canvas.DrawRect(rect, paint);
            using var builder = new SKPathBuilder();
            var c = new SKPoint(rect.MidX, rect.MidY);
            // The mark spans 2k each way, with k at 15% of the shorter side: a 200 by 100
            // rectangle gives k = 15 and a 30 by 30 triangle. It is symmetric about its horizontal
            // axis, so the y-up space does not alter it.
            var k = MathF.Min(rect.Width, rect.Height) * 0.15f;
            builder.MoveTo(c.X - k, c.Y - k);
            builder.LineTo(c.X - k, c.Y + k);
            builder.LineTo(c.X + k, c.Y);
            builder.Close();
            using var mark = builder.Detach();
            paint.Color = new SKColor(230, 230, 230, (byte)(200 * node.Color.a));
            _canvas.DrawPath(mark, paint);
            return;
        }
        // A sprite name that DrawShape does not know falls through to a rectangle in the node's
        // colour.
        if (DrawShape(node.Sprite, rect, paint)) return;
        _canvas.DrawRect(rect, paint);
    }

    /// <summary>The pictures sprites name without a texture ("Shape/..."), drawn in the node's space (y up).</summary>
    private bool DrawShape(string? sprite, SKRect rect, SKPaint paint)
    {
        // Circle, ring and star fit the largest centred circle, so they keep their proportions in
        // an oblong rectangle; the heart stretches with it.
        var c = new SKPoint(rect.MidX, rect.MidY);
        var r = MathF.Min(rect.Width, rect.Height) / 2f;
        switch (sprite)
        {
            case "Shape/Circle":
                _canvas.DrawCircle(c, r, paint);
                return true;
            case "Shape/Ring":
                // Switches the caller's paint to stroking, which is harmless because DrawImage
                // makes a new paint per call and returns straight after a shape.
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = r * 0.14f;
                // The stroke straddles its radius by 0.07r on each side, so the ring runs from
                // 0.86r to exactly r and stays within the rectangle.
                _canvas.DrawCircle(c, r * 0.93f, paint);
                return true;
            case "Shape/Star":
            {
                using var builder = new SKPathBuilder();
                for (var i = 0; i < 10; i++)
                {
                    // Ten corners 36 degrees apart, starting straight up at 90. Even ones are tips
                    // at r and odd ones are notches at 0.45r: 90 is a tip, 126 a notch, 162 the
                    // next tip.
                    var a = MathF.PI / 2f + i * MathF.PI / 5f;
                    var k = i % 2 == 0 ? r : r * 0.45f;
                    var p = new SKPoint(c.X + k * MathF.Cos(a), c.Y + k * MathF.Sin(a));
                    if (i == 0) builder.MoveTo(p);
                    else builder.LineTo(p);
                }
                builder.Close();
                using var star = builder.Detach();
                _canvas.DrawPath(star, paint);
                return true;
            }
            case "Shape/Heart":
            {
                // Two lobes over a point, upright in a space whose y runs upward.
                using var builder = new SKPathBuilder();
                var (x, y, w, h) = (rect.Left, rect.Top, rect.Width, rect.Height);
                // In a 100 by 100 rectangle at the origin the point is at (50, 10) and the notch
                // between the lobes at (50, 72). Some control points lie outside the rectangle,
                // but the curves stay inside and peak near y = 82.
                builder.MoveTo(c.X, y + h * 0.1f);
                builder.CubicTo(x - w * 0.1f, y + h * 0.55f, x + w * 0.15f, y + h * 1.05f, c.X, y + h * 0.72f);
                builder.CubicTo(x + w * 0.85f, y + h * 1.05f, x + w * 1.1f, y + h * 0.55f, c.X, y + h * 0.1f);
                builder.Close();
                using var heart = builder.Detach();
                _canvas.DrawPath(heart, paint);
                return true;
            }
            default:
                return false;
        }
    }

    private SKRect SourceRect(in UiNodeView node, SKImage image)
    {
        // A raw image's UV rectangle is in fractions of the texture, so it is multiplied by the
        // size: xMin 0.5 and xMax 1 on a 256 pixel wide texture select columns 128 to 256.
        if (node.Kind == UiKind.RawImage)
        {
            var uv = node.UvRect;
            return new SKRect(uv.xMin * image.Width, uv.yMin * image.Height, uv.xMax * image.Width, uv.yMax * image.Height);
        }
        // A sprite's rectangle is already in texture pixels; an empty one stands for the whole
        // texture.
        var sr = node.SpriteRect;
        return sr.width > 0f && sr.height > 0f ? new SKRect(sr.xMin, sr.yMin, sr.xMax, sr.yMax) : new SKRect(0, 0, image.Width, image.Height);
    }

    /// <summary>The shown part of a filled image, in the node's own space (y up).</summary>
    private static SKPath FillPath(in UiNodeView node, SKRect r)
    {
        using var path = new SKPathBuilder();
        var fill = Math.Clamp(node.Fill, 0f, 1f);
        switch (node.FillMethod)
        {
            case Image.FillMethod.Horizontal:
                // A fill of 0.25 on a width of 200 keeps a strip 50 wide, against the right edge
                // for the Right origin and the left edge for any other.
                var w = r.Width * fill;
                path.AddRect(node.FillOrigin == (int)Image.OriginHorizontal.Right ? new SKRect(r.Right - w, r.Top, r.Right, r.Bottom) : new SKRect(r.Left, r.Top, r.Left + w, r.Bottom), SKPathDirection.Clockwise);
                return path.Detach();
            case Image.FillMethod.Vertical:
                var h = r.Height * fill;
                // Local y grows upward: Top here is the smaller y, the rectangle's bottom edge.
                path.AddRect(node.FillOrigin == (int)Image.OriginVertical.Top ? new SKRect(r.Left, r.Bottom - h, r.Right, r.Bottom) : new SKRect(r.Left, r.Top, r.Right, r.Top + h), SKPathDirection.Clockwise);
                return path.Detach();
        }
        // The radial methods build a pie wedge from a centre, a start angle in degrees and a span.
        // The span is how much of the turn a full fill covers.
        SKPoint centre;
        float start, span;
        switch (node.FillMethod)
        {
            case Image.FillMethod.Radial90:
                // Origins: bottom left, top left, top right, bottom right; the sweep turns through the rectangle.
                centre = node.FillOrigin switch
                {
                    1 => new SKPoint(r.Left, r.Bottom),
                    2 => new SKPoint(r.Right, r.Bottom),
                    3 => new SKPoint(r.Right, r.Top),
                    _ => new SKPoint(r.Left, r.Top),
                };
                // The quarter of the turn that lies inside the rectangle, from its lower angle.
                start = node.FillOrigin switch { 1 => 270f, 2 => 180f, 3 => 90f, _ => 0f };
                span = 90f;
                break;
            case Image.FillMethod.Radial180:
                // The centre is the middle of one edge, and the half turn faces inward. The
                // default sits on the bottom edge and covers 0 to 180 degrees, the upper half;
                // origin 1 sits on the left edge and covers 270 to 450, the right half.
                centre = node.FillOrigin switch
                {
                    1 => new SKPoint(r.Left, r.MidY),
                    2 => new SKPoint(r.MidX, r.Bottom),
                    3 => new SKPoint(r.Right, r.MidY),
                    _ => new SKPoint(r.MidX, r.Top),
                };
                start = node.FillOrigin switch { 1 => 270f, 2 => 180f, 3 => 90f, _ => 0f };
                span = 180f;
                break;
            default:
                // A full turn pivots on the middle, and the origin only picks the starting
                // direction: down by default, then right, up and left for 1, 2 and 3.
                centre = new SKPoint(r.MidX, r.MidY);
                start = node.FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
                span = 360f;
                break;
        }
        // Angles run counter-clockwise in the y-up space; a clockwise fill sweeps the other way.
        var sweep = span * fill;
        if (node.FillClockwise)
        {
            // A partial span must begin at its other end to stay inside the rectangle. Radial90
            // from the bottom left at fill 0.5 starts at 90 and sweeps -45, covering 90 down to
            // 45. A full turn starts from the same direction either way.
            if (span < 360f) start += span;
            sweep = -sweep;
        }
        // Twice the diagonal puts the arc beyond the farthest corner from any of the centres, so
        // only the wedge's two straight sides cut the rectangle.
        var radius = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 2f;
        var oval = new SKRect(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius);
        path.MoveTo(centre);
        // With the last argument false, the arc is joined to the centre by a line, and Close adds
        // the second side.
        path.ArcTo(oval, start, sweep, false);
        path.Close();
        return path.Detach();
    }

    /// <summary>
    /// Returns null for a negative index or for a texture whose pixels are absent or fewer than
    /// width times height. The cache owns the result, so callers must not dispose it.
    /// </summary>
    private SKImage? ImageOf(int textureIndex)
    {
        if (textureIndex < 0) return null;
        if (_images.TryGetValue(textureIndex, out var cached)) return cached;
        SKImage? image = null;
        var t = _s.Textures[textureIndex];
        var pixels = _s.PixelsOf(textureIndex);
        if (t.HasPixels && pixels.Length >= t.Width * t.Height && t.Width > 0 && t.Height > 0)
        {
            // The channels are stored with straight alpha, hence Unpremul; rows keep their order,
            // which DrawImage relies on to have the picture upright.
            var info = new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var bytes = new byte[t.Width * t.Height * 4];
            for (var i = 0; i < t.Width * t.Height; i++)
            {
                var p = pixels[i];
                bytes[i * 4] = p.r;
                bytes[i * 4 + 1] = p.g;
                bytes[i * 4 + 2] = p.b;
                bytes[i * 4 + 3] = p.a;
            }
            image = SKImage.FromPixelCopy(info, bytes);
        }
        _images[textureIndex] = image;
        return image;
    }

    // ---- text ------------------------------------------------------------------------------------------------

    /// <summary>Lines and runs where the engine placed them: from the rectangle's top-left corner, y down.</summary>
    private void DrawText(in UiNodeView node, Rect r)
    {
        var layout = node.TextLayout;
        if (layout is null || layout.Runs.Length == 0) return;
        _canvas.Save();
        // From the node's y-up space to a y-down one whose origin is the rectangle's top-left corner.
        _canvas.Translate(r.xMin, r.yMax);
        // The node's matrix already flips y once. This second flip keeps glyphs upright and lets
        // the layout's downward baselines be used directly: a baseline of 20 falls 20 below yMax.
        _canvas.Scale(1f, -1f);
        using var paint = new SKPaint { IsAntialias = true };
        var source = layout.Source;
        var lines = layout.Lines;
        foreach (ref readonly var run in layout.Runs)
        {
            var text = source.Substring(run.Start, run.Length);
            if (string.IsNullOrWhiteSpace(text)) continue;
            // A run's own colour replaces the node's but is still faded by the node's alpha, so a
            // half transparent node fades coloured runs too.
            var color = run.HasColor ? new Color(run.Color.r, run.Color.g, run.Color.b, run.Color.a * node.Color.a) : node.Color;
            paint.Color = SnapshotRenderer.ToSk(color, 1f);
            var line = lines[run.Line];
            var pieces = Fonts.Pieces(text, run.Style);
            if (pieces is null)
            {
                // No font on this machine: a bar where the run lies.
                _canvas.DrawRect(new SKRect(run.X, line.Baseline - run.FontSize * 0.6f, run.X + run.Width, line.Baseline), paint);
                continue;
            }
            // Two passes are needed: the stretch depends on the total width, so every piece is
            // measured before the first is drawn.
            var fonts = new SKFont[pieces.Count];
            var widths = new float[pieces.Count];
            var measured = 0f;
            for (var i = 0; i < pieces.Count; i++)
            {
                fonts[i] = new SKFont(pieces[i].Typeface, run.FontSize) { Subpixel = true };
                widths[i] = fonts[i].MeasureText(pieces[i].Text);
                measured += widths[i];
            }
            // One width for the run, as the engine placed it by its own advances, whatever faces its pieces take.
            var scale = measured > 0f && run.Width > 0f ? Math.Clamp(run.Width / measured, 0.5f, 2f) : 1f;
            // For a run placed 120 wide, a measured 100 gives a scale of 1.2, while a measured 300
            // would give 0.4 and is held at 0.5, so the text then overruns its place.
            var x = run.X;
            for (var i = 0; i < pieces.Count; i++)
            {
                using var font = fonts[i];
                font.ScaleX = scale;
                // Slant and weight are imitated only when the chosen typeface lacks them;
                // otherwise they would be applied twice.
                if (run.Style is FontStyle.Italic or FontStyle.BoldAndItalic && !font.Typeface.IsItalic) font.SkewX = -0.2f;
                if (run.Style is FontStyle.Bold or FontStyle.BoldAndItalic && !font.Typeface.IsBold) font.Embolden = true;
                _canvas.DrawText(pieces[i].Text, x, line.Baseline, SKTextAlign.Left, font, paint);
                // The widths were measured before ScaleX was set, so the advance has to be scaled
                // as well.
                x += widths[i] * scale;
            }
        }
        _canvas.Restore();
    }
}
