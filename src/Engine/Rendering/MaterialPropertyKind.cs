/*
 * The tag a MaterialProperty carries for its last written kind, stored in one byte.
 */
namespace Engine;

internal enum MaterialPropertyKind : byte
{
    Float,
    Color,
    Vector,
    Texture,
}
