/*
 * Drives the robot through single physics steps of 0.02 seconds and checks what each contact does
 * to its speed, state, clock, shadow and animation. Most tests load a small map, call Play to
 * leave the Wait state, place the robot over a cell and step once. Changes to the robot go through
 * Host.Run between steps, so the next step is the first to see them. Within a step the contact is
 * handled first, then the clock, and gravity acts last, which is why expected speeds are already
 * one gravity step below the launch speed.
 */
namespace Game.Tests.Gameplay;

/// <summary>The robot's physics step on small hand-made maps: the bounce, the contact window, the debounce and the order of work.</summary>
public sealed class RobotPhysicsTests : IDisposable
{
    private readonly RunFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Three columns by five lines of plain blocks, with no goal or special cell to disturb a
    /// bounce test.
    /// </summary>
    private static readonly string[] Floor = ["1 1 1", "1 1 1", "1 1 1", "1 1 1", "1 1 1"];

    /// <summary>
    /// A launch leaves about 7.7 after its first step and gravity takes about 0.2 a step, so this
    /// stays true for some 13 steps after a bounce. A test that looks for a second bounce must
    /// clear the speed first.
    /// </summary>
    private bool Bounced() => _f.Body.velocity.y > 5f;

    [Fact]
    public void The_robot_waits_above_the_start_cell_then_bounces_every_80_steps_from_the_window_top()
    {
        _f.Load(1800, Floor);
        Assert.Equal(new Vector3(2f, 4f, 0f), _f.Position);
        Assert.Equal(QL_Enum.ePlayerState.Wait, _f.Robot.PlayerState);

        _f.Play();
        Assert.Equal(QL_Enum.ePlayerState.Normal, _f.Robot.PlayerState);
        Assert.Equal(eInGameStatus.Play, _f.Ui.nowStatus);
        Assert.True(_f.StepsToBounce() > 0);
        // The launch is the trajectory to Gravity units above in ReachTime seconds, 3 + 9.81 / 2, and the
        // physics step that follows has already taken one step of gravity off it.
        Assert.Equal(3f + 9.81f / 2f - 9.81f * 0.02f, _f.Body.velocity.y, 3);
        Assert.Equal(0f, _f.Body.velocity.x);
        Assert.Equal(0f, _f.Body.velocity.z);

        // Ten steps are 0.2 seconds, enough to outlast the tenth of a second in which a new
        // contact is ignored.
        _f.Host.Step(10);
        _f.PlaceForContact(1, 2, 0.5f);
        _f.Host.Step();
        Assert.True(Bounced());
        // Launched at 7.905, the robot is still about 0.09 above its launch height after 79 moves
        // and about 0.07 below it after 80. From the window top it is thus back inside after 80,
        // and the next step bounces it.
        Assert.Equal(80, _f.StepsToBounce());

        // Later contacts happen a little lower or higher in the window; a period is then 79 or 80 steps.
        for (var i = 0; i < 12; i++)
        {
            var top = 0f;
            var before = _f.Body.velocity.y;
            var n = 0;
            while (n < 100)
            {
                _f.Host.Step();
                n++;
                top = MathF.Max(top, _f.Position.y);
                var now = _f.Body.velocity.y;
                // Gravity only lowers the speed, so a rise of more than 1 can only be a new
                // launch. The cap of 100 ends the loop if none comes, and the range check then
                // fails.
                if (now > before + 1f) break;
                before = now;
            }
            Assert.InRange(n, 79, 80);
            // The robot falls about 0.16 a step, so contacts happen between roughly 0.34 and 0.5.
            // A rise of about 3.1 puts the top near 3.45 to 3.6.
            Assert.InRange(top, 3.3f, 3.7f);
            Assert.Equal(QL_Enum.ePlayerState.Normal, _f.Robot.PlayerState);
        }
    }

