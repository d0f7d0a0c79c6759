namespace Engine.Presentation;

/// <summary>One playing particle system.</summary>
public struct ParticleView
{
    public int Id;
    public string Name;
    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>Seconds since it started playing.</summary>
    public float Time;

    public bool Emitting;
    public bool Loop;
    public float Duration;
    public Color StartColor;
    public float StartSize;
    public float StartSpeed;
    public float StartLifetime;
}
