namespace Engine.Presentation;

/// <summary>What shape a renderer shows.</summary>
public enum MeshKind : byte
{
    None = 0,
    Cube = 1,
    Sphere = 2,
    Capsule = 3,
    Cylinder = 4,
    Plane = 5,
    Quad = 6,

    /// <summary>A named mesh of the content (the robot's parts): draw its bounds, or pick a look by <see cref="RendererView.Mesh"/>.</summary>
    Custom = 7,

    Sprite = 8,
}
