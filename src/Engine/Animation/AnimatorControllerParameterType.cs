/*
 * Tells which kind of value a parameter holds; 0 names no kind.
 */
namespace Engine;

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}
