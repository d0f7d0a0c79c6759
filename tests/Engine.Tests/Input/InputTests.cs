/*
 * Feeds keys, mouse, touches and motion values in from the host side and checks what game code
 * reads through the static Engine.Input. Changes go in through h.Engine.Input() and become
 * readable with the next step, so a test makes its changes, steps, and then reads inside
 * h.Host.Run. KeyProbe reads from its own callbacks instead, to compare the physics step with the
 * frame update. Frame does the step and the read together for the touch tests.
 */
using Engine;

namespace Engine.Tests.Input;

public class InputTests
{
    /// <summary>Reads the keys the way game code does, in both the physics step and the frame update.</summary>
    private sealed class KeyProbe : Behaviour
    {
        public KeyCode key;
        public readonly List<string> fixedSeen = new();
        public readonly List<string> updateSeen = new();

        /// <summary>
        /// Joins the three answers into one word: a fresh press reads HD, a key held on reads H, a
        /// release reads U and an idle key gives an empty string.
        /// </summary>
        private string Read() => (Engine.Input.GetKey(key) ? "H" : "") + (Engine.Input.GetKeyDown(key) ? "D" : "") + (Engine.Input.GetKeyUp(key) ? "U" : "");

        protected override void FixedUpdate() => fixedSeen.Add(Read());

        protected override void Update() => updateSeen.Add(Read());
    }

    // Each frame: what the host does before it ('P' press, 'R' release, 'T' press and release, '-' nothing),
    // then what the frame reads (H held, D down, U up).
    [Theory]
    [InlineData("P - - R -", "HD H H U .")]
    [InlineData("T - -", "HD U .")] // a tap shorter than a frame is still held for one frame
    [InlineData("P - RP -", "HD H U HD")] // release and press between two frames: both edges are seen
    [InlineData("P P -", "HD H H")] // pressing a held key again changes nothing
    [InlineData("R -", ". .")]
    public void Key_edges_last_one_frame_and_short_taps_are_not_lost(string actions, string expected)
    {
        using var h = new TestHost();
        var probe = new GameObject("probe").AddComponent<KeyProbe>();
        probe.key = KeyCode.Space;
        var input = h.Engine.Input();
        foreach (var step in actions.Split(' '))
        {
            // Each word is one frame, and its letters are applied in order before the step. '-'
            // matches no branch, so that frame gets no change.
            foreach (var a in step)
            {
                if (a == 'P') input.Press(KeyCode.Space);
                else if (a == 'R') input.Release(KeyCode.Space);
                else if (a == 'T')
                {
                    input.Press(KeyCode.Space);
                    input.Release(KeyCode.Space);
                }
            }
            h.Step();
        }
        // The dot stands for an idle frame, since an empty word would be hard to see in the data.
        // It is turned back into the empty string that Read returns.
        var want = expected.Split(' ').Select(s => s == "." ? "" : s).ToList();
        Assert.Equal(want, probe.updateSeen);
        // Comparing whole lists also requires exactly one physics step in each host step.
        Assert.Equal(want, probe.fixedSeen); // the physics step of the same frame reads the same
    }

    [Fact]
    public void A_key_pressed_in_the_middle_of_a_frame_shows_in_the_next_one_and_any_key_covers_mouse_buttons()
    {
        using var h = new TestHost();
        h.Step();
        // The press comes after the step has taken its input, so reads made straight afterwards
        // must still show the old state.
        h.Host.Run(() =>
        {
            h.Engine.Input().Press(KeyCode.Escape);
            Assert.False(Engine.Input.GetKey(KeyCode.Escape));
            Assert.False(Engine.Input.anyKey);
        });
        h.Step();
        h.Host.Run(() =>
        {
            Assert.True(Engine.Input.GetKeyDown(KeyCode.Escape));
            Assert.True(Engine.Input.anyKeyDown);
        });
        var input = h.Engine.Input();
        input.Release(KeyCode.Escape);
        // A click is a press and a release in one call. As with a key tap, the button reads down
        // in this step and up in the next.
        input.Click(new Vector2(10, 20));
        h.Step();
        h.Host.Run(() =>
        {
            Assert.True(Engine.Input.GetKeyUp(KeyCode.Escape));
            Assert.True(Engine.Input.GetMouseButtonDown(0));
            // Mouse button 0 can also be read as a key code, which is how anyKey comes to cover
            // it.
            Assert.True(Engine.Input.GetKey(KeyCode.Mouse0));
            Assert.True(Engine.Input.anyKey);
            Assert.Equal(new Vector3(10, 20, 0), Engine.Input.mousePosition);
        });
        h.Step();
        h.Host.Run(() =>
        {
            Assert.True(Engine.Input.GetMouseButtonUp(0));
            // On the frame of the release the button no longer counts as held, and Escape was let
            // go a frame earlier.
            Assert.False(Engine.Input.anyKey);
        });
    }

