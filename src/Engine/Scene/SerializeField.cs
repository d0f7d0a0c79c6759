namespace Engine;

/// <summary>Marks a non-public field as part of an object's saved state: cloned by Instantiate.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute
{
}
