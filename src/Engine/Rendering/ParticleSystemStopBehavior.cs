/*
 * Tells two ways of stopping apart; a default value clears as well.
 */
namespace Engine;

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}
