/*
 * Combinable bits, one per position or rotation axis to freeze.
 */
namespace Engine;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = 14,
    FreezeRotation = 112,
    /// <summary>
    /// 14 + 112, so all six axis bits.
    /// </summary>
    FreezeAll = 126,
}
