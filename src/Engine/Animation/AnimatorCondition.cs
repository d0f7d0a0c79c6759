namespace Engine;

/// <summary>
/// A condition of a transition: If/IfNot test a bool or trigger; Greater/Less a float or int against the threshold;
/// Equals/NotEqual an int against the threshold.
/// </summary>
public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter = "";
    public float threshold;
}
