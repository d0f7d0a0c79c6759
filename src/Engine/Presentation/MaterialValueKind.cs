/*
 * Tells a reader of MaterialValue how to take its four numbers.
 */
namespace Engine.Presentation;

public enum MaterialValueKind : byte
{
    Float = 0,
    Color = 1,
    Vector = 2,
}
