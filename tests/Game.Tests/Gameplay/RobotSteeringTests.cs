/*
 * Checks how the robot's tuning values and their limits are set, and how input becomes its
 * Vertical and Horizontal speeds. The constructor runs before each test case and leaves the robot
 * hanging at height 50 in a started run, with no gravity and no speed. A test then either steps
 * the host with simulated keys, tilt or gyroscope, or calls OnVPadMove directly, and compares the
 * speeds with the change one step should make. Both speeds start at 0, so after a single step the
 * speed equals that change.
 */
namespace Game.Tests.Gameplay;

/// <summary>The tuning row and its limits, and steering from keys, joystick, tilt and gyroscope with its soft and hard caps.</summary>
public sealed class RobotSteeringTests : IDisposable
{
    private readonly RunFixture _f = new();

    public RobotSteeringTests()
    {
        _f.Load(1800, "1 1 1", "1 1 1", "1 1 1", "1 1 1");
        _f.Play();
        // High above the floor: no contact disturbs the speeds.
        _f.Host.Run(() =>
        {
            _f.Robot.transform.position = new Vector3(2f, 50f, 2f);
            _f.Body.useGravity = false;
            _f.Body.velocity = Vector3.zero;
        });
    }

    public void Dispose() => _f.Dispose();

    private QL_Player R => _f.Robot;

    // One step's change at full input with the defaults: 2.3 × acceleration × 0.02.
    private const float DV = 2.3f * 0.2125f * 0.02f;
    /// <summary>
    /// Works out at 0.00851 a step, against 0.009775 for DV.
    /// </summary>
    private const float DH = 2.3f * 0.185f * 0.02f;

    [Fact]
    public void The_class_defaults_give_limits_two_steps_either_side_and_three_for_the_bounce_height()
    {
        // Each pair lies evenly around its default. Forward acceleration is 0.2125 with a step of
        // 0.025, so two steps give 0.2625 and 0.1625; gravity is 3 with a step of 0.33, so three
        // steps give 3.99 and 2.01.
        Assert.Equal(0.2625f, R.VerticalAccelMax, 5);
        Assert.Equal(0.1625f, R.VerticalAccelMin, 5);
        Assert.Equal(0.4f, R.VerticalMaxVelMax, 5);
        Assert.Equal(0.2f, R.VerticalMaxVelMin, 5);
        Assert.Equal(0.225f, R.HorizontalAccelMax, 5);
        Assert.Equal(0.145f, R.HorizontalAccelMin, 5);
        Assert.Equal(0.36f, R.HorizontalMaxVelMax, 5);
        Assert.Equal(0.24f, R.HorizontalMaxVelMin, 5);
        Assert.Equal(3.99f, R.GravityMax, 5);
        Assert.Equal(2.01f, R.GravityMin, 5);
    }

    [Fact]
    public void A_row_with_a_bigger_bounce_step_widens_the_bounce_limits()
    {
        // Three steps of 0.5 around 3 give 4.5 and 1.5. The row's vertical and horizontal are
        // taken over as the current speeds.
        _f.Host.Run(() => R.InitCharacterInfo(RunFixture.Row8 with { gravity = 3f, gravityAdd = 0.5f, vertical = 0.1f, horizontal = -0.05f }));
        Assert.Equal(4.5f, R.GravityMax, 5);
        Assert.Equal(1.5f, R.GravityMin, 5);
        Assert.Equal(0.1f, R.Vertical);
        Assert.Equal(-0.05f, R.Horizontal);
    }

