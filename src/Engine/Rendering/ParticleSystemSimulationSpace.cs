/*
 * Tells three simulation spaces apart by fixed numbers; a default value means Local.
 */
namespace Engine;

public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
    Custom = 2,
}
