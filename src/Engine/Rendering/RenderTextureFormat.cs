/*
 * Pins each texture format to an explicit number; the numbering has gaps.
 */
namespace Engine;

public enum RenderTextureFormat
{
    ARGB32 = 0,
    Depth = 1,
    ARGBHalf = 2,
    RGB565 = 4,
    ARGB4444 = 5,
    Default = 7,
    ARGBFloat = 11,
    R8 = 16,
    BGRA32 = 20,
}