    /// <summary>
    /// NaN is listed on its own because every ordered comparison with it is false: a check for "0
    /// or less" would let it through. The last case passes default as the row, so its reach time of
    /// 1 goes unused.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-1f, true)]
    [InlineData(float.NaN, true)]
    [InlineData(1f, false)]
    public void A_character_row_whose_reach_time_is_not_above_0_is_reported_and_the_class_defaults_drive_the_robot(float reachTime, bool hasValue)
    {
        // The odd acceleration of 9 and gravity of 7 show that a rejected row is dropped whole,
        // not just its reach time.
        var bad = hasValue ? RunFixture.Row8 with { reachTime = reachTime, verticalAccel = 9f, gravity = 7f } : default;
        _f.Host.Run(() => R.Init(60f, bad));
        Assert.Contains(_f.Host.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("class defaults", StringComparison.Ordinal));
        Assert.Equal(1f, R.ReachTime);
        Assert.Equal(0.2125f, R.VerticalAccel);
        Assert.Equal(3f, R.Gravity);
        Assert.Equal(0.25f, R.BlockArrowUpVel);
        // Puts the robot back into normal play after Init, so that the contact below can bounce
        // it. The finite checks would catch a bad reach time spreading into speed or position.
        _f.Host.Run(() => R.PlayerState = QL_Enum.ePlayerState.Normal);
        _f.PlaceForContact(1, 1);
        _f.Host.Step();
        Assert.True(float.IsFinite(_f.Body.velocity.y));
        Assert.True(_f.Body.velocity.y > 5f);
        Assert.True(float.IsFinite(_f.Position.y));
    }

