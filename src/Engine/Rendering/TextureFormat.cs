/*
 * Pixel formats; Texture2D stores RGB24 and RGB565 opaque, Alpha8 white.
 */
namespace Engine;

public enum TextureFormat
{
    Alpha8 = 1,
    ARGB4444 = 2,
    RGB24 = 3,
    RGBA32 = 4,
    ARGB32 = 5,
    RGB565 = 7,
    BGRA32 = 14,
    RGBAFloat = 20,
}