    /// <summary>
    /// Each row gives the held keys and the expected horizontal and vertical values. Opposites
    /// cancel across the two key sets as well, as with A and the right arrow, and W with D gives a
    /// full 1 on both axes, not a diagonal scaled to length 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.RightArrow }, 1f, 0f)]
    [InlineData(new[] { KeyCode.D }, 1f, 0f)]
    [InlineData(new[] { KeyCode.LeftArrow }, -1f, 0f)]
    [InlineData(new[] { KeyCode.A }, -1f, 0f)]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.RightArrow }, 0f, 0f)]
    [InlineData(new[] { KeyCode.A, KeyCode.RightArrow }, 0f, 0f)]
    [InlineData(new[] { KeyCode.UpArrow }, 0f, 1f)]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.S }, 0f, -1f)]
    [InlineData(new[] { KeyCode.UpArrow, KeyCode.DownArrow }, 0f, 0f)]
    [InlineData(new[] { KeyCode.W, KeyCode.D }, 1f, 1f)]
    [InlineData(new[] { KeyCode.Space }, 0f, 0f)]
    public void Raw_axes_come_from_the_arrow_and_wasd_keys_and_opposite_keys_cancel(KeyCode[] held, float horizontal, float vertical)
    {
        using var h = new TestHost();
        foreach (var k in held) h.Engine.Input().Press(k);
        h.Step();
        h.Host.Run(() =>
        {
            Assert.Equal(horizontal, Engine.Input.GetAxisRaw("Horizontal"));
            Assert.Equal(vertical, Engine.Input.GetAxisRaw("Vertical"));
        });
    }

    [Fact]
    public void The_smoothed_axis_follows_the_keys_at_a_fixed_rate_and_drops_to_zero_on_reversal()
    {
        using var h = new TestHost();
        var input = h.Engine.Input();
        input.Press(KeyCode.RightArrow);
        h.Step(5);
        // Each step adds 0.02 times the sensitivity, so five steps give five times that. The
        // comparison is to four decimals because the sum is built up in floats.
        h.Host.Run(() => Assert.Equal(5 * 0.02f * InputState.AxisSensitivity, Engine.Input.GetAxis("Horizontal"), 4));
        h.Step(30);
        // By now the axis has reached its limit and is compared without a tolerance, so it must
        // stop at exactly 1.
        h.Host.Run(() => Assert.Equal(1f, Engine.Input.GetAxis("Horizontal")));
        input.Release(KeyCode.RightArrow);
        input.Press(KeyCode.LeftArrow);
        h.Step();
        // One step after the reversal the value is a single step below zero. Easing back from 1
        // would still leave it positive here.
        h.Host.Run(() => Assert.Equal(-0.02f * InputState.AxisSensitivity, Engine.Input.GetAxis("Horizontal"), 4));
    }

    [Fact]
    public void An_axis_that_is_not_set_up_reads_zero_and_is_reported_once()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            Assert.Equal(0f, Engine.Input.GetAxis("Mouse Wheel"));
            Assert.Equal(0f, Engine.Input.GetAxisRaw("Mouse Wheel"));
        });
        // Both reads together may leave only one entry that names the axis.
        Assert.Single(h.Log.Entries, e => e.Message.Contains("Mouse Wheel", StringComparison.Ordinal));
    }

    /// <summary>
    /// Steps one frame and returns its touches, checking on the way that touches, touchCount and
    /// GetTouch agree. A call uses up a frame, so the tests also call it just to move past one.
    /// </summary>
    private static Touch[] Frame(TestHost h)
    {
        Touch[] seen = [];
        h.Step();
        h.Host.Run(() =>
        {
            seen = Engine.Input.touches;
            Assert.Equal(seen.Length, Engine.Input.touchCount);
            for (var i = 0; i < seen.Length; i++) Assert.Equal(seen[i], Engine.Input.GetTouch(i));
        });
        return seen;
    }

    [Fact]
    public void A_drag_reports_began_moved_stationary_and_ended_with_deltas()
    {
        using var h = new TestHost();
        var input = h.Engine.Input();
        input.TouchDown(3, new Vector2(100, 100));
        var t = Frame(h);
        // A new touch has no earlier position, so its delta is zero.
        Assert.Equal((3, TouchPhase.Began, new Vector2(100, 100), Vector2.zero), (t[0].fingerId, t[0].phase, t[0].position, t[0].deltaPosition));
        input.TouchMove(3, new Vector2(110, 95));
        t = Frame(h);
        // The delta is the change since the last frame: 110 - 100 = 10 and 95 - 100 = -5.
        Assert.Equal((TouchPhase.Moved, new Vector2(10, -5)), (t[0].phase, t[0].deltaPosition));
        t = Frame(h);
        Assert.Equal((TouchPhase.Stationary, Vector2.zero), (t[0].phase, t[0].deltaPosition));
        // The move and the lift fall between the same two frames. The Ended touch must carry the
        // last position and its delta, 120 - 110 = 10, or the final bit of the drag would be lost.
        input.TouchMove(3, new Vector2(120, 95));
        input.TouchUp(3);
        t = Frame(h);
        Assert.Equal((TouchPhase.Ended, new Vector2(120, 95), new Vector2(10, 0)), (t[0].phase, t[0].position, t[0].deltaPosition));
        // An ended touch is reported for one frame and then leaves the list.
        Assert.Empty(Frame(h));
    }

    [Fact]
    public void Taps_span_two_frames_count_up_when_quick_and_near_and_several_fingers_keep_their_order()
    {
        using var h = new TestHost();
        var input = h.Engine.Input();
        input.Tap(new Vector2(50, 50));
        Assert.Equal(TouchPhase.Began, Frame(h)[0].phase);
        Assert.Equal(TouchPhase.Ended, Frame(h)[0].phase);
        // This tap is 5 and 2 units away from the first and starts on the very next frame, so it
        // counts as the second of a series.
        input.Tap(new Vector2(55, 52));
        var second = Frame(h)[0];
        Assert.Equal((TouchPhase.Began, 2), (second.phase, second.tapCount));
        // Moves past the Ended frame of the second tap, so the wait below starts with no finger
        // down.
        Frame(h);
        h.Step(30); // too late for a third tap in the series
        input.Tap(new Vector2(55, 52));
        Assert.Equal(1, Frame(h)[0].tapCount);
        Frame(h);

        input.TouchDown(7, new Vector2(1, 1));
        input.TouchDown(2, new Vector2(2, 2));
        var two = Frame(h);
        // The order is that of touching down, not of the finger ids.
        Assert.Equal([7, 2], two.Select(x => x.fingerId));
        input.TouchCancel(7);
        two = Frame(h);
        Assert.Equal([(7, TouchPhase.Canceled), (2, TouchPhase.Stationary)], two.Select(x => (x.fingerId, x.phase)));
        // A cancelled finger is also reported once, as Canceled, and is gone a frame later.
        Assert.Equal([2], Frame(h).Select(x => x.fingerId));
    }

    [Fact]
    public void Acceleration_and_gyroscope_attitude_are_read_as_the_host_set_them()
    {
        using var h = new TestHost();
        var input = h.Engine.Input();
        input.SetAcceleration(new Vector3(0.25f, -0.5f, -0.8f));
        // The arguments are pitch, heading and roll, in that order, as the reads below show.
        input.SetGyroAngles(25f, 30f, 5f);
        h.Step();
        h.Host.Run(() =>
        {
            Assert.Equal(new Vector3(0.25f, -0.5f, -0.8f), Engine.Input.acceleration);
            Assert.Equal(Quaternion.identity, Engine.Input.gyro.attitude); // switched off
            // Switching on takes effect at once: the angles set before the step can be read
            // without another one.
            Engine.Input.gyro.enabled = true;
            Assert.Equal(25f, Engine.Input.gyro.pitch, 3);
            Assert.Equal(5f, Engine.Input.gyro.roll, 3);
            Assert.Equal(30f, Engine.Input.gyro.heading, 3);
        });
        input.SetGyroAngles(-20f, 0f, 190f); // roll past half a turn reads as negative
        h.Step();
        h.Host.Run(() =>
        {
            Assert.Equal(-20f, Engine.Input.gyro.pitch, 3);
            // 190 - 360 = -170.
            Assert.Equal(-170f, Engine.Input.gyro.roll, 3);
        });
    }

    [Fact]
    public void The_gyroscope_component_follows_the_device_while_auto_update_is_on_and_can_be_re_zeroed()
    {
        using var h = new TestHost();
        var input = h.Engine.Input();
        input.SetGyroAngles(12f, 40f, -3f);
        var gyro = new GameObject("Gyro").AddComponent<GyroscopeInput>();
        h.Step();
        h.Host.Run(() =>
        {
            Assert.Equal(0f, gyro.pitch); // off: nothing read yet
            // Turning this on also switches on the device gyroscope and fills in the angles
            // without a further step.
            gyro.autoUpdate = true;
            Assert.True(Engine.Input.gyro.enabled);
            Assert.Equal(12f, gyro.pitch, 3);
            Assert.Equal(-3f, gyro.roll, 3);
            // Assigning 0 makes the present device angle the new zero: 12 for pitch and 40 for
            // heading. After the device moves to 22 and 50, both read 10.
            gyro.pitch = 0f;
            gyro.heading = 0f;
            Assert.Equal(0f, gyro.pitch, 3);
            Assert.Equal(0f, gyro.heading, 3);
        });
        input.SetGyroAngles(22f, 50f, -3f);
        h.Step();
        h.Host.Run(() =>
        {
            Assert.Equal(10f, gyro.pitch, 3);
            Assert.Equal(10f, gyro.heading, 3);
            gyro.autoUpdate = false;
        });
        input.SetGyroAngles(0f, 0f, 0f);
        h.Step();
        // Following the device would give 0 - 12 = -12 here.
        h.Host.Run(() => Assert.Equal(10f, gyro.pitch, 3)); // held while off
    }
}
