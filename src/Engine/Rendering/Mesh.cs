namespace Engine;

/// <summary>A mesh as data: its name and its bounds in local space (headless there are no vertices to draw).</summary>
public sealed class Mesh : Object
{
    [SerializeField] private Bounds _bounds;
    [SerializeField] private bool _readable = true;

    public Mesh()
    {
    }

    public Mesh(string name, Bounds bounds)
    {
        this.name = name;
        _bounds = bounds;
    }

    public Bounds bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    public bool isReadable => _readable;

    /// <summary>The primitive this mesh was made for, if any.</summary>
    public PrimitiveType? primitiveType { get; internal set; }

    public void RecalculateBounds()
    {
    }

    public void UploadMeshData(bool markNoLongerReadable)
    {
        if (markNoLongerReadable) _readable = false;
    }
}
