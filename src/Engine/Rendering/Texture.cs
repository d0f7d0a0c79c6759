namespace Engine;

/// <summary>Base of textures: a size in pixels and how it is sampled.</summary>
public class Texture : Object
{
    internal uint _updateCount;

    /// <summary>Goes up whenever the texture's pixels or size change (front ends upload it again then).</summary>
    public uint updateCount => CurrentUpdateCount();

    private protected virtual uint CurrentUpdateCount() => _updateCount;

    public void IncrementUpdateCount() => _updateCount++;

    public virtual int width { get; set; }
    public virtual int height { get; set; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;
    public int anisoLevel { get; set; } = 1;
    public HideFlags hideFlags { get; set; }
}
