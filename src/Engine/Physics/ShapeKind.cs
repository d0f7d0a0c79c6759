/*
 * Tells ShapeMath.Overlap which exact test a WorldShape needs.
 */
namespace Engine;

internal enum ShapeKind : byte
{
    Box,
    Capsule,
}
