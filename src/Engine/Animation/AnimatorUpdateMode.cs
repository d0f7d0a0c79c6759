/*
 * Lists an animator's update timing choices; an unset field means Normal, the zero value.
 */
namespace Engine;

public enum AnimatorUpdateMode
{
    Normal = 0,
    AnimatePhysics = 1,
    UnscaledTime = 2,
}
