/*
 * Names three render modes with fixed numbers; an unset value is ScreenSpaceOverlay.
 */
namespace Engine;

public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}
