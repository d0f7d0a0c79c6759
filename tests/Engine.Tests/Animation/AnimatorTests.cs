/*
 * Tests the animator by building small controllers in code, spawning an object that plays one,
 * setting parameters and stepping frames, then reading the current state by name. RobotLike is the
 * controller shared by most tests, and Spawn puts any controller on a new object. Steps last 0.02
 * s, so a state of 1 s takes 50 frames, and the frame counts in the tests follow from that.
 * Parameters take effect on the next step, while Play and reactivation show their result without
 * one.
 */
using Engine;

namespace Engine.Tests.Animation;

/// <summary>Sets an int parameter to a fixed value when its state machine is entered.</summary>
public sealed class PickVariant : StateMachineBehaviour
{
    public string parameterName = "JumpAnimID";
    public int value = 1;
    /// <summary>
    /// Static, so it keeps counting across animators and tests. Compare it with a value read
    /// beforehand, not with a fixed number.
    /// </summary>
    public static int Entered { get; private set; }

    /// <summary>
    /// Runs while the state machine is being entered, so the value it sets can decide which entry
    /// transition is taken.
    /// </summary>
    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash)
    {
        Entered++;
        animator.SetInteger(parameterName, value);
    }
}

public class AnimatorTests
{
    /// <summary>
    /// Idle --Jump--> Jump (0.5 s) --exit time 1--> Fall --!Jump--> Idle; any state --PlayerState == 17--> JetAccel_Start,
    /// --PlayerState == 23--> Goal (not to itself); Idle --Hit--> Die; JetAccel_Start --PlayerState != 17--> Idle.
    /// </summary>
    internal static AnimatorController RobotLike()
    {
        var c = new AnimatorController("robot");
        c.AddParameter("PlayerState", AnimatorControllerParameterType.Int);
        c.AddParameter("Jump", AnimatorControllerParameterType.Bool);
        c.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        var m = c.AddLayer("Base Layer").stateMachine;
        var idle = m.AddState("Idle", 1f, loop: true);
        // Does not loop and lasts 25 frames. Its only way to Fall is the exit time, which has no
        // condition and so needs no parameter to change.
        var jump = m.AddState("Jump", 0.5f);
        var fall = m.AddState("Fall", 1f, loop: true);
        var jet = m.AddState("JetAccel_Start", 0.4f);
        var goal = m.AddState("Goal", 1f);
        var die = m.AddState("Die", 1f);
        idle.AddTransition(jump).AddCondition(AnimatorConditionMode.If, 0f, "Jump");
        var toFall = jump.AddTransition(fall);
        toFall.hasExitTime = true;
        toFall.exitTime = 1f;
        fall.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0f, "Jump");
        idle.AddTransition(die).AddCondition(AnimatorConditionMode.If, 0f, "Hit");
        // The id stays at 17 for as long as the jet lasts, so the condition holds on every frame.
        // Without canTransitionToSelf = false the state could be entered again and again and would
        // not run on.
        m.AddAnyStateTransition(jet).AddCondition(AnimatorConditionMode.Equals, 17f, "PlayerState").canTransitionToSelf = false;
        m.AddAnyStateTransition(goal).AddCondition(AnimatorConditionMode.Equals, 23f, "PlayerState").canTransitionToSelf = false;
        jet.AddTransition(idle).AddCondition(AnimatorConditionMode.NotEqual, 17f, "PlayerState");
        return c;
    }

    /// <summary>
    /// Run has finished by the time it returns, so the animator is set when it is handed back. The
    /// controller is assigned in the same run, before any frame passes.
    /// </summary>
    private static Animator Spawn(TestHost h, RuntimeAnimatorController controller)
    {
        Animator a = null!;
        h.Host.Run(() =>
        {
            a = new GameObject("robot").AddComponent<Animator>();
            a.runtimeAnimatorController = controller;
        });
        return a;
    }

    // Each step: set PlayerState and Jump, run frames, expect the current state.
    public static TheoryData<string, (int state, bool jump, int frames, string expected)[]> Roads => new()
    {
        { "idle stays", new[] { (0, false, 10, "Idle") } },
        { "jump, hold for its length, then fall", new[] { (0, true, 1, "Jump"), (0, true, 20, "Jump"), (0, true, 10, "Fall"), (0, true, 30, "Fall") } },
        { "landing returns to idle", new[] { (0, true, 40, "Fall"), (0, false, 1, "Idle") } },
        { "jet from any state, held while the id stays", new[] { (0, true, 1, "Jump"), (17, true, 1, "JetAccel_Start"), (17, true, 50, "JetAccel_Start"), (0, false, 1, "Idle") } },
        { "goal from a jet", new[] { (17, false, 1, "JetAccel_Start"), (23, false, 1, "Goal"), (23, false, 20, "Goal") } },
        { "a one-step pulse is enough", new[] { (17, false, 1, "JetAccel_Start"), (0, false, 1, "Idle") } },
    };

    /// <summary>
    /// On the jump road, one frame enters Jump, 20 more stay within its 25 frames, and the next 10
    /// go past its end into Fall, which holds while Jump stays true. A PlayerState of 0 matches no
    /// any-state transition and also releases the jet back to Idle.
    /// </summary>
    [Theory]
    [MemberData(nameof(Roads))]
    public void Transitions_follow_int_and_bool_conditions_and_exit_times(string road, (int state, bool jump, int frames, string expected)[] steps)
    {
        using var h = new TestHost();
        var a = Spawn(h, RobotLike());
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        foreach (var (state, jump, frames, expected) in steps)
        {
            h.Host.Run(() =>
            {
                a.SetInteger("PlayerState", state);
                a.SetBool("Jump", jump);
            });
            h.Step(frames);
            Assert.True(expected == a.GetCurrentStateName(0), $"{road}: expected {expected}, was {a.GetCurrentStateName(0)}");
            var info = a.GetCurrentAnimatorStateInfo(0);
            // A state answers both to its short name and to its path starting with the layer name,
            // while shortNameHash is the hash of the short name alone.
            Assert.True(info.IsName(expected));
            Assert.True(info.IsName("Base Layer." + expected));
            Assert.Equal(Animator.StringToHash(expected), info.shortNameHash);
        }
    }

    [Fact]
    public void Any_state_transitions_fire_on_a_parameter_set_after_quiet_frames_and_one_with_an_exit_time_on_its_time()
    {
        var c = new AnimatorController("quiet");
        c.AddParameter("Id", AnimatorControllerParameterType.Int);
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var m = c.AddLayer("Base Layer").stateMachine;
        var idle = m.AddState("Idle", 1f, loop: true);
        var a5 = m.AddState("A5", 1f, loop: true);
        var timed = m.AddState("Timed", 1f, loop: true);
        m.AddAnyStateTransition(a5).AddCondition(AnimatorConditionMode.Equals, 5f, "Id");
        a5.AddTransition(idle).AddCondition(AnimatorConditionMode.NotEqual, 5f, "Id");
        // Leaves at the end of each loop of the state it is in, once the trigger is set.
        var t = m.AddAnyStateTransition(timed);
        t.hasExitTime = true;
        t.exitTime = 1f;
        t.AddCondition(AnimatorConditionMode.If, 0f, "Go");
        t.canTransitionToSelf = false;
        timed.AddTransition(idle).AddCondition(AnimatorConditionMode.Equals, 0f, "Id");

        using var h = new TestHost();
        var a = Spawn(h, c);
        void Expect(string state, string what) => Assert.True(state == a.GetCurrentStateName(0), $"{what}: expected {state}, was {a.GetCurrentStateName(0)}");
        // Thirty frames without any parameter change come first, so the test also covers an
        // animator that has had nothing to react to for a while.
        h.Step(30);
        h.Host.Run(() => a.SetInteger("Id", 5));
        h.Step();
        Expect("A5", "the id set after quiet frames");
        // The same id again, many times: it stays.
        for (var i = 0; i < 5; i++)
        {
            h.Host.Run(() => a.SetInteger("Id", 5));
            h.Step();
        }
        Expect("A5", "the same id");
        // The value 2 leaves A5, and it is also not 0, which would send Timed back to Idle as soon
        // as it was reached.
        h.Host.Run(() => a.SetInteger("Id", 2));
        h.Step();
        Expect("Idle", "another id");
        h.Step(10);
        h.Host.Run(() => a.SetTrigger("Go"));
        // With the 10 frames before it, Idle has now run for about 40 of its 50 frames, so the
        // trigger is still waiting. The next 40 frames pass the end of the loop and the transition
        // fires.
        h.Step(30);
        Expect("Idle", "the trigger before the loop ends");
        h.Step(40);
        Expect("Timed", "the trigger at the loop's end");
        // The transition that used the trigger has also cleared it.
        Assert.False(a.GetBool("Go"));
        h.Host.Run(() =>
        {
            // Both values are set before the next step, and only the last one counts: 5 leads to
            // A5 from whatever state is current.
            a.SetInteger("Id", 7);
            a.SetInteger("Id", 5);
        });
        h.Step();
        Expect("A5", "an id set twice in a frame");
    }

    [Fact]
    public void Normalized_time_counts_loops_on_scaled_time_times_speed()
    {
        using var h = new TestHost();
        var a = Spawn(h, RobotLike());
        // 25 frames of 0.02 s are half of the 1 s state. At double speed 50 frames add two whole
        // loops, which gives 2.5: the integer part counts finished loops and the fraction is the
        // place in the current one.
        h.Step(25);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        h.Host.Run(() => a.speed = 2f);
        h.Step(50);
        Assert.Equal(2.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // The animator runs on scaled time, so ten frames at scale 0 leave the time at 2.5. The
        // length still reads 1 s although the speed is 2.
        h.Host.Run(() => Time.timeScale = 0f);
        h.Step(10);
        Assert.Equal(2.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).length, 3);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up()
    {
        using var h = new TestHost();
        var a = Spawn(h, RobotLike());
        h.Host.Run(() => a.SetTrigger("Hit"));
        h.Step();
        Assert.Equal("Die", a.GetCurrentStateName(0));
        Assert.False(a.GetBool("Hit"));
        // Going back to Idle and running three frames proves the trigger was consumed; if it were
        // still set, Idle would leave for Die again.
        h.Host.Run(() => a.Play("Idle"));
        h.Step(3);
        Assert.Equal("Idle", a.GetCurrentStateName(0));
    }

    [Fact]
    public void Play_switches_at_once_and_reactivation_resets_states_and_parameters()
    {
        using var h = new TestHost();
        var a = Spawn(h, RobotLike());
        h.Host.Run(() =>
        {
            // Play needs no frame: state and start time are read straight after the run. The
            // integer is set only to have something for the reactivation to reset.
            a.Play("Fall", 0, 0.25f);
            a.SetInteger("PlayerState", 5);
        });
        Assert.Equal("Fall", a.GetCurrentStateName(0));
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        // Turning the object off and on returns it to the default state and sets the parameters
        // back to their defaults, here 0.
        h.Host.Run(() =>
        {
            a.gameObject.SetActive(false);
            a.gameObject.SetActive(true);
        });
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        Assert.Equal(0, a.GetInteger("PlayerState"));

        h.Host.Run(() =>
        {
            // With this flag the same off and on keeps the state that was playing.
            a.keepAnimatorStateOnDisable = true;
            a.Play("Fall");
            a.gameObject.SetActive(false);
            a.gameObject.SetActive(true);
        });
        Assert.Equal("Fall", a.GetCurrentStateName(0));
    }

    [Fact]
    public void Crossfade_keeps_the_source_current_until_the_blend_ends()
    {
        using var h = new TestHost();
        var a = Spawn(h, RobotLike());
        // The blend lasts 0.1 s, which is five frames. Until then Idle remains the current state
        // and Fall is reported as the next one.
        h.Host.Run(() => a.CrossFadeInFixedTime("Fall", 0.1f));
        Assert.True(a.IsInTransition(0));
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        Assert.Equal("Fall", a.GetNextStateName(0));
        h.Step(5);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("Fall", a.GetCurrentStateName(0));
    }

    [Fact]
    public void Entering_a_state_machine_runs_its_behaviours_before_its_entry_transitions()
    {
        using var h = new TestHost();
        var c = new AnimatorController("ship");
        c.AddParameter("JumpAnimID", AnimatorControllerParameterType.Int);
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var root = c.AddLayer("Base Layer").stateMachine;
        var idle = root.AddState("Idle");
        // Jump0 is added first and Jump1 is reachable only through the entry transition that wants
        // JumpAnimID to be 1. The parameter starts at 0 and only PickVariant sets it, so landing
        // in Jump1 shows that the behaviour ran before the entry transitions were judged.
        var jumps = root.AddStateMachine("Jumps");
        var j0 = jumps.AddState("Jump0");
        var j1 = jumps.AddState("Jump1");
        jumps.AddEntryTransition(j1).AddCondition(AnimatorConditionMode.Equals, 1f, "JumpAnimID");
        jumps.AddStateMachineBehaviour<PickVariant>();
        idle.AddTransition(jumps).AddCondition(AnimatorConditionMode.If, 0f, "Go");
        j1.AddExitTransition().hasExitTime = true;
        _ = j0;

        var a = Spawn(h, c);
        var before = PickVariant.Entered;
        h.Host.Run(() => a.SetTrigger("Go"));
        h.Step();
        Assert.Equal("Jump1", a.GetCurrentStateName(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Jumps.Jump1"));
        Assert.Equal(1, a.GetInteger("JumpAnimID"));
        Assert.True(PickVariant.Entered > before);
        // Its exit leads back through the layer's entry to the default state.
        h.Step(51);
        Assert.Equal("Idle", a.GetCurrentStateName(0));
    }

    [Fact]
    public void Unknown_parameters_and_states_are_logged_once_and_ignored()
    {
        using var h = new TestHost();
        var a = Spawn(h, RobotLike());
        h.Host.Run(() =>
        {
            // Five attempts with the same unknown name, and the read below, must leave a single
            // log entry in total. The unknown state is only required to be logged and to leave
            // Idle playing.
            for (var i = 0; i < 5; i++) a.SetInteger("Nope", 3);
            a.Play("Nowhere");
        });
        Assert.Equal(0, a.GetInteger("Nope"));
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        Assert.Single(h.Log.Entries, e => e.Message.Contains("'Nope'", StringComparison.Ordinal));
        Assert.Contains(h.Log.Entries, e => e.Message.Contains("Nowhere", StringComparison.Ordinal));
    }

    /// <summary>
    /// The digits 1 to 9 are the usual check input for CRC-32, and the result is shown as a signed
    /// int, hence the negative number. The Korean name covers characters that take several bytes in
    /// UTF-8.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("123456789", -873187034)]
    [InlineData("Idle", 2081823275)]
    [InlineData("Base Layer.Idle", 1432961145)]
    [InlineData("점프", 1138839484)]
    public void String_hashes_are_crc32_of_the_utf8_name(string name, int expected)
        => Assert.Equal(expected, Animator.StringToHash(name));
}
