/*
 * Picks what a tween animates, and so which end field its maker fills.
 */
namespace Engine;

internal enum TweenKind
{
    None,
    Float,
    Int,
    Long,
    Double,
    Vector2,
    Vector3,
    Color,
    Position,
    LocalPosition,
    /// <summary>
    /// Goes with Axis (0 for x) and ToD, not To4.
    /// </summary>
    PositionAxis,
    LocalPositionAxis,
    LocalScale,
    LocalScaleAxis,
    Rotation,
    LocalRotation,
    Jump,
    LocalJump,
    LocalPath,
    Alpha,
    GraphicColor,
    GraphicAlpha,
}
