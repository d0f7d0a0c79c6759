using Engine;
using Engine.Hosting;
using Engine.Presentation;
using SkiaSharp;

namespace SnapshotRendering;

/// <summary>
/// Draws a presentation snapshot to a picture: the 3D world through the snapshot's camera (boxes, spheres and
/// quads by mesh kind, shaded by a fixed light, far to near; skinned parts at their root bones; particles as
/// soft dots; a projector's shadow where its axis meets the ground), then the UI in draw order with its clips,
/// placement, fills, textures and laid-out text. Text uses the engine's own line and run placement, each run
/// squeezed or stretched to the width the engine measured; a font with Hangul is used when one is installed.
/// </summary>
public static class SnapshotRenderer
{
    /// <summary>Takes a snapshot of the host's engine now and writes it as a PNG file.</summary>
    public static void RenderToPng(HeadlessHost host, string path, SnapshotRenderOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        PresentationSnapshot? snapshot = null;
        host.Run(() => snapshot = Capture(host.Engine));
        RenderToPng(snapshot!, path, options);
    }

    /// <summary>Takes a snapshot of the engine now (call it on the engine's thread) and writes it as a PNG file.</summary>
    public static void RenderToPng(EngineContext engine, string path, SnapshotRenderOptions? options = null)
        => RenderToPng(Capture(engine), path, options);

    public static void RenderToPng(PresentationSnapshot snapshot, string path, SnapshotRenderOptions? options = null)
    {
        var png = RenderPng(snapshot, options);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, png);
    }

    public static byte[] RenderPng(PresentationSnapshot snapshot, SnapshotRenderOptions? options = null)
    {
        using var bitmap = Render(snapshot, options);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The snapshot drawn to a new bitmap (the caller disposes it).</summary>
    public static SKBitmap Render(PresentationSnapshot snapshot, SnapshotRenderOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        options ??= new SnapshotRenderOptions();
        var scale = options.Scale > 0f ? options.Scale : 1f;
        var width = Math.Max(1, (int)MathF.Round(snapshot.ScreenWidth * scale));
        var height = Math.Max(1, (int)MathF.Round(snapshot.ScreenHeight * scale));
        var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(snapshot.Camera.Valid ? ToSk(snapshot.Camera.Background, 1f) : SKColors.Black);
        if (options.DrawWorld && snapshot.Camera.Valid) WorldPainter.Draw(canvas, snapshot, width, height);
        if (options.DrawUi) new UiPainter(canvas, snapshot, scale, height, options.Outlines).Draw();
        canvas.Flush();
        return bitmap;
    }

    /// <summary>A fresh snapshot of the engine (its presentation system is started if it was not).</summary>
    public static PresentationSnapshot Capture(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var presentation = PresentationSystem.Of(engine);
        presentation.Capture();
        return presentation.Latest;
    }

    public static SKColor ToSkColor(Color c) => ToSk(c, 1f);

    internal static SKColor ToSk(Color c, float alpha)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new SKColor(B(c.r), B(c.g), B(c.b), B(c.a * alpha));
    }
}
