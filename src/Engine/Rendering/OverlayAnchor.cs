/*
 * Six screen positions for an OverlayCounter; the default value is UpperLeft.
 */
namespace Engine;

public enum OverlayAnchor
{
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
    UpperCenter = 4,
    LowerCenter = 5,
}
