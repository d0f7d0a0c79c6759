namespace Engine;

/// <summary>Base of textures: a size in pixels.</summary>
public class Texture : Object
{
    public virtual int width { get; set; }
    public virtual int height { get; set; }
}

/// <summary>A texture with pixels in memory.</summary>
public class Texture2D : Texture
{
    public Texture2D()
    {
    }

    public Texture2D(int width, int height)
    {
        this.width = width;
        this.height = height;
    }
}
