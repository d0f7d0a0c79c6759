namespace Engine;

/// <summary>
/// Script attached to an animator state or state machine. Each animator playing the controller gets its own copy
/// of the behaviours (public and saved fields copied). Exceptions thrown here are logged and the animator goes on.
/// </summary>
public class StateMachineBehaviour : Object
{
    /// <summary>The state was entered (the first update of a transition into it).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>Each animator update while the state plays.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>The state was left (the end of the transition out of it).</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>The state machine the behaviour is attached to was entered through its entry.</summary>
    public virtual void OnStateMachineEnter(Animator animator, int stateMachinePathHash)
    {
    }

    /// <summary>The state machine the behaviour is attached to was left through its exit.</summary>
    public virtual void OnStateMachineExit(Animator animator, int stateMachinePathHash)
    {
    }
}
