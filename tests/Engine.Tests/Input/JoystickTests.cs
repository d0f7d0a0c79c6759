/*
 * Checks on-screen joysticks from both ends: the host holds and releases a stick by its game
 * object's name, and game code reads it through Joysticks by axis or stick name, or listens to
 * onMove. The host's hold is kept apart from the component's enabled state, and much of what is
 * tested is how the two combine. A change from the host is followed by a step before it is
 * checked. The last test reads every kind of input from one component, Pilot, and measures
 * allocations over many frames.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Input;

public class JoystickTests
{
    /// <summary>
    /// The object's name is what SetJoystick and IsActive look for, so two sticks in one test need
    /// different names. They need different axis names too if their axes are to be told apart.
    /// </summary>
    private static VirtualJoystick MakeStick(string name, string xName = "Horizontal", string yName = "Vertical")
    {
        var j = new GameObject(name).AddComponent<VirtualJoystick>();
        j.xAxis.axisName = xName;
        j.yAxis.axisName = yName;
        return j;
    }

    [Fact]
    public void Axes_and_activity_are_read_by_name_across_enabled_joysticks()
    {
        using var h = new TestHost();
        var move = MakeStick("MoveStick");
        var aim = MakeStick("AimStick", "AimX", "AimY");
        var input = h.Engine.Input();
        input.SetJoystick("MoveStick", new Vector2(0.5f, -1f));
        input.SetJoystick("AimStick", new Vector2(-0.25f, 2f)); // clamped to the stick's range
        h.Step();
        h.Host.Run(() =>
        {
            Assert.Equal(0.5f, Joysticks.GetAxis("Horizontal"));
            Assert.Equal(-1f, Joysticks.GetAxis("Vertical"));
            Assert.Equal(-0.25f, Joysticks.GetAxis("AimX"));
            Assert.Equal(1f, Joysticks.GetAxis("AimY"));
            // An unknown axis name reads 0 and an unknown stick reads as inactive; neither throws.
            Assert.Equal(0f, Joysticks.GetAxis("Nothing"));
            Assert.True(Joysticks.IsActive("MoveStick"));
            Assert.False(Joysticks.IsActive("Nothing"));
            Assert.Same(aim, Joysticks.Find("AimStick"));
            Assert.Equal(2, Joysticks.all.Count);
        });

        move.enabled = false;
        input.ReleaseJoystick("AimStick");
        h.Step();
        h.Host.Run(() =>
        {
            Assert.Equal(0f, Joysticks.GetAxis("Vertical")); // disabled: reads 0 although still held by the host
            Assert.False(Joysticks.IsActive("MoveStick"));
            Assert.False(Joysticks.IsActive("AimStick"));
            Assert.Equal(0f, aim.yAxis.axisValue);
        });

        // The host has not set the stick again. Its hold outlasted the time the component was
        // disabled, so the old -1 comes back.
        move.enabled = true;
        h.Step();
        h.Host.Run(() => Assert.Equal(-1f, Joysticks.GetAxis("Vertical")));

        Object.Destroy(move.gameObject);
        // The destroyed stick is looked for after a step, when it must be gone from the list and
        // its axis read 0.
        h.Step();
        h.Host.Run(() =>
        {
            Assert.Equal(1, Joysticks.all.Count);
            Assert.Equal(0f, Joysticks.GetAxis("Vertical"));
        });
    }

    [Fact]
    public void The_move_event_fires_once_per_frame_while_the_stick_is_held_off_centre_and_enabled()
    {
        using var h = new TestHost();
        var stick = MakeStick("Joystick");
        var moves = new List<Vector2>();
        var input = h.Engine.Input();
        // The throwing listener is added first, so the second one is reached only if a fault does
        // not end the event. Each of the three frames must log the fault once.
        stick.onMove.AddListener(_ => throw new InvalidOperationException("listener fault"));
        stick.onMove.AddListener(moves.Add);

        input.SetJoystick("Joystick", new Vector2(0.3f, 0.4f));
        h.Step(3);
        // The stick was set once and then held, yet the event repeats in each frame with the same
        // value.
        Assert.Equal([new Vector2(0.3f, 0.4f), new Vector2(0.3f, 0.4f), new Vector2(0.3f, 0.4f)], moves);
        Assert.Equal(3, h.Log.Entries.Count(e => e.Message.Contains("listener fault", StringComparison.Ordinal)));

        input.SetJoystick("Joystick", Vector2.zero); // touched but centred: no move
        h.Step(2);
        h.Host.Run(() => Assert.True(Joysticks.IsActive("Joystick")));
        Assert.Equal(3, moves.Count);

        input.SetJoystick("Joystick", new Vector2(-1f, 0f));
        // The stick is disabled before the step, so the new position raises no event in these two
        // frames. The two after it is enabled again bring the count from 3 to 5.
        stick.enabled = false;
        h.Step(2);
        Assert.Equal(3, moves.Count);
        stick.enabled = true;
        h.Step(2);
        Assert.Equal(5, moves.Count);

        input.ReleaseJoystick("Joystick");
        h.Step(2);
        Assert.Equal(5, moves.Count);

        // An inactive game object silences the event just as a disabled component does.
        stick.gameObject.SetActive(false);
        input.SetJoystick("Joystick", new Vector2(1f, 1f));
        h.Step(2);
        Assert.Equal(5, moves.Count);
    }

    [Fact]
    public void Its_widget_is_drawn_only_while_the_joystick_is_enabled_and_visible()
    {
        using var h = new TestHost();
        var go = new GameObject("Joystick", typeof(RectTransform));
        var widget = go.AddComponent<Image>();
        var stick = go.AddComponent<VirtualJoystick>();
        // The widget's state is noted after each change with no step between, so it must follow
        // the setters at once.
        var shown = new List<bool> { widget.enabled };
        stick.enabled = false;
        shown.Add(widget.enabled);
        stick.enabled = true;
        shown.Add(widget.enabled);
        stick.visible = false;
        shown.Add(widget.enabled);
        stick.enabled = false;
        // Enabling the stick again must not bring the widget back while visible is false; both
        // have to be true.
        stick.enabled = true;
        shown.Add(widget.enabled);
        stick.visible = true;
        shown.Add(widget.enabled);
        Assert.Equal([true, false, true, false, false, true], shown);
    }

    /// <summary>
    /// Reads input in the callbacks and adds it to sum, which the test does not check. moves counts
    /// the calls of onMove.
    /// </summary>
    private sealed class Pilot : Behaviour
    {
        public float sum;
        public int moves;

        public void OnMove(Vector2 v)
        {
            moves++;
            sum += v.x;
        }

        protected override void FixedUpdate()
        {
            if (Engine.Input.GetKey(KeyCode.UpArrow) || Engine.Input.GetKey(KeyCode.W)) sum += 1f;
            if (Engine.Input.GetKeyDown(KeyCode.Escape)) sum -= 1f;
            sum += Engine.Input.acceleration.x + Engine.Input.gyro.pitch;
        }

        protected override void Update()
        {
            sum += Engine.Input.GetAxis("Horizontal") + Engine.Input.GetAxisRaw("Vertical") + Joysticks.GetAxis("Vertical");
            if (Joysticks.IsActive("Joystick")) sum += 1f;
            for (var i = 0; i < Engine.Input.touchCount; i++) sum += Engine.Input.GetTouch(i).position.x;
        }
    }

    [Fact]
    public void Reading_keys_axes_touches_tilt_and_a_held_joystick_allocates_nothing_per_frame()
    {
        using var h = new TestHost();
        var stick = MakeStick("Joystick");
        var pilot = new GameObject("pilot").AddComponent<Pilot>();
        stick.onMove.AddListener(pilot.OnMove);
        var input = h.Engine.Input();
        input.Press(KeyCode.UpArrow);
        input.Press(KeyCode.RightArrow);
        input.TouchDown(0, new Vector2(5, 5));
        input.SetJoystick("Joystick", new Vector2(0.5f, 0.5f));
        input.SetAcceleration(new Vector3(0.1f, 0.2f, -0.9f));
        h.Host.Run(() => Engine.Input.gyro.enabled = true);
        // These frames run before measuring starts, so that one-time costs such as first calls and
        // growing lists are not counted.
        h.Step(1000);
        var frames = StepAllocations.Of(10_000, i =>
        {
            // The touch moves on each step and Escape goes down and up once every 50, so changing
            // input is measured too, not only held input.
            input.TouchMove(0, new Vector2(i % 100, 5));
            if (i % 50 == 0) input.Press(KeyCode.Escape);
            if (i % 50 == 1) input.Release(KeyCode.Escape);
            h.Step();
        });
        Assert.Null(frames.Fault);
        // One move per frame: 1,000 before measuring and 10,000 during it.
        Assert.Equal(11_000, pilot.moves);
    }
}
