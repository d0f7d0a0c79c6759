/*
 * Checks the engine's rigid body motion, trigger messages and shape overlap against values worked
 * out by hand. Most tests build a small scene inside Host.Run, advance it with Step, and compare
 * positions or a journal of messages with the expected outcome. TriggerLog components write to one
 * list per test, so the journal shows the order of messages across objects as well as their
 * number. Tests with two phases clear that list in between, so the second comparison sees only
 * what the later change caused.
 */
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Writes each trigger callback it gets as "Enter:other" into a shared journal.</summary>
internal sealed class TriggerLog : Behaviour
{
    /// <summary>
    /// While this is null, callbacks are dropped without an error, so a scene must assign it before
    /// the first step whose messages matter.
    /// </summary>
    public List<string>? Journal;
    /// <summary>
    /// Off by default, because a lasting contact would otherwise add a line per step and break the
    /// exact journal comparisons.
    /// </summary>
    public bool LogStay;

    /// <summary>
    /// The owner's name comes first, as in "ship.Enter:robot", which tells the two sides of one
    /// contact apart.
    /// </summary>
    private void Note(string what, Collider other) => Journal?.Add(gameObject.name + "." + what + ":" + other.gameObject.name);

    protected override void OnTriggerEnter(Collider other) => Note("Enter", other);

    protected override void OnTriggerExit(Collider other) => Note("Exit", other);

    protected override void OnTriggerStay(Collider other)
    {
        if (LogStay) Note("Stay", other);
    }
}

public class PhysicsTests
{
    /// <summary>
    /// Step length in seconds for the reference calculation. It has to match the time one Step
    /// advances the physics, or the two paths drift apart.
    /// </summary>
    private const float Dt = 0.02f;

    [Fact]
    public void A_launched_body_follows_semi_implicit_euler_for_80_steps()
    {
        using var h = new TestHost();
        Rigidbody body = null!;
        h.Host.Run(() =>
        {
            body = new GameObject("robot").AddComponent<Rigidbody>();
            body.velocity = Engine.Physics.LaunchVelocity(Vector3.zero, new Vector3(0f, 3f, 0f), 1f);
        });
        Assert.Equal(3.0 + 0.5 * 9.81, body.velocity.y, 4);
        Assert.Equal(0f, body.velocity.x);
        Assert.Equal(0f, body.velocity.z);

        // Independent reference: v += g dt, then y += v dt, in double.
        double v = 3.0 + 0.5 * 9.81, y = 0.0;
        // Index n holds the height after n steps; index 0 is the start and is not compared.
        var expected = new double[81];
        for (var n = 1; n <= 80; n++)
        {
            // Speed changes before position, so the new speed already counts in this step.
            // Swapping the two lines gives a different curve, ending near +0.25 instead of -0.066.
            v += -9.81 * Dt;
            y += v * Dt;
            expected[n] = y;
        }
        for (var n = 1; n <= 80; n++)
        {
            h.Step();
            Assert.True(System.Math.Abs(expected[n] - body.transform.position.y) < 1e-3, $"step {n}: expected {expected[n]}, got {body.transform.position.y}");
        }
        // By hand: 7.905 * 1.6 = 12.648 up, less 9.81 * 0.0004 * (80 * 81 / 2) = 12.71376 down,
        // leaves -0.06576. The exact parabola would still be at about +0.091, so this number pins
        // down the integration method.
        Assert.Equal(-0.06576, body.transform.position.y, 3);
        Assert.Equal(v, body.velocity.y, 3);
    }

