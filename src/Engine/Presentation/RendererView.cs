namespace Engine.Presentation;

/// <summary>
/// One visible renderer: what to draw (its mesh kind, name and local bounds), where (the object's world pose),
/// and with which material. A skinned renderer also lists its bones' world poses.
/// </summary>
public struct RendererView
{
    /// <summary>Stable for the renderer's lifetime (its instance id).</summary>
    public int Id;

    /// <summary>Its slot in the engine's renderer set when taken, to find the renderer again within the same capture.</summary>
    internal int Slot;

    /// <summary>The object's instance id, shared by every renderer of one object.</summary>
    public int ObjectId;

    /// <summary>A mesh or primitive name ("Cube", "Sphere"...), a sprite name for sprite renderers; may be null.</summary>
    public string? Mesh;

    /// <summary>The object's name, for front ends that pick a look by name.</summary>
    public string Name;

    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>The object's world scale.</summary>
    public Vector3 Scale;

    /// <summary>The material's main colour (a sprite renderer's colour for sprites).</summary>
    public Color Color;

    public RendererKind Kind;
    public MeshKind MeshKind;

    /// <summary>The mesh's (or sprite's) bounds in the object's own space, before <see cref="Scale"/>.</summary>
    public Vector3 LocalCenter;

    public Vector3 LocalSize;

    /// <summary>The box around what is shown, in world space.</summary>
    public Bounds WorldBounds;

    public string? MaterialName;
    public string? ShaderName;

    /// <summary>The material's main texture in <see cref="PresentationSnapshot.Textures"/>, or -1.</summary>
    public int TextureIndex;

    /// <summary>The material's values: <see cref="PresentationSnapshot.MaterialValues"/>[MaterialStart .. + MaterialCount).</summary>
    public int MaterialStart;

    public int MaterialCount;

    /// <summary>A skinned renderer's bones: <see cref="PresentationSnapshot.Bones"/>[BoneStart .. + BoneCount).</summary>
    public int BoneStart;

    public int BoneCount;

    public int Layer;
    public int SortingOrder;
    public bool FlipX;
    public bool FlipY;
}
