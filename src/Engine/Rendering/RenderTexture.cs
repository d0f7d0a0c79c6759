namespace Engine;

/// <summary>
/// A render target of a size: cameras and video players draw into it. Headless, it holds no image; reading it
/// gives the clear colour of the camera that targets it.
/// </summary>
public class RenderTexture : Texture
{
    [SerializeField] private int _depth;
    [SerializeField] private RenderTextureFormat _format;
    private bool _created;

    public RenderTexture(int width, int height, int depth)
        : this(width, height, depth, RenderTextureFormat.Default)
    {
    }

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        _depth = depth;
        _format = format;
    }

    public RenderTexture(RenderTexture other)
        : this(other.width, other.height, other._depth, other._format)
    {
    }

    /// <summary>Depth-buffer bits (0, 16, 24 or 32).</summary>
    public int depth
    {
        get => _depth;
        set => _depth = value;
    }

    public RenderTextureFormat format
    {
        get => _format;
        set => _format = value;
    }

    public int antiAliasing { get; set; } = 1;

    /// <summary>The render target that reads (ReadPixels) use; null means the screen. One per engine.</summary>
    public static RenderTexture? active
    {
        get => EngineContext.Current.WorldRendering.ActiveRenderTexture;
        set => EngineContext.Current.WorldRendering.ActiveRenderTexture = value;
    }

    public bool Create()
    {
        _created = true;
        return true;
    }

    public bool IsCreated() => _created;

    public void Release() => _created = false;

    public void DiscardContents()
    {
    }
}
