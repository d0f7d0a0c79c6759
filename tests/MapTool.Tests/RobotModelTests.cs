/*
 * Steps a simulated robot over small made-up maps and checks its speed, height, clock, lives and
 * outcome. Each test builds a map with MapSketch, hands it to a RobotModel and advances it one
 * Tick at a time with the keys held for that step; nothing depends on real time. Many tests rely
 * on the first contact coming at step 43, which the first test pins down, so a change to the
 * opening drop breaks them together. The expected numbers also share a step of about 0.02 seconds,
 * since 80 steps make a bounce of 1.6 seconds.
 */
namespace MapTool.Tests;

public class RobotModelTests
{
    /// <summary>
    /// Fills the lines from 4 up to the third from the end with block 1, and leaves the first four
    /// and the last two as MapSketch made them.
    /// </summary>
    private static MapSketch Flat(int height = 60)
    {
        var sketch = new MapSketch(height);
        for (int line = 4; line < height - 2; line++)
            sketch.Row(line, 1);
        return sketch;
    }

    /// <summary>
    /// Notices a contact by the change in Bounces after a tick. The steps returned are the robot's
    /// own StepCount, counted from the start of its run and not from this call, and the list is
    /// short or empty if the run finishes early.
    /// </summary>
    private static List<int> ContactSteps(RobotModel robot, int steps, int keyX = 0, int keyY = 0)
    {
        var contacts = new List<int>();
        int bounces = 0;
        for (int i = 0; i < steps && !robot.Finished; i++)
        {
            robot.Tick(keyX, keyY);
            if (robot.Bounces != bounces)
            {
                bounces = robot.Bounces;
                contacts.Add(robot.StepCount);
            }
        }
        return contacts;
    }

    [Fact]
    public void Drops_onto_the_start_block_then_bounces_every_1_6_seconds()
    {
        var robot = new RobotModel(Flat().Build());

        Assert.Equal(10f, robot.X);
        Assert.Equal(7.905f, robot.LaunchVelocity(0.4f), 3);
        var contacts = ContactSteps(robot, 400);

        // One step to leave the start state, then 42 steps of drop from height 4.
        Assert.Equal(43, contacts[0]);
        Assert.All(contacts.Zip(contacts.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 79, 80));
        Assert.Equal(RunOutcome.Playing, robot.Outcome);
        Assert.Equal(10f, robot.X);
        Assert.Equal(0f, robot.Z);
    }

    [Fact]
    public void Steering_stops_at_the_hard_cap_and_bleeds_back_to_the_top_speed()
    {
        var robot = new RobotModel(Flat(120).Build());
        for (int i = 0; i < 60; i++)
            robot.Tick(1, 1);

        Assert.Equal(0.35f, robot.Vertical, 5);
        Assert.Equal(0.35f, robot.Horizontal, 5);

        int bleedSteps = 0;
        while (robot.Vertical > 0.3f && bleedSteps < 100)
        {
            robot.Tick(0, 0);
            bleedSteps++;
        }
        // Going from 0.35 down to 0.3 at 0.00125 a step takes 0.05 / 0.00125 = 40 steps; one
        // either way allows for float rounding.
        Assert.InRange(bleedSteps, 39, 41);
        robot.Tick(0, 0);
        // The last bleed can end at most 0.00125 under the top speed, at about 0.29875, which the
        // lower bound lets through.
        Assert.True(robot.Vertical is > 0.298f and <= 0.3f, $"speed {robot.Vertical} holds without friction");
    }

