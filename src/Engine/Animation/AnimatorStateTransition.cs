namespace Engine;

/// <summary>
/// A transition from a state (or from any state) to a state, into a state machine, or out through the exit. It
/// fires when all its conditions hold and, with <see cref="hasExitTime"/>, when the source state's normalised time
/// passes <see cref="exitTime"/> (each loop, for exit times below 1). A transition needs a condition or an exit time.
/// </summary>
public sealed class AnimatorStateTransition
{
    public AnimatorState? destinationState;
    public AnimatorStateMachine? destinationStateMachine;
    public bool isExit;
    public bool hasExitTime;
    public float exitTime = 1f;

    /// <summary>Blend length: seconds with <see cref="hasFixedDuration"/>, else a fraction of the source state's length.</summary>
    public float duration;

    public bool hasFixedDuration = true;

    /// <summary>Normalised time at which the destination starts.</summary>
    public float offset;

    /// <summary>For transitions from any state: may lead to the state that is already playing.</summary>
    public bool canTransitionToSelf = true;

    public readonly List<AnimatorCondition> conditions = new();

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition { mode = mode, threshold = threshold, parameter = parameter });
        return this;
    }
}
