namespace Engine;

/// <summary>
/// A texture with pixels in memory. Pixel (0, 0) is the lower-left corner; rows run upward. Pixels are kept as
/// 8-bit RGBA; formats without colour or alpha channels read back 1 for the missing channels.
/// </summary>
public class Texture2D : Texture
{
    /// <summary>The largest image (in pixels) that decoding accepts.</summary>
    public const int MaxDecodedPixels = 8192 * 8192;

    [SerializeField] private int _width;
    [SerializeField] private int _height;
    [SerializeField] private Color32[] _pixels = Array.Empty<Color32>();
    [SerializeField] private TextureFormat _format = TextureFormat.RGBA32;
    [SerializeField] private int _mipmapCount = 1;
    [SerializeField] private bool _linear;
    [SerializeField] private bool _readable = true;

    public Texture2D()
    {
    }

    public Texture2D(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public Texture2D(int width, int height, TextureFormat textureFormat, bool mipChain)
        : this(width, height, textureFormat, mipChain, false)
    {
    }

    public Texture2D(int width, int height, TextureFormat textureFormat, bool mipChain, bool linear)
    {
        _format = textureFormat;
        _linear = linear;
        Reinitialize(width, height);
        _mipmapCount = mipChain ? MipCount(width, height) : 1;
    }

    public override int width
    {
        get => _width;
        set => Reinitialize(value, _height);
    }

    public override int height
    {
        get => _height;
        set => Reinitialize(_width, value);
    }

    public TextureFormat format => _format;

    /// <summary>The pixels as stored (rows from the bottom up), for the presentation snapshot.</summary>
    internal Color32[] PixelData => _pixels;

    // Whatever replaces the pixel array (a decode, a download) counts as an update, even without a call here.
    [NonSerialized] private Color32[]? _countedPixels;

    private protected override uint CurrentUpdateCount()
    {
        if (!ReferenceEquals(_countedPixels, _pixels))
        {
            if (_countedPixels is not null) _updateCount++;
            _countedPixels = _pixels;
        }
        return _updateCount;
    }
    public int mipmapCount => _mipmapCount;
    public bool isReadable => _readable;

    /// <summary>True when the texture holds linear (not sRGB) colour.</summary>
    public bool isDataSRGB => !_linear;

    private static int MipCount(int w, int h)
    {
        var n = 1;
        var m = Math.Max(w, h);
        while (m > 1)
        {
            m >>= 1;
            n++;
        }
        return n;
    }

    /// <summary>Gives the texture a new size; all pixels become clear.</summary>
    public bool Reinitialize(int width, int height)
    {
        _updateCount++;
        if (width < 0 || height < 0 || (long)width * height > MaxDecodedPixels)
        {
            Debug.LogError($"Texture2D size {width} x {height} is not allowed.");
            return false;
        }
        _width = width;
        _height = height;
        _pixels = width * height == 0 ? Array.Empty<Color32>() : new Color32[width * height];
        return true;
    }

    public bool Reinitialize(int width, int height, TextureFormat format, bool hasMipMap)
    {
        _format = format;
        _mipmapCount = hasMipMap ? MipCount(width, height) : 1;
        return Reinitialize(width, height);
    }

    public bool Resize(int width, int height) => Reinitialize(width, height);

    public bool Resize(int width, int height, TextureFormat format, bool hasMipMap) => Reinitialize(width, height, format, hasMipMap);

    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        _updateCount++;
        if (makeNoLongerReadable) _readable = false;
    }

    // ---- pixels -----------------------------------------------------------------------------------------------

    private int Wrap(int v, int size)
    {
        if (size <= 0) return 0;
        switch (wrapMode)
        {
            case TextureWrapMode.Clamp:
                return v < 0 ? 0 : v >= size ? size - 1 : v;
            case TextureWrapMode.Mirror:
            {
                var period = size * 2;
                var m = ((v % period) + period) % period;
                return m < size ? m : period - 1 - m;
            }
            case TextureWrapMode.MirrorOnce:
            {
                var a = v < 0 ? -v - 1 : v;
                return a >= size ? size - 1 : a;
            }
            default:
                return ((v % size) + size) % size;
        }
    }

    private Color32 Stored(Color32 c) => _format switch
    {
        TextureFormat.RGB24 or TextureFormat.RGB565 => new Color32(c.r, c.g, c.b, 255),
        TextureFormat.Alpha8 => new Color32(255, 255, 255, c.a),
        _ => c,
    };

    /// <summary>The pixel at (x, y); coordinates outside the texture wrap or clamp by <see cref="Texture.wrapMode"/>.</summary>
    public Color GetPixel(int x, int y)
    {
        if (_pixels.Length == 0) return Color.clear;
        return _pixels[Wrap(y, _height) * _width + Wrap(x, _width)];
    }

    public Color32 GetPixel32(int x, int y)
    {
        if (_pixels.Length == 0) return default;
        return _pixels[Wrap(y, _height) * _width + Wrap(x, _width)];
    }

