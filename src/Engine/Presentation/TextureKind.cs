/*
 * Sorts each TextureView by texture type; a default-initialised view reads as Texture2D.
 */
namespace Engine.Presentation;

public enum TextureKind : byte
{
    Texture2D = 0,
    RenderTexture = 1,
    Other = 2,
}
