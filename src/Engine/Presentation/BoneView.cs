namespace Engine.Presentation;

/// <summary>A bone of a skinned renderer, in world space (the root bone first when it is among them).</summary>
public struct BoneView
{
    public int RendererId;
    public string Name;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
}
