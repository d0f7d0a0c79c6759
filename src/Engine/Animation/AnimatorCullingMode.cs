/*
 * Lists an animator's culling choices; an unset field means AlwaysAnimate, the zero value.
 */
namespace Engine;

public enum AnimatorCullingMode
{
    AlwaysAnimate = 0,
    CullUpdateTransforms = 1,
    CullCompletely = 2,
}
