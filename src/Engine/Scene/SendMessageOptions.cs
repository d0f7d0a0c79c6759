/*
 * Two-way choice; a default-initialised option holds the zero value, RequireReceiver.
 */
namespace Engine;

public enum SendMessageOptions
{
    RequireReceiver = 0,
    DontRequireReceiver = 1,
}
