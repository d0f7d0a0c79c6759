namespace Engine.Presentation;

/// <summary>The camera a front end draws the world with.</summary>
public struct CameraView
{
    public bool Valid;
    public int Id;
    public Vector3 Position;
    public Quaternion Rotation;
    public bool Orthographic;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView;

    /// <summary>Half the view's height in world units (orthographic cameras).</summary>
    public float OrthographicSize;

    public float NearClip;
    public float FarClip;

    /// <summary>Width over height of the view.</summary>
    public float Aspect;

    public Color Background;
    public CameraClearFlags ClearFlags;

    /// <summary>The part of the screen it draws to, in 0..1 of the screen.</summary>
    public Rect ViewportRect;
}
