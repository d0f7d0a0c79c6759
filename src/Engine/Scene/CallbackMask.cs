/*
 * Flags, one bit each, for the callbacks a type overrides.
 */
namespace Engine;

[Flags]
internal enum CallbackMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    TriggerStay = 8,
}
