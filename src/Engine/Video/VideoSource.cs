/*
 * Selects where video comes from; an unset field reads as VideoClip.
 */
namespace Engine;

public enum VideoSource
{
    VideoClip = 0,
    Url = 1,
}
