namespace Engine.Presentation;

/// <summary>A named value of a material (a blur size, a tint...), as code last set it.</summary>
public struct MaterialValue
{
    public string Name;
    public MaterialValueKind Kind;

    /// <summary>A float in x; a colour as r, g, b, a.</summary>
    public Vector4 Value;
}
