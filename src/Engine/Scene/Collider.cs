namespace Engine;

/// <summary>Base of the colliders. Shapes, triggers and contacts come with the physics layer.</summary>
public partial class Collider : Component
{
}