    public static TheoryData<byte, float, float, float, float, int> Effects => new()
    {
        // code, Vertical, Horizontal, Gravity, time change, lives
        { CellCodes.Normal, 0f, 0f, 3f, 0f, 4 },
        { CellCodes.Forward, 0.25f, 0f, 3f, 0f, 4 },
        { CellCodes.Backward, -0.25f, 0f, 3f, 0f, 4 },
        { CellCodes.Right, 0f, 0.125f, 3f, 0f, 4 },
        { CellCodes.Left, 0f, -0.125f, 3f, 0f, 4 },
        // The boost starts at 0.47 and bleeds in the same step, being above the top speed.
        { CellCodes.DoubleForward, 0.47f - 0.00125f, 0f, 3f, 0f, 4 },
        { CellCodes.GravityUp, 0f, 0f, 3.33f, 0f, 4 },
        { CellCodes.GravityDown, 0f, 0f, 2.67f, 0f, 4 },
        { CellCodes.TimeUp, 0f, 0f, 3f, 10f, 4 },
        { CellCodes.TimeDown, 0f, 0f, 3f, -10f, 4 },
        { CellCodes.Heart, 0f, 0f, 3f, 0f, 4 },
        { CellCodes.Bomb, 0f, 0f, 3f, 0f, 3 },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void A_block_acts_on_the_first_contact(byte code, float vertical, float horizontal, float gravity, float timeChange, int lives)
    {
        // A start line made all of one kind: the robot starts over its middle and lands on it.
        var robot = new RobotModel(Flat().Row(0, code).Build());
        // The call ends on the very step of the first contact, so the values below are read before
        // another step can change them.
        ContactSteps(robot, 43);

        Assert.Equal(43, robot.StepCount);
        Assert.Equal(vertical, robot.Vertical, 4);
        Assert.Equal(horizontal, robot.Horizontal, 4);
        Assert.Equal(gravity, robot.Gravity, 4);
        // PlaySeconds takes out the time already played, which leaves only what the block added or
        // took.
        Assert.Equal(robot.TimeLimit - robot.PlaySeconds + timeChange, robot.CurrentTime, 3);
        Assert.Equal(lives, robot.Lives);
        Assert.Equal([code], robot.Touched);
        // A block with an effect is used up by the contact: its cell turns into Ship, while a
        // normal block stays as it is.
        if (code != CellCodes.Normal)
            Assert.Equal(CellCodes.Ship, robot.Codes[5]);
    }

    /// <summary>
    /// One contact moves the top speed by 0.05 from its usual 0.3, to 0.35 or 0.25, and the
    /// accelerations change with it.
    /// </summary>
    [Fact]
    public void Speed_blocks_move_the_top_speed_and_stop_at_their_limits()
    {
        var up = new RobotModel(Flat().Row(0, CellCodes.SpeedUp).Build());
        var down = new RobotModel(Flat().Row(0, CellCodes.SpeedDown).Build());
        ContactSteps(up, 43);
        ContactSteps(down, 43);

        Assert.Equal(0.35f, up.VerticalMaxVel, 4);
        Assert.Equal(0.2375f, up.VerticalAccel, 4);
        Assert.Equal(0.25f, down.VerticalMaxVel, 4);
        Assert.Equal(0.165f, down.HorizontalAccel, 4);
    }

    [Fact]
    public void A_crack_breaks_under_the_robot_and_it_falls_through_on_the_next_bounce()
    {
        // The first contact, at step 43, empties the cell; the next comes about 80 steps later and
        // finds nothing there, so 400 steps are ample and the helper stops early at the fall.
        var robot = new RobotModel(Flat().Row(0, CellCodes.Crack).Build());
        ContactSteps(robot, 400);

        Assert.Equal(0, robot.Codes[5]);
        Assert.Equal(RunOutcome.Fell, robot.Outcome);
        Assert.True(robot.Y < -0.5f);
    }

    [Fact]
    public void A_double_forward_lifts_the_caps_and_softens_steering_until_the_next_contact()
    {
        var robot = new RobotModel(Flat(120).Row(0, CellCodes.DoubleForward).Build());
        ContactSteps(robot, 43);
        Assert.True(robot.IsDoubleForward);

        robot.Tick(0, 1);
        Assert.Equal(1.5f, robot.SteeringFactor);
        for (int i = 0; i < 30; i++)
            robot.Tick(0, 1);
        Assert.True(robot.Vertical > 0.6f, $"boosted speed {robot.Vertical}");

        // 31 steps have passed since the boost, so these 100 take in the next contact, due about
        // 80 steps after the first, which puts the usual cap of 0.35 back.
        ContactSteps(robot, 100, 0, 1);
        robot.Tick(0, 1);
        Assert.False(robot.IsDoubleForward);
        Assert.Equal(0.35f, robot.Vertical, 5);
        Assert.Equal(RobotModel.JoystickMoveValue, robot.SteeringFactor);
    }

    [Fact]
    public void A_jet_lifts_the_robot_to_height_5_and_gravity_returns_about_3_seconds_later()
    {
        var robot = new RobotModel(Flat().Row(0, CellCodes.Jet).Build());
        ContactSteps(robot, 43);
        Assert.False(robot.GravityOn);
        Assert.Equal(RobotState.Balancing, robot.State);
        Assert.Equal(0.5f, robot.Y);

        int flight = 0;
        float clock = robot.CurrentTime;
        // The bound of 400 ends the loop even if gravity never returns; the range check below then
        // fails.
        while (!robot.GravityOn && flight < 400)
        {
            robot.Tick(0, 0);
            flight++;
            if (flight == 60)
                Assert.Equal(RobotModel.JetHeight, robot.Y, 3);
        }

        Assert.InRange(flight, 150, 154);
        Assert.True(robot.CurrentTime < clock - 2.9f, "the clock runs during the flight");
        var contacts = ContactSteps(robot, 200);
        // With all 200 steps run, StepCount - 200 is the step at which gravity returned, so this
        // is the length of the fall. It is longer than the opening 42 steps because it starts from
        // height 5, not 4.
        Assert.InRange(contacts[0] - robot.StepCount + 200, 45, 52);
    }

    [Fact]
    public void The_goal_line_counts_at_any_height()
    {
        var robot = new RobotModel(new MapSketch(height: 8).Row(4, 1).Row(5, 1).Build());
        while (!robot.Finished)
            robot.Tick(0, 1);

        Assert.Equal(RunOutcome.Cleared, robot.Outcome);
        // A contact happens at about height 0.5, so being above it shows that the robot crossed
        // the line in the air.
        Assert.True(robot.Y > 0.5f, $"cleared at height {robot.Y}");
    }

    [Fact]
    public void Steering_off_the_grid_ends_in_a_fall_below_the_contact_window()
    {
        var robot = new RobotModel(Flat().Build());
        while (!robot.Finished)
            robot.Tick(-1, 0);

        Assert.Equal(RunOutcome.Fell, robot.Outcome);
        Assert.True(robot.X < -1f);
        Assert.True(robot.Y < -0.5f);
    }

    [Fact]
    public void A_contact_after_the_clock_ran_out_is_a_time_out()
    {
        // 29 is less than one second's worth, so the limit is 0 from the start, yet the run goes
        // on until the first contact at step 43 ends it.
        var robot = new RobotModel(new MapSketch { StartTime = 29 }.Build());
        while (!robot.Finished)
            robot.Tick(0, 0);

        Assert.Equal(0f, robot.TimeLimit);
        Assert.Equal(RunOutcome.TimeOver, robot.Outcome);
        Assert.Equal(43, robot.StepCount);
    }
}
