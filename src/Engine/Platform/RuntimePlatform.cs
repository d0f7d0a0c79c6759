/*
 * Numbers are explicit with gaps; zero names no platform.
 */
namespace Engine;

public enum RuntimePlatform
{
    OSXPlayer = 1,
    WindowsPlayer = 2,
    IPhonePlayer = 8,
    Android = 11,
    LinuxPlayer = 13,
    WebGLPlayer = 17,
}
