namespace TestKit;

/// <summary>
/// How one colour lies in a box of a picture: the share of the box's pixels painted in it and the size of the box
/// around those pixels. For tests that look at what a player is shown (a star drawn as a star, not a square; an
/// arrow as large as its neighbours; a margin left plain).
/// </summary>
public readonly record struct Ink(double Share, int Width, int Height)
{
    /// <summary>The colour's ink in the box (x, y, width, height; rows top down) of a picture's RGBA bytes, rows of <paramref name="stride"/> pixels.</summary>
    /// <param name="tolerance">How far each channel may be from the colour's (edges blend into what lies under them).</param>
    public static Ink Of(ReadOnlySpan<byte> rgba, int stride, (int X, int Y, int Width, int Height) box, (byte R, byte G, byte B) colour, int tolerance = 40)
    {
        var count = 0;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (var y = box.Y; y < box.Y + box.Height; y++)
        {
            for (var x = box.X; x < box.X + box.Width; x++)
            {
                var i = (y * stride + x) * 4;
                if (Math.Abs(rgba[i] - colour.R) > tolerance || Math.Abs(rgba[i + 1] - colour.G) > tolerance || Math.Abs(rgba[i + 2] - colour.B) > tolerance) continue;
                count++;
                x0 = Math.Min(x0, x);
                y0 = Math.Min(y0, y);
                x1 = Math.Max(x1, x);
                y1 = Math.Max(y1, y);
            }
        }
        var area = Math.Max(1, box.Width * box.Height);
        return count == 0 ? new Ink(0, 0, 0) : new Ink((double)count / area, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>The longer side of the box around the ink.</summary>
    public int Length => Math.Max(Width, Height);
}
