/*
 * Steps two scene components through a test host and checks what they leave behind: log lines from
 * one, an Animator parameter from the other. Each test builds its own host and disposes it on
 * return, so nothing carries over. Objects are created inside host.Run and their effects are read
 * after stepping.
 */
using Game.Tests.Support;

namespace Game.Tests.Gameplay;

/// <summary>The in-game scene's two small companions: the developer test scene and the random animation parameter.</summary>
public sealed class SceneExtrasTests
{
    [Fact]
    public void The_test_scene_holds_three_map_records_and_logs_their_indexes()
    {
        using var host = TestHost.Game();
        host.Run(() => new GameObject("Test").AddComponent<QL_TestScene>());
        host.Step();
        // Keeping only messages that hold " : " lets the exact, ordered comparison ignore whatever
        // else the host logs.
        var lines = host.Log.Entries.Select(e => e.Message).Where(m => m.Contains(" : ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Count : 3", "0 : 1", "1 : 2", "2 : 3"], lines);
    }

    [Theory]
    [InlineData(new int[0], new[] { 0 })]
    [InlineData(new[] { 4, 7 }, new[] { 4, 7 })]
    public void Entering_its_state_sets_the_parameter_to_an_entry_of_its_list(int[] ids, int[] allowed)
    {
        using var host = TestHost.Game();
        var seen = new HashSet<int>();
        Animator animator = null!;
        host.Run(() =>
        {
            var controller = new AnimatorController("Jumper");
            controller.AddParameter("JumpAnimID", AnimatorControllerParameterType.Int);
            controller.AddParameter("Go", AnimatorControllerParameterType.Bool);
            var machine = controller.AddLayer("Base Layer").stateMachine;
            var idle = machine.AddState("Idle", 1f, loop: true);
            var jump = machine.AddState("Jump", 0.1f);
            jump.AddStateMachineBehaviour<RandomAnimBehaviour>().stateIDArray = ids;
            machine.defaultState = idle;
            idle.AddTransition(jump).AddCondition(AnimatorConditionMode.If, 0f, "Go");
            jump.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0f, "Go");
            animator = new GameObject("Robot").AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
        });
        for (var i = 0; i < 30; i++)
        {
            // -1 is in neither allowed list, so a round in which the behaviour wrote nothing would
            // show up in the set.
            host.Run(() => animator.SetInteger("JumpAnimID", -1));
            host.Run(() => animator.SetBool("Go", true));
            host.Step(2);
            seen.Add(animator.GetInteger("JumpAnimID"));
            host.Run(() => animator.SetBool("Go", false));
            // Back to Idle, so that the next round enters Jump afresh.
            host.Step(2);
        }
        // With two ids both must turn up within 30 entries; an even pick would miss one about once
        // in 2^29 runs.
        Assert.Equal(allowed.Order(), seen.Order());
    }
}
