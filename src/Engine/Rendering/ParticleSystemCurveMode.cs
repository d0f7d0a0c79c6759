/*
 * Tells four curve modes apart by fixed numbers; a default value means Constant.
 */
namespace Engine;

public enum ParticleSystemCurveMode
{
    Constant = 0,
    Curve = 1,
    TwoCurves = 2,
    TwoConstants = 3,
}