    /// <summary>
    /// The window is open at the bottom and closed at the top: a height counts when it is above
    /// -0.5 and at most 0.5.
    /// </summary>
    public static TheoryData<string, float, bool> Window => new()
    {
        { "top edge", 0.5f, true },
        { "just above", 0.51f, false },
        { "middle", 0f, true },
        { "just above the bottom", -0.49f, true },
        { "bottom edge", -0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Window))]
    public void A_plain_block_counts_only_in_the_contact_window(string where, float y, bool contact)
    {
        _f.Load(1800, Floor);
        _f.Play();
        _f.PlaceForContact(1, 2, y);
        _f.Host.Step();
        Assert.True(contact == Bounced(), where);
        Assert.Equal(QL_Enum.ePlayerState.Normal, _f.Robot.PlayerState);
        if (contact) Assert.Equal(new Vector3(2f, 0f, 4f), _f.Robot.LastJumpPos);
    }

    /// <summary>
    /// A height of 4 is far above the 0.5 at which a plain block stops counting, yet the goal is
    /// still reached. Gravity is then off and a tween moves the robot.
    /// </summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(-0.4f)]
    public void Goal_blocks_count_at_any_height(float y)
    {
        _f.Load(1800, "1 1 1", "1 1 1", "2 2 2", "2 3 2");
        _f.Play();
        _f.PlaceForContact(0, 2, y);
        _f.Host.Step();
        Assert.True(_f.Map.isGoal);
        Assert.False(_f.Body.useGravity);
        Assert.True(_f.Robot.transform.IsTweening());
    }

    [Fact]
    public void A_second_contact_within_a_tenth_of_a_second_is_ignored_also_on_another_block()
    {
        _f.Load(1800, Floor);
        _f.Play();
        _f.PlaceForContact(1, 2);
        _f.Host.Step();
        Assert.True(_f.Robot.Doing);
        // Four steps are 0.08 seconds, still inside the ignored time. The fifth step, after the
        // loop, reaches 0.1 and clears Doing, so the contact after it counts.
        for (var i = 0; i < 4; i++)
        {
            _f.Host.Run(() =>
            {
                _f.Robot.transform.position = new Vector3(0f, 0.3f, 6f);
                // Without this the speed left from the first launch would still be above 5, and
                // Bounced would report a bounce that never happened.
                _f.Body.velocity = Vector3.zero;
            });
            _f.Host.Step();
            Assert.False(Bounced());
            Assert.Equal(new Vector3(2f, 0f, 4f), _f.Robot.LastJumpPos);
        }
        _f.Host.Step();
        Assert.False(_f.Robot.Doing);
        _f.Host.Run(() => _f.Robot.transform.position = new Vector3(0f, 0.3f, 6f));
        _f.Host.Step();
        Assert.True(Bounced());
        Assert.Equal(new Vector3(0f, 0f, 6f), _f.Robot.LastJumpPos);
    }

    /// <summary>
    /// A plain contact keeps the state Normal, so the clock then loses one step: 30 - 0.02 = 29.98.
    /// The jet block changes the state first and the clock stays at 30. With no time left, the
    /// contact itself gives TimeOver.
    /// </summary>
    public static TheoryData<string, string, float, float, QL_Enum.ePlayerState> ClockCases => new()
    {
        { "plain block", "1", 30f, 29.98f, QL_Enum.ePlayerState.Normal },
        { "jet block", "11", 30f, 30f, QL_Enum.ePlayerState.Balancing },
        { "out of time", "1", 0f, 0f, QL_Enum.ePlayerState.TimeOver },
    };

    [Theory]
    [MemberData(nameof(ClockCases))]
    public void The_contact_runs_before_the_clock_and_a_contact_that_changes_the_state_keeps_the_clock_still(
        string what, string code, float time, float after, QL_Enum.ePlayerState state)
    {
        _f.Load(1800, "1 1 1", "1 1 1", $"1 {code} 1", "1 1 1");
        _f.Play();
        _f.PlaceForContact(1, 2);
        _f.Host.Run(() => _f.Robot.CurrentTime = time);
        _f.Host.Step();
        Assert.Equal(state, _f.Robot.PlayerState);
        Assert.True(Math.Abs(after - _f.Robot.CurrentTime) < 1e-4f, $"{what}: {_f.Robot.CurrentTime}");
    }

    [Fact]
    public void A_block_bomb_with_no_life_left_keeps_the_clock_still_and_hangs_the_robot()
    {
        _f.Load(1800, "1 1 1", "1 1 1", "1 19 1", "1 1 1");
        _f.Play();
        // With one life left, the bomb takes the last one, which leads to BoomOver instead of
        // another bounce.
        _f.Host.Run(() => _f.Data.remainLife = 1);
        _f.PlaceForContact(1, 2);
        var time = _f.Robot.CurrentTime;
        _f.Host.Step();
        Assert.Equal(QL_Enum.ePlayerState.BoomOver, _f.Robot.PlayerState);
        Assert.Equal(time, _f.Robot.CurrentTime);
        Assert.False(_f.Body.useGravity);
        Assert.True(_f.Robot.Doing);
        Assert.NotNull(_f.Robot.FXBoneDieSpark);
        // BoomOver lasts a single step: the next one handles it and moves both the robot and the
        // screen to Wait.
        _f.Host.Step();
        Assert.Equal(QL_Enum.ePlayerState.Wait, _f.Robot.PlayerState);
        Assert.Equal(eInGameStatus.Wait, _f.Ui.nowStatus);
    }

    [Fact]
    public void With_no_time_left_the_robot_keeps_moving_and_steering_until_its_next_contact_turns_into_a_time_out()
    {
        _f.Load(1800, Floor);
        _f.Play();
        _f.Host.Run(() =>
        {
            // Less than one step of time is left, so 0.01 - 0.02 would go below zero, and the
            // clock must stop at exactly 0. The height of 3 keeps the robot clear of any contact
            // in that step.
            _f.Robot.CurrentTime = 0.01f;
            _f.Robot.transform.position = new Vector3(2f, 3f, 0f);
            _f.Robot.Vertical = 0.1f;
        });
        _f.Host.Step();
        Assert.Equal(0f, _f.Robot.CurrentTime);
        _f.Input.Press(KeyCode.RightArrow);
        _f.Host.Step();
        _f.Input.Release(KeyCode.RightArrow);
        Assert.True(_f.Robot.Horizontal > 0f);
        // Running out of time alone does not end the run; the state changes only when the fall
        // reaches a block. The limit of 200 steps is 4 seconds.
        Assert.True(_f.StepUntil(() => _f.Robot.PlayerState != QL_Enum.ePlayerState.Normal, 200));
        Assert.Equal(QL_Enum.ePlayerState.TimeOver, _f.Robot.PlayerState);
        Assert.True(_f.Position.z > 0.5f);
        // Counted before the step that handles TimeOver, because the sound is expected in that
        // step and earlier plays may already be in the total.
        var voices = RunFixture.Plays(QL_Enum.eSoundType.S_Damage01);
        _f.Host.Step();
        Assert.Equal(QL_Enum.ePlayerState.Wait, _f.Robot.PlayerState);
        Assert.Equal(eInGameStatus.Wait, _f.Ui.nowStatus);
        Assert.False(BF_UiManager.Instance._joystick!.enabled);
        Assert.Equal(voices + 1, RunFixture.Plays(QL_Enum.eSoundType.S_Damage01));
    }

    [Fact]
    public void Before_its_first_start_the_step_does_nothing_not_even_the_shadow_or_the_animator()
    {
        // A size of 7 lies outside the 0.2 to 0.5 that the shadow is held to, so even one update
        // would show.
        _f.Host.Run(() => _f.Robot.charShadow!.orthographicSize = 7f);
        _f.Host.Step(5);
        Assert.False(_f.Robot.isInit);
        Assert.Equal(7f, _f.Robot.charShadow!.orthographicSize);
        Assert.Equal(0f, _f.Robot.DeltaTime);
    }

    /// <summary>
    /// The cases fit 0.6 / y held between 0.2 and 0.5: a height of 2 gives 0.3, while 6 would give
    /// 0.1 and is raised to 0.2. A negative height gives a negative quotient and also ends at 0.2.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0.5f)]
    [InlineData(6f, 0.2f)]
    [InlineData(2f, 0.3f)]
    [InlineData(-1f, 0.2f)]
    public void The_shadow_shrinks_with_height_between_0_2_and_0_5(float y, float size)
    {
        _f.Load(1800, Floor);
        _f.Host.Run(() => _f.Robot.transform.position = new Vector3(2f, y, 0f));
        _f.Host.Step();
        Assert.Equal(size, _f.Robot.charShadow!.orthographicSize, 4);
    }

    [Fact]
    public void The_jet_animation_id_is_sent_until_the_animator_reaches_its_state()
    {
        _f.Load(1800, Floor);
        _f.Host.Run(() =>
        {
            _f.Robot.PlayerAniID = (int)QL_Enum.ePlayerAni.JetAccel;
            _f.Robot.anim!.SetInteger("PlayerState", 0);
        });
        _f.Host.Step();
        Assert.Equal("JetAccel_Start", _f.Robot.anim!.GetCurrentStateName(0));
        // The animator enters the state only after the robot's own work in this step, so the id is
        // still set. The robot sees the new state one step later and clears the id.
        Assert.Equal(17, _f.Robot.PlayerAniID);
        _f.Host.Step();
        Assert.Equal(0, _f.Robot.PlayerAniID);
        _f.Host.Run(() => _f.Robot.PlayerAniID = (int)QL_Enum.ePlayerAni.Left);
        _f.Host.Step();
        // Other ids, such as Left, are sent once and cleared at once. The animator's integer keeps
        // the 4 for one step and falls back to 0 in the next.
        Assert.Equal(0, _f.Robot.PlayerAniID);
        Assert.Equal(4, _f.Robot.anim.GetInteger("PlayerState"));
        _f.Host.Step();
        Assert.Equal(0, _f.Robot.anim.GetInteger("PlayerState"));
    }
}