    /// <summary>
    /// Rows are start, end, time and expected velocity. In the second, 4 m in 0.5 s needs 8, plus
    /// 9.81 * 0.5 / 2 = 2.4525 against gravity, together 10.4525. The last row's offset of 0.0004
    /// would still show at four decimals, so x must really be dropped to zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> Launches => new()
    {
        // straight up: only the vertical part, (d / t) + g t / 2
        { Vector3.zero, new Vector3(0f, 3f, 0f), 1f, new Vector3(0f, 7.905f, 0f) },
        { new Vector3(2f, 0.4f, 6f), new Vector3(2f, 4.4f, 6f), 0.5f, new Vector3(0f, 10.4525f, 0f) },
        // sideways: (end - start) / time on x and z
        { Vector3.zero, new Vector3(4f, 0f, -2f), 2f, new Vector3(2f, 9.81f, -1f) },
        // a target almost straight above goes straight up
        { Vector3.zero, new Vector3(0.0004f, 3f, 0f), 1f, new Vector3(0f, 7.905f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void Launch_velocity_reaches_the_end_point_in_the_time(Vector3 start, Vector3 end, float time, Vector3 expected)
    {
        using var h = new TestHost();
        Vector3 v = default;
        h.Host.Run(() => v = Engine.Physics.LaunchVelocity(start, end, time));
        Assert.Equal(expected.x, v.x, 4);
        Assert.Equal(expected.y, v.y, 4);
        Assert.Equal(expected.z, v.z, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_launch_without_flight_time_gives_no_velocity_and_an_error(float time)
    {
        using var h = new TestHost();
        // Starts as a non-zero vector, so the zero found below must have come from the call. NaN
        // is among the times because it fails every ordered comparison, so a plain "time <= 0"
        // test would let it through.
        Vector3 v = Vector3.one;
        h.Host.Run(() => v = Engine.Physics.LaunchVelocity(Vector3.zero, Vector3.up, time));
        Assert.Equal(Vector3.zero, v);
        Assert.False(float.IsNaN(v.y));
        Assert.Contains(h.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("flight time"));
    }

    [Fact]
    public void Inactive_bodies_and_a_zero_time_scale_get_no_physics()
    {
        using var h = new TestHost();
        Rigidbody hidden = null!, frozen = null!;
        h.Host.Run(() =>
        {
            hidden = new GameObject("hidden").AddComponent<Rigidbody>();
            hidden.velocity = new Vector3(1f, 0f, 0f);
            // Deactivated before any step runs, so neither gravity nor its own velocity may move
            // it, yet the velocity must be kept for later.
            hidden.gameObject.SetActive(false);
            frozen = new GameObject("frozen").AddComponent<Rigidbody>();
        });
        h.Step(10);
        Assert.Equal(Vector3.zero, hidden.transform.position);
        Assert.Equal(new Vector3(1f, 0f, 0f), hidden.velocity);
        // Taken after ten steps of free fall, so the exact comparisons below show a moving body
        // being halted, not one that never moved.
        var y = frozen.transform.position.y;
        var vy = frozen.velocity.y;
        Assert.True(y < 0f);

        h.Host.Run(() => Time.timeScale = 0f);
        h.Step(10);
        Assert.Equal(y, frozen.transform.position.y);
        Assert.Equal(vy, frozen.velocity.y);

        h.Host.Run(() =>
        {
            // Both changes come before the single step: the hidden body must go on with the
            // velocity it kept, and the other must resume falling from where it stopped.
            Time.timeScale = 1f;
            hidden.gameObject.SetActive(true);
        });
        h.Step(1);
        Assert.True(hidden.transform.position.x > 0f);
        Assert.True(frozen.transform.position.y < y);
    }

    [Fact]
    public void Gravity_switch_kinematic_flag_and_frozen_axes_hold_the_body()
    {
        using var h = new TestHost();
        Rigidbody noGravity = null!, kinematic = null!, locked = null!;
        h.Host.Run(() =>
        {
            noGravity = new GameObject("a").AddComponent<Rigidbody>();
            noGravity.useGravity = false;
            noGravity.velocity = new Vector3(0f, 0f, 5f);
            kinematic = new GameObject("b").AddComponent<Rigidbody>();
            kinematic.isKinematic = true;
            kinematic.velocity = new Vector3(3f, 3f, 3f);
            // A kinematic body ignores the velocity set above and goes only where it is told: x
            // ends at exactly 7, not 7 plus 3 m of drift.
            kinematic.MovePosition(new Vector3(7f, 0f, 0f));
            locked = new GameObject("c").AddComponent<Rigidbody>();
            locked.constraints = RigidbodyConstraints.FreezePositionY;
        });
        // Fifty steps of 0.02 s make one second, so 5 m/s along z gives 5 m.
        h.Step(50);
        Assert.Equal(0f, noGravity.transform.position.y);
        Assert.Equal(5f, noGravity.transform.position.z, 3);
        Assert.Equal(new Vector3(7f, 0f, 0f), kinematic.transform.position);
        Assert.Equal(0f, locked.transform.position.y);
    }

    /// <summary>A resting 2 m trigger box named "ship" at <paramref name="at"/>, whose messages go to the journal.</summary>
    private static BoxCollider Ship(Vector3 at, List<string> journal)
    {
        // The volume reaches 1 m from its centre on each axis and has no rigid body.
        var ship = new GameObject("ship");
        ship.transform.position = at;
        var trigger = ship.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f, 2f, 2f);
        ship.AddComponent<TriggerLog>().Journal = journal;
        return trigger;
    }

    /// <summary>
    /// Puts the ship's trigger at x = 4 to 6 and a sphere of radius 0.5 at the origin, clear of it.
    /// Both objects log to the same journal, so one contact gives two lines. Callers move the
    /// sphere to where they need it.
    /// </summary>
    private static (GameObject trigger, GameObject mover, List<string> journal) TriggerScene(bool moverHasBody)
    {
        var journal = new List<string>();
        var ship = Ship(new Vector3(5f, 0f, 0f), journal).gameObject;
        var mover = new GameObject("robot");
        mover.AddComponent<SphereCollider>().radius = 0.5f;
        if (moverHasBody) mover.AddComponent<Rigidbody>().useGravity = false;
        mover.AddComponent<TriggerLog>().Journal = journal;
        return (ship, mover, journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_moved_by_code_enters_and_leaves_a_trigger_once(bool moverHasBody)
    {
        using var h = new TestHost();
        GameObject mover = null!;
        List<string> journal = null!;
        h.Host.Run(() => (_, mover, journal) = TriggerScene(moverHasBody));
        var enteredAt = -1;
        var exitedAt = -1;
        for (var frame = 1; frame <= 40; frame++)
        {
            // x = 0.25 per frame, as a tween or the robot's own step would move it.
            h.Host.Run(() => mover.transform.position = new Vector3(frame * 0.25f, 0f, 0f));
            // Remembers the journal's length so that journal[before] is the first line this step
            // added. The trigger's own line comes first in each pair, hence the checks for "ship".
            var before = journal.Count;
            h.Step();
            if (journal.Count > before && journal[before].StartsWith("ship.Enter", StringComparison.Ordinal)) enteredAt = frame;
            if (journal.Count > before && journal[before].StartsWith("ship.Exit", StringComparison.Ordinal)) exitedAt = frame;
        }
        // The sphere (r 0.5) touches the box (4..6) from x = 3.5 to x = 6.5.
        Assert.Equal(14, enteredAt);
        // Frame 14 puts the sphere at 3.5, where bare touching already counts. Frame 26 puts it at
        // 6.5, still touching, so the exit comes at frame 27, x = 6.75.
        Assert.Equal(27, exitedAt);
        // The frame variables keep only the latest match; the full list is what rules out a
        // repeated enter or exit.
        Assert.Equal(new[] { "ship.Enter:robot", "robot.Enter:ship", "ship.Exit:robot", "robot.Exit:ship" }, journal);
    }

    [Fact]
    public void A_trigger_moved_by_code_meets_the_resting_colliders_it_passes_in_the_order_they_came_and_skips_inactive_ones()
    {
        using var h = new TestHost();
        var journal = new List<string>();
        GameObject ship = null!;
        h.Host.Run(() =>
        {
            ship = new GameObject("ship");
            var trigger = ship.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            ship.AddComponent<TriggerLog>().Journal = journal;
            // Three blocks share x = 3, so their distance can't decide the order of messages: "a"
            // must come before "b" because it was made first, and "off" must not appear. Block "c"
            // stands far enough away that the first two are left before it is met.
            foreach (var (name, x, active) in new[] { ("a", 3f, true), ("off", 3f, false), ("b", 3f, true), ("c", 6f, true) })
            {
                var block = new GameObject(name);
                block.transform.position = new Vector3(x, 0f, 0f);
                block.AddComponent<BoxCollider>();
                block.SetActive(active);
            }
        });
        for (var frame = 1; frame <= 40; frame++)
        {
            // Runs from x = 0.25 to x = 10, past the last block, so each contact also gets its
            // exit. Only the trigger's object has a log, so there are no lines from the blocks.
            h.Host.Run(() => ship.transform.position = new Vector3(frame * 0.25f, 0f, 0f));
            h.Step();
        }
        Assert.Equal(new[] { "ship.Enter:a", "ship.Enter:b", "ship.Exit:a", "ship.Exit:b", "ship.Enter:c", "ship.Exit:c" }, journal);
    }

    [Fact]
    public void Resting_colliders_without_bodies_report_nothing_new()
    {
        using var h = new TestHost();
        List<string> journal = null!;
        h.Host.Run(() =>
        {
            (_, var mover, journal) = TriggerScene(false);
            // Moved in the same Run that creates it, so the first step already finds the sphere at
            // 19.5 to 20.5, far from the trigger's edge at 6.
            mover.transform.position = new Vector3(20f, 0f, 0f);
        });
        h.Step(30);
        Assert.Empty(journal);
    }

    /// <summary>
    /// Ways for the block to come into the volume without its transform being moved. The test uses
    /// the value twice: to set up the resting state, and then to end it.
    /// </summary>
    public enum Arrival
    {
        Enabled,
        ObjectActivated,
        ParentActivated,
        BodyAdded,
        ReplacedInItsSlot,
    }

    /// <summary>
    /// A box that rested for a while (out of the world, or in a volume that only later became a trigger) and then
    /// comes into a resting trigger without being moved by code (a body held still counts as moving): it enters
    /// once, and leaves once it goes away again.
    /// </summary>
    [Theory]
    [InlineData(Arrival.Enabled)]
    [InlineData(Arrival.ObjectActivated)]
    [InlineData(Arrival.ParentActivated)]
    [InlineData(Arrival.BodyAdded)]
    [InlineData(Arrival.ReplacedInItsSlot)]
    public void A_resting_collider_that_comes_into_a_trigger_without_moving_by_code_enters_it(Arrival arrival)
    {
        using var h = new TestHost();
        var journal = new List<string>();
        GameObject holder = null!, block = null!;
        BoxCollider trigger = null!;
        h.Host.Run(() =>
        {
            trigger = Ship(Vector3.zero, journal);
            // In the BodyAdded case the block lies inside the volume from the start, so the volume
            // must begin as a plain collider.
            trigger.isTrigger = arrival != Arrival.BodyAdded;
            holder = new GameObject("holder");
            block = new GameObject("block");
            block.transform.SetParent(holder.transform, false);
            var box = block.AddComponent<BoxCollider>();
            switch (arrival)
            {
                case Arrival.Enabled:
                    box.enabled = false;
                    break;
                case Arrival.ObjectActivated:
                    block.SetActive(false);
                    break;
                case Arrival.ParentActivated:
                    holder.SetActive(false);
                    break;
                case Arrival.ReplacedInItsSlot:
                    // Parks the first block 20 m away; it never enters, and its replacement is
                    // made at the holder's origin, inside the trigger.
                    block.transform.localPosition = new Vector3(0f, 0f, -20f);
                    break;
            }
        });
        h.Step(5);
        if (arrival == Arrival.BodyAdded)
        {
            // Turning the volume into a trigger reports nothing yet: both colliders rest and
            // neither has a body. Only the Rigidbody added later makes the pair count.
            h.Host.Run(() => trigger.isTrigger = true);
            h.Step(5);
        }
        // Shows that the setup is silent for each case, so the enter found later belongs to the
        // arrival.
        Assert.Empty(journal);
        h.Host.Run(() =>
        {
            switch (arrival)
            {
                case Arrival.Enabled:
                    block.GetComponent<BoxCollider>()!.enabled = true;
                    break;
                case Arrival.ObjectActivated:
                    block.SetActive(true);
                    break;
                case Arrival.ParentActivated:
                    holder.SetActive(true);
                    break;
                case Arrival.BodyAdded:
                    block.AddComponent<Rigidbody>().useGravity = false;
                    break;
                case Arrival.ReplacedInItsSlot:
                    // The immediate destroy and the new collider fall between the same two steps,
                    // so physics never runs with the place empty. State kept from the old resting
                    // collider must not hide the new one. The name is reused so that one expected
                    // list fits all cases.
                    Object.DestroyImmediate(block);
                    block = new GameObject("block");
                    block.transform.SetParent(holder.transform, false);
                    block.AddComponent<BoxCollider>();
                    break;
            }
        });
        h.Step(3);
        Assert.Equal(new[] { "ship.Enter:block" }, journal);
        journal.Clear();
        // The block is a child of the holder in each case, the replacement included, so this one
        // call takes it away whichever way it arrived.
        h.Host.Run(() => holder.SetActive(false));
        h.Step(3);
        Assert.Equal(new[] { "ship.Exit:block" }, journal);
    }

    /// <summary>
    /// Ways for the trigger side of a standing contact to vanish while the other collider stays
    /// where it is.
    /// </summary>
    public enum Ending
    {
        Disable,
        Deactivate,
        Destroy,
        NoLongerTrigger,
    }

    [Theory]
    [InlineData(Ending.Disable)]
    [InlineData(Ending.Deactivate)]
    [InlineData(Ending.Destroy)]
    [InlineData(Ending.NoLongerTrigger)]
    public void A_contact_ends_with_an_exit_when_the_trigger_goes_away(Ending ending)
    {
        using var h = new TestHost();
        GameObject ship = null!;
        List<string> journal = null!;
        h.Host.Run(() =>
        {
            (ship, var mover, journal) = TriggerScene(true);
            // Places the robot at the centre of the ship's box, so the contact exists from the
            // first step.
            mover.transform.position = new Vector3(5f, 0f, 0f);
        });
        h.Step(3);
        Assert.Equal(new[] { "ship.Enter:robot", "robot.Enter:ship" }, journal);
        journal.Clear();
        h.Host.Run(() =>
        {
            switch (ending)
            {
                case Ending.Disable:
                    ship.GetComponent<BoxCollider>()!.enabled = false;
                    break;
                case Ending.Deactivate:
                    ship.SetActive(false);
                    break;
                case Ending.Destroy:
                    // The exit line needs the ship's name, so the callback must still be able to
                    // read it after the object is destroyed.
                    Object.Destroy(ship);
                    break;
                default:
                    ship.GetComponent<BoxCollider>()!.isTrigger = false;
                    break;
            }
        });
        h.Step(3);
        Assert.Contains("robot.Exit:ship", journal);
        // Only the robot's side is held to exactly one exit. Lines from the ship itself are left
        // open, since its object may be inactive or destroyed by then.
        Assert.Single(journal, e => e.Contains("Exit", StringComparison.Ordinal) && e.StartsWith("robot", StringComparison.Ordinal));
        Assert.DoesNotContain(journal, e => e.Contains("Enter", StringComparison.Ordinal));
    }

    [Fact]
    public void Trigger_messages_reach_the_object_of_the_rigid_body_and_stay_runs_each_step()
    {
        using var h = new TestHost();
        var journal = new List<string>();
        h.Host.Run(() =>
        {
            var gate = new GameObject("gate");
            var sphere = gate.AddComponent<SphereCollider>();
            sphere.isTrigger = true;
            sphere.radius = 2f;
            var robot = new GameObject("robot");
            robot.AddComponent<Rigidbody>().useGravity = false;
            var log = robot.AddComponent<TriggerLog>();
            log.Journal = journal;
            log.LogStay = true;
            var body = new GameObject("body");
            // The collider sits on a child without a log, while the Rigidbody and the log are on
            // the parent. The lines can only appear if messages go to the body's object.
            body.transform.SetParent(robot.transform, false);
            body.AddComponent<CapsuleCollider>();
        });
        h.Step(3);
        // The first step gives the enter alone; stays begin with the second, so three steps make
        // one enter and two stays.
        Assert.Equal(new[] { "robot.Enter:gate", "robot.Stay:gate", "robot.Stay:gate" }, journal);
    }

    /// <summary>
    /// Each value alters one thing that decides where the box lies in the world, leaving the
    /// block's own local position alone.
    /// </summary>
    public enum ChainChange
    {
        GrandparentPosition,
        GrandparentRotation,
        GrandparentScale,
        NewParent,
        ColliderSize,
    }

    /// <summary>
    /// A box held two levels below a root, away from a trigger; a change anywhere up its chain (or of its own
    /// size) brings it into the trigger, and undoing it takes it out. Neither side has a body or moves otherwise.
    /// </summary>
    [Theory]
    [InlineData(ChainChange.GrandparentPosition)]
    [InlineData(ChainChange.GrandparentRotation)]
    [InlineData(ChainChange.GrandparentScale)]
    [InlineData(ChainChange.NewParent)]
    [InlineData(ChainChange.ColliderSize)]
    public void A_change_anywhere_up_a_colliders_chain_moves_its_shape(ChainChange change)
    {
        using var h = new TestHost();
        var journal = new List<string>();
        GameObject root = null!, other = null!;
        Transform mid = null!;
        BoxCollider box = null!;
        h.Host.Run(() =>
        {
            // The trigger covers z = -6 to -4, while the block starts at z = 5.
            Ship(new Vector3(0f, 0f, -5f), journal);
            root = new GameObject("root");
            other = new GameObject("other");
            other.transform.position = new Vector3(0f, 0f, -10f);
            mid = new GameObject("mid").transform;
            mid.SetParent(root.transform, false);
            var block = new GameObject("block");
            block.transform.SetParent(mid, false);
            block.transform.localPosition = new Vector3(0f, 0f, 5f);
            box = block.AddComponent<BoxCollider>();
        });
        h.Step(3);
        Assert.Empty(journal);
        // Passing true makes the change and false restores the starting value, so both directions
        // use the same case.
        void Apply(bool on) => h.Host.Run(() =>
        {
            switch (change)
            {
                case ChainChange.GrandparentPosition:
                    // The block's 5 is added to the root's -10, giving -5, the trigger's centre.
                    root.transform.localPosition = on ? new Vector3(0f, 0f, -10f) : Vector3.zero;
                    break;
                case ChainChange.GrandparentRotation:
                    // Half a turn about y carries the block from z = 5 to z = -5.
                    root.transform.localRotation = on ? Quaternion.Euler(0f, 180f, 0f) : Quaternion.identity;
                    break;
                case ChainChange.GrandparentScale:
                    // A negative scale mirrors the chain, which also takes z = 5 to -5.
                    root.transform.localScale = on ? new Vector3(1f, 1f, -1f) : Vector3.one;
                    break;
                case ChainChange.NewParent:
                    // Passing false keeps the local position, so under a parent at z = -10 the
                    // block lands at -5; keeping the world position would leave it at 5.
                    mid.SetParent(on ? other.transform : root.transform, false);
                    break;
                default:
                    // The centre stays at z = 5 and only the box grows: half of 22 is 11, so it
                    // reaches from -6 to 16 and covers the trigger.
                    box.size = on ? new Vector3(1f, 1f, 22f) : Vector3.one;
                    break;
            }
        });
        Apply(true);
        h.Step(3);
        Assert.Equal(new[] { "ship.Enter:block" }, journal);
        journal.Clear();
        Apply(false);
        h.Step(3);
        Assert.Equal(new[] { "ship.Exit:block" }, journal);
    }

    public enum ChainMaking
    {
        /// <summary>
        /// Has no case in the switch, because the shared setup already adds the collider before the
        /// block gets a parent. The other values build on that chain.
        /// </summary>
        ColliderFirst,
        UnderNewTop,
        Cloned,
        LaidOutMiddle,
    }

    /// <summary>
    /// However the chain above a box came together (the box made before its parents, the chain put under a new
    /// top later, the chain cloned, a middle link turned into a laid-out transform), moving its top brings the box
    /// into a trigger and moving it back takes it out.
    /// </summary>
    [Theory]
    [InlineData(ChainMaking.ColliderFirst)]
    [InlineData(ChainMaking.UnderNewTop)]
    [InlineData(ChainMaking.Cloned)]
    [InlineData(ChainMaking.LaidOutMiddle)]
    public void Moving_the_top_of_a_chain_moves_its_colliders_shape_however_the_chain_was_made(ChainMaking making)
    {
        using var h = new TestHost();
        var journal = new List<string>();
        Transform top = null!;
        h.Host.Run(() =>
        {
            Ship(new Vector3(0f, 0f, -5f), journal);
            var block = new GameObject("block");
            block.AddComponent<BoxCollider>();
            // Set before parenting, and kept as a local value by SetParent with false, so the
            // block rests at z = 5 under parents at the origin.
            block.transform.localPosition = new Vector3(0f, 0f, 5f);
            var mid = new GameObject("mid").transform;
            block.transform.SetParent(mid, false);
            var root = new GameObject("root").transform;
            mid.SetParent(root, false);
            top = root;
            switch (making)
            {
                case ChainMaking.UnderNewTop:
                    top = new GameObject("top").transform;
                    // Adds a level after the collider and its parents are linked, so a move of the
                    // new top has to reach the box through all three links.
                    root.SetParent(top, false);
                    break;
                case ChainMaking.Cloned:
                    top = ((GameObject)Object.Instantiate(root.gameObject)).transform;
                    top.Find("mid/block")!.gameObject.name = "block";
                    // Removes the source chain at once, leaving the clone's block as the only one
                    // that could meet the trigger.
                    Object.DestroyImmediate(root.gameObject);
                    break;
                case ChainMaking.LaidOutMiddle:
                    // The test moves only the top from here on, so the box has to follow through
                    // the middle object's new kind of transform.
                    mid.gameObject.AddComponent<RectTransform>();
                    break;
            }
        });
        h.Step(3);
        Assert.Empty(journal);
        // The top's -10 plus the block's 5 puts the box at z = -5, inside the trigger; resetting
        // the top takes it back out to 5.
        h.Host.Run(() => top.localPosition = new Vector3(0f, 0f, -10f));
        h.Step(3);
        Assert.Equal(new[] { "ship.Enter:block" }, journal);
        journal.Clear();
        h.Host.Run(() => top.localPosition = Vector3.zero);
        h.Step(3);
        Assert.Equal(new[] { "ship.Exit:block" }, journal);
    }

    [Fact]
    public void Colliders_resting_in_a_trigger_report_a_stay_each_step_to_the_behaviours_that_handle_it()
    {
        using var h = new TestHost();
        var journal = new List<string>();
        h.Host.Run(() =>
        {
            var gate = new GameObject("gate");
            var box = gate.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // Reaches 2 m each way, so the block at x = 1 is inside from the start. Neither object
            // has a body or moves, yet stays must go on.
            box.size = new Vector3(4f, 4f, 4f);
            var log = gate.AddComponent<TriggerLog>();
            log.Journal = journal;
            log.LogStay = true;
            var block = new GameObject("block");
            block.transform.position = new Vector3(1f, 0f, 0f);
            block.AddComponent<BoxCollider>();
        });
        h.Step(4);
        // Four steps give one enter and three stays. The block carries no log, so only the gate's
        // side is seen.
        Assert.Equal(new[] { "gate.Enter:block", "gate.Stay:block", "gate.Stay:block", "gate.Stay:block" }, journal);
    }

    [Fact]
    public void Capsules_boxes_and_spheres_overlap_by_their_true_shapes()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var box = new GameObject("box").AddComponent<BoxCollider>();
            // Turned by 45 degrees, the 2 m box points its corners along x and z, at 1.414, and
            // its side faces along the diagonals, only 1 m from the centre.
            box.transform.rotation = Quaternion.Euler(0f, 45f, 0f);
            box.size = new Vector3(2f, 2f, 2f);
            box.ComputeShape(out var b);
            // A capsule whose two ends coincide is a sphere of radius r.
            WorldShape At(Vector3 p, float r) => WorldShape.Capsule(p, p, r);
            // The turned box reaches sqrt 2 along x; its axis-aligned box would reach further on the diagonal.
            Assert.True(ShapeMath.Overlap(b, At(new Vector3(1.8f, 0f, 0f), 0.5f)));
            // The centre is 1.838 from the origin along the diagonal, 0.838 beyond the face, which
            // a radius of 0.45 can't bridge. An axis-aligned box reaching 1.414 on x and z would
            // contain that centre and wrongly report a hit.
            Assert.False(ShapeMath.Overlap(b, At(new Vector3(1.3f, 0f, 1.3f), 0.45f)));
            var capsule = new GameObject("capsule").AddComponent<CapsuleCollider>();
            // Lays the capsule flat above the box's top at y = 1. Upright, its height of 6 would
            // reach 3 m down and still hit from y = 1.6, so the miss below also checks the
            // direction.
            capsule.direction = 0;
            capsule.height = 6f;
            capsule.transform.position = new Vector3(0f, 1.4f, 0f);
            capsule.ComputeShape(out var c);
            Assert.True(ShapeMath.Overlap(b, c));
            capsule.transform.position = new Vector3(0f, 1.6f, 0f);
            // The shape has to be computed again after the move for c to describe the new place.
            capsule.ComputeShape(out c);
            Assert.False(ShapeMath.Overlap(b, c));
            // Box against box: the turned box's corner reaches x = 1.414.
            Assert.True(ShapeMath.Overlap(b, WorldShape.Box(new Vector3(2.3f, 0f, 0f), Quaternion.identity, Vector3.one)));
            // The last argument acts as half the size: 2.3 - 1 = 1.3 lies inside the corner's
            // reach of 1.414, while 2.5 - 1 = 1.5 lies beyond it.
            Assert.False(ShapeMath.Overlap(b, WorldShape.Box(new Vector3(2.5f, 0f, 0f), Quaternion.identity, Vector3.one)));
        });
    }
}