    /// <summary>Sets one pixel; coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        _updateCount++;
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        _pixels[y * _width + x] = Stored(color);
    }

    /// <summary>
    /// The colour at normalised coordinates (u, v), blended from the four nearest pixels; pixel centres lie at
    /// ((i + 0.5) / width, (j + 0.5) / height).
    /// </summary>
    public Color GetPixelBilinear(float u, float v)
    {
        if (_pixels.Length == 0) return Color.clear;
        var fx = u * _width - 0.5f;
        var fy = v * _height - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var c00 = GetPixel(x0, y0);
        var c10 = GetPixel(x0 + 1, y0);
        var c01 = GetPixel(x0, y0 + 1);
        var c11 = GetPixel(x0 + 1, y0 + 1);
        var bottom = Color.LerpUnclamped(c00, c10, tx);
        var top = Color.LerpUnclamped(c01, c11, tx);
        return Color.LerpUnclamped(bottom, top, ty);
    }

    public Color[] GetPixels()
    {
        var result = new Color[_pixels.Length];
        for (var i = 0; i < result.Length; i++) result[i] = _pixels[i];
        return result;
    }

    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        var result = new Color[blockWidth * blockHeight];
        for (var j = 0; j < blockHeight; j++)
            for (var i = 0; i < blockWidth; i++)
                result[j * blockWidth + i] = _pixels[(y + j) * _width + x + i];
        return result;
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels(Color[] colors)
    {
        _updateCount++;
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length < _pixels.Length)
            throw new ArgumentException($"The colour array holds {colors.Length} pixels; the texture needs {_pixels.Length}.", nameof(colors));
        for (var i = 0; i < _pixels.Length; i++) _pixels[i] = Stored(colors[i]);
    }

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        _updateCount++;
        ArgumentNullException.ThrowIfNull(colors);
        CheckBlock(x, y, blockWidth, blockHeight);
        if (colors.Length < blockWidth * blockHeight)
            throw new ArgumentException($"The colour array holds {colors.Length} pixels; the block needs {blockWidth * blockHeight}.", nameof(colors));
        for (var j = 0; j < blockHeight; j++)
            for (var i = 0; i < blockWidth; i++)
                _pixels[(y + j) * _width + x + i] = Stored(colors[j * blockWidth + i]);
    }

    public void SetPixels32(Color32[] colors)
    {
        _updateCount++;
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length < _pixels.Length)
            throw new ArgumentException($"The colour array holds {colors.Length} pixels; the texture needs {_pixels.Length}.", nameof(colors));
        for (var i = 0; i < _pixels.Length; i++) _pixels[i] = Stored(colors[i]);
    }

    private void CheckBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > _width || y + h > _height)
            throw new ArgumentException($"The block ({x}, {y}, {w} x {h}) lies outside the {_width} x {_height} texture.");
    }

    /// <summary>Fills the whole texture with one colour (used for reads from render targets, which hold no image).</summary>
    internal void Fill(int x, int y, int w, int h, Color32 c)
    {
        c = Stored(c);
        for (var j = Math.Max(0, y); j < Math.Min(_height, y + h); j++)
            for (var i = Math.Max(0, x); i < Math.Min(_width, x + w); i++)
                _pixels[j * _width + i] = c;
    }

    /// <summary>The pixels in memory, row by row from the bottom (read-only use).</summary>
    internal ReadOnlySpan<Color32> PixelSpan => _pixels;

    // ---- images -----------------------------------------------------------------------------------------------

    /// <summary>
    /// Decodes PNG or JPEG bytes into the texture, which takes the image's size (PNG gives RGBA32, JPEG RGB24).
    /// Data that is not such an image leaves the texture as it was and returns false.
    /// </summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false)
    {
        _updateCount++;
        if (data == null || data.Length == 0)
        {
            Debug.LogWarning("Texture2D.LoadImage: no image data.");
            return false;
        }
        if (!ImageCodec.TryDecode(data, out var w, out var h, out var pixels, out var jpeg, out var error))
        {
            Debug.LogWarning("Texture2D.LoadImage: " + error);
            return false;
        }
        AdoptImage(w, h, pixels, jpeg);
        if (markNonReadable) _readable = false;
        return true;
    }

    /// <summary>Takes pixels decoded elsewhere (a download decodes off the main thread).</summary>
    internal void AdoptImage(int w, int h, Color32[] pixels, bool jpeg)
    {
        _width = w;
        _height = h;
        _pixels = pixels;
        _format = jpeg ? TextureFormat.RGB24 : _format == TextureFormat.ARGB32 ? TextureFormat.ARGB32 : TextureFormat.RGBA32;
        _mipmapCount = _mipmapCount > 1 ? MipCount(w, h) : 1;
    }

    /// <summary>The texture as PNG bytes.</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(_width, _height, _pixels);

    /// <summary>
    /// Copies a block of the active render target (the screen when none is active) into the texture at
    /// (destX, destY). Nothing is drawn here, so a target reads as its camera's clear colour.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        _updateCount++;
        var engine = EngineContext.Current;
        var world = engine.WorldRendering;
        var target = world.ActiveRenderTexture;
        int tw, th;
        if (target != null)
        {
            tw = target.width;
            th = target.height;
        }
        else
        {
            tw = Screen.width;
            th = Screen.height;
        }
        if (source.xMin < 0 || source.yMin < 0 || source.xMax > tw || source.yMax > th)
            Debug.LogError($"ReadPixels: the block {source} lies outside the {tw} x {th} render target.");
        var w = (int)MathF.Round(source.width);
        var h = (int)MathF.Round(source.height);
        Fill(destX, destY, w, h, world.ClearColourOf(target));
    }
}
