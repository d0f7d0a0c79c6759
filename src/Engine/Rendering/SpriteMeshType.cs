/*
 * Chooses between a full-rectangle and a tight mesh for sprites.
 */
namespace Engine;

public enum SpriteMeshType
{
    FullRect = 0,
    Tight = 1,
}