    /// <summary>
    /// Opposite keys do not cancel out: up with S gives the full backward change, right with left
    /// the full leftward one. A diagonal keeps the full change on both axes instead of sharing it.
    /// </summary>
    public static TheoryData<KeyCode[], float, float> Keys => new()
    {
        { [KeyCode.UpArrow], DV, 0f },
        { [KeyCode.W], DV, 0f },
        { [KeyCode.DownArrow], -DV, 0f },
        { [KeyCode.UpArrow, KeyCode.S], -DV, 0f },
        { [KeyCode.D], 0f, DH },
        { [KeyCode.RightArrow, KeyCode.LeftArrow], 0f, -DH },
        { [KeyCode.A, KeyCode.W], DV, -DH },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Arrow_and_wasd_keys_steer_once_per_step_and_down_and_left_win(KeyCode[] held, float vertical, float horizontal)
    {
        foreach (var k in held) _f.Input.Press(k);
        _f.Host.Step();
        Assert.Equal(vertical, R.Vertical, 6);
        Assert.Equal(horizontal, R.Horizontal, 6);
    }

    [Fact]
    public void With_the_gyroscope_on_the_keys_do_nothing_and_pitch_and_roll_steer()
    {
        // Zeroes both angles after switching on, so the first step has no tilt to steer by.
        _f.Host.Run(() =>
        {
            _f.Ui.OnGyroOnOff();
            QL_Global.Instance.Gyro!.pitch = 0f;
            QL_Global.Instance.Gyro.roll = 0f;
        });
        Assert.True(QL_Global.Instance.isGyro);
        Assert.True(QL_Global.Instance.Gyro!.gameObject.activeSelf);
        // Stays held for the rest of the test, so the later speeds also show that the key adds
        // nothing to the gyroscope.
        _f.Input.Press(KeyCode.UpArrow);
        _f.Host.Step();
        Assert.Equal(0f, R.Vertical, 6);

        _f.Input.SetGyroAngles(25f, 0f, 5f);
        _f.Host.Step();
        // A pitch of 25 degrees is full forward; a roll of 5 degrees is half left.
        Assert.Equal(DV, R.Vertical, 4);
        Assert.Equal(-0.5f * DH, R.Horizontal, 4);
    }

    [Fact]
    public void Tilt_steering_takes_the_tilt_at_switch_on_as_rest_and_is_not_clamped()
    {
        // The step lets this tilt reach the input before OnAcceleration takes it as the rest
        // position. Any later tilt counts as the difference from it.
        _f.Input.SetAcceleration(new Vector3(0.3f, -0.2f, -0.9f));
        _f.Host.Step();
        _f.Host.Run(R.OnAcceleration);
        Assert.True(R.isAcceleration);
        _f.Input.Press(KeyCode.UpArrow);
        _f.Host.Step();
        Assert.Equal(0f, R.Vertical, 6);
        Assert.Equal(0f, R.Horizontal, 6);

        // Only y changes, from -0.2 to 1.8. The difference of 2 gives twice the full-input change,
        // 0.01955, where a clamped input would give 0.009775.
        _f.Input.SetAcceleration(new Vector3(0.3f, 1.8f, -0.9f));
        _f.Host.Step();
        Assert.Equal(2f * DV, R.Vertical, 4);
    }

    [Fact]
    public void The_joystick_steers_through_its_move_event()
    {
        _f.Host.Run(() => R.OnVPadMove(new Vector2(1f, 0f)));
        Assert.Equal(DH, R.Horizontal, 6);
        // A single listener means that one joystick movement steers once; a second registration
        // would double the change.
        Assert.Equal(1, _f.Joystick.onMove.listenerCount);
    }

    /// <summary>
    /// The soft top speed is 0.3 and the hard cap 0.35. Between them a speed loses 0.0625 × 0.02 =
    /// 0.00125 a step towards 0, so 0.34 becomes 0.33875 and -0.32 becomes -0.31875. Past the cap
    /// it is cut to 0.35 with the same sign, unless a boost runs: then 0.47 only bleeds to 0.46875.
    /// </summary>
    public static TheoryData<string, float, bool, float> Caps => new()
    {
        { "at the soft top speed: left alone", 0.3f, false, 0.3f },
        { "above the soft top speed: bled", 0.34f, false, 0.34f - 0.0625f * 0.02f },
        { "above the hard cap: cut", 0.4f, false, 0.35f },
        { "above the hard cap in a boost: only bled", 0.47f, true, 0.47f - 0.0625f * 0.02f },
        { "backwards above the hard cap: cut", -0.4f, false, -0.35f },
        { "backwards above the soft top speed: bled", -0.32f, false, -0.32f + 0.0625f * 0.02f },
    };

    [Theory]
    [MemberData(nameof(Caps))]
    public void Speeds_above_the_soft_top_speed_bleed_and_above_the_hard_cap_are_cut_unless_a_boost_runs(string what, float speed, bool boost, float expected)
    {
        _f.Host.Run(() =>
        {
            R.Vertical = speed;
            R.Horizontal = speed;
            R.isDoubleForword = boost;
            // Zero input adds nothing, so what changes here comes from the caps alone.
            R.OnVPadMove(Vector2.zero);
        });
        Assert.True(Math.Abs(expected - R.Vertical) < 1e-6f, what + ": " + R.Vertical);
        Assert.True(Math.Abs(expected - R.Horizontal) < 1e-6f, what + ": " + R.Horizontal);
    }

    [Theory]
    [InlineData(QL_Enum.ePlayerState.Landing)]
    [InlineData(QL_Enum.ePlayerState.Wait)]
    [InlineData(QL_Enum.ePlayerState.WaitAndFlowTime)]
    public void Steering_is_ignored_while_landing_or_waiting(QL_Enum.ePlayerState state)
    {
        // The state is set and the input given in one call, with no step between them that could
        // change the state first.
        _f.Host.Run(() =>
        {
            R.PlayerState = state;
            R.OnVPadMove(new Vector2(1f, 1f));
        });
        Assert.Equal(0f, R.Vertical);
        Assert.Equal(0f, R.Horizontal);
    }

    [Fact]
    public void Once_the_maps_goal_is_marked_neither_keys_nor_joystick_change_the_speeds()
    {
        // Keys are read during a step, while the joystick comes in through its handler, so both
        // paths are tried against the mark.
        _f.Host.Run(() => _f.Map.isGoal = true);
        _f.Input.Press(KeyCode.UpArrow);
        _f.Host.Step();
        _f.Host.Run(() => R.OnVPadMove(new Vector2(1f, 1f)));
        Assert.Equal(0f, R.Vertical);
        Assert.Equal(0f, R.Horizontal);
    }

    [Fact]
    public void After_a_double_forward_the_input_factor_is_1_5_until_the_next_contact()
    {
        // Setting the animation id is enough to lower the factor from 2.3 to 1.5, giving 0.006375
        // for the step instead of 0.009775. No block is near at this height, so no contact can
        // restore it.
        _f.Host.Run(() => R.PlayerAniID = (int)QL_Enum.ePlayerAni.DoubleForword);
        _f.Input.Press(KeyCode.UpArrow);
        _f.Host.Step();
        Assert.False(R._isMoveValue);
        Assert.Equal(1.5f * 0.2125f * 0.02f, R.Vertical, 6);
    }
}
