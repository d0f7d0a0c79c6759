namespace Engine.Presentation;

/// <summary>A projector casting a material (the robot's shadow) along its forward axis.</summary>
public struct ProjectorView
{
    public int Id;
    public string Name;
    public Vector3 Position;
    public Quaternion Rotation;
    public bool Orthographic;
    public float OrthographicSize;
    public float FieldOfView;
    public float NearClip;
    public float FarClip;
    public float AspectRatio;
    public string? MaterialName;
    public Color Color;
    public int TextureIndex;
    public int IgnoreLayers;

    /// <summary>
    /// Where the projector's axis first meets a visible renderer's box within its clip range, leaving out the
    /// renderers under the projector's parent (a shadow falls on the ground, not on the body casting it).
    /// </summary>
    public bool Hit;

    public Vector3 HitPoint;
}
