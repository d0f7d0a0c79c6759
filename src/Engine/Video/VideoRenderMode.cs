/*
 * Selects how video is rendered; an unset field reads as RenderTexture.
 */
namespace Engine;

public enum VideoRenderMode
{
    RenderTexture = 0,
    APIOnly = 1,
}
