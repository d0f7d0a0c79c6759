/*
 * Pairs a layer's root state machine with its starting weight, 1 unless set.
 */
namespace Engine;

public sealed class AnimatorControllerLayer
{
    public string name = "Base Layer";
    public AnimatorStateMachine stateMachine = new() { name = "Base Layer" };
    public float defaultWeight = 1f;
}
