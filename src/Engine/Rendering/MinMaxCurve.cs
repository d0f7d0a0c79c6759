namespace Engine;

/// <summary>A value of a particle setting: a constant, or a range between two constants.</summary>
[Serializable]
public struct MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constant;
    public float constantMin;
    public float constantMax;

    public MinMaxCurve(float constant)
    {
        mode = ParticleSystemCurveMode.Constant;
        this.constant = constant;
        constantMin = constant;
        constantMax = constant;
    }

    public MinMaxCurve(float min, float max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constant = max;
        constantMin = min;
        constantMax = max;
    }

    /// <summary>The largest value the setting can take.</summary>
    public readonly float Max => mode == ParticleSystemCurveMode.TwoConstants ? MathF.Max(constantMin, constantMax) : constant;

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}
