/*
 * An empty marker that makes AddComponent return the existing component instead of adding another.
 */
namespace Engine;

[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DisallowMultipleComponent : Attribute
{
}
