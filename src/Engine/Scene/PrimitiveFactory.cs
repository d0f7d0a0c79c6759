namespace Engine;

/// <summary>Lets the rendering and physics layers dress primitives without the scene model knowing them.</summary>
public static class PrimitiveFactory
{
    public static Action<GameObject, PrimitiveType>? Populate { get; set; } = Primitives.Dress;
}
