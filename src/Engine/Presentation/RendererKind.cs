/*
 * Tells readers of a RendererView how to take its fields, such as bones for SkinnedMesh.
 */
namespace Engine.Presentation;

public enum RendererKind : byte
{
    Mesh = 0,
    SkinnedMesh = 1,
    Sprite = 2,
}
