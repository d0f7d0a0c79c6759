/*
 * Converts between encoded image bytes and Color32 arrays, using SkiaSharp for the formats
 * themselves. TryDecode checks format and size before it allocates pixels, and reports failure
 * through its result and error text. Both directions flip the rows, because image files start at
 * the top and the arrays at the bottom.
 */
using SkiaSharp;

namespace Engine;

/// <summary>PNG and JPEG decoding and PNG encoding of 8-bit RGBA pixels kept bottom row first.</summary>
internal static class ImageCodec
{
    public static bool TryDecode(byte[] data, out int width, out int height, out Color32[] pixels, out bool jpeg, out string error)
    {
        // The outputs start as an empty image and are filled in only after decoding succeeds, so a
        // failed call leaves no partial result.
        width = height = 0;
        pixels = Array.Empty<Color32>();
        jpeg = false;
        using var stream = new SKMemoryStream(data);
        using var codec = SKCodec.Create(stream);
        if (codec == null)
        {
            error = $"the {data.Length} bytes are not a PNG or JPEG image.";
            return false;
        }
        if (codec.EncodedFormat != SKEncodedImageFormat.Png && codec.EncodedFormat != SKEncodedImageFormat.Jpeg)
        {
            error = $"images of the format {codec.EncodedFormat} are not read; only PNG and JPEG are.";
            return false;
        }
        var w = codec.Info.Width;
        var h = codec.Info.Height;
        // The product is taken as long because int would wrap: 65536 x 65536 would become 0 and
        // pass the limit.
        if (w <= 0 || h <= 0 || (long)w * h > Texture2D.MaxDecodedPixels)
        {
            error = $"the image size {w} x {h} is not allowed.";
            return false;
        }
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        // Anything but full success is refused, so an image cut short is an error too.
        if (result != SKCodecResult.Success)
        {
            error = $"the image could not be decoded ({result}).";
            return false;
        }
        var src = bitmap.GetPixelSpan();
        var rowBytes = bitmap.RowBytes;
        var outPixels = new Color32[w * h];
        for (var y = 0; y < h; y++)
        {
            // Image rows run from the top; texture rows from the bottom.
            var row = src.Slice((h - 1 - y) * rowBytes, w * 4);
            for (var x = 0; x < w; x++)
                outPixels[y * w + x] = new Color32(row[x * 4], row[x * 4 + 1], row[x * 4 + 2], row[x * 4 + 3]);
        }
        width = w;
        height = h;
        pixels = outPixels;
        jpeg = codec.EncodedFormat == SKEncodedImageFormat.Jpeg;
        error = "";
        return true;
    }

    /// <summary>
    /// Needs at least width * height pixels; an empty size gives an empty array.
    /// </summary>
    public static byte[] EncodePng(int width, int height, Color32[] pixels)
    {
        if (width <= 0 || height <= 0) return Array.Empty<byte>();
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var buffer = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Byte offset of the mirrored row: with width 2 and height 3, y = 0 is written at 16,
            // the last row.
            var row = (height - 1 - y) * width * 4;
            for (var x = 0; x < width; x++)
            {
                var c = pixels[y * width + x];
                var o = row + x * 4;
                buffer[o] = c.r;
                buffer[o + 1] = c.g;
                buffer[o + 2] = c.b;
                buffer[o + 3] = c.a;
            }
        }
        using var image = SKImage.FromPixelCopy(info, buffer, info.RowBytes);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
