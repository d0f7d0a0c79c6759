using Engine;

namespace Game.Gameplay;

/// <summary>On entering its animator state, sets an integer parameter to a random entry of its list (0 when the list is empty).</summary>
public sealed class RandomAnimBehaviour : StateMachineBehaviour
{
    public string parameterName = "JumpAnimID";
    public int[] stateIDArray = [0, 1];

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (stateIDArray.Length == 0)
        {
            animator.SetInteger(parameterName, 0);
            return;
        }
        animator.SetInteger(parameterName, stateIDArray[BF_Util.RandomRange(0, stateIDArray.Length)]);
    }
}
