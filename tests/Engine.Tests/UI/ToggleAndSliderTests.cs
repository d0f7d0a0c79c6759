/*
 * Checks toggles, toggle groups and sliders by driving them through a TestHost. The group tests
 * share Build, which makes a row of toggles inside a Host.Run callback, steps one frame so the
 * group settles, and empties the event list; a test then clicks or sets members and compares
 * States and Events. The checkmark and slider tests build their own scenes. In Build the listeners
 * go on before the settling frame and the clearing comes after it.
 */
using Engine;

namespace Engine.Tests.UI;

public class ToggleTests
{
    /// <summary>
    /// Group and Toggles stay null until Build's callback fills them. The toggles share one Events
    /// list, so its order is the order in which the notifications came.
    /// </summary>
    private sealed class Fixture
    {
        public readonly List<string> Events = new();
        public ToggleGroup Group = null!;
        public Toggle[] Toggles = null!;
    }

    /// <summary>
    /// Lays out one 100 × 100 toggle per entry of on, side by side, so toggle i covers x from i *
    /// 100 to i * 100 + 100 and a click at i * 100 + 50 lands in its middle.
    /// </summary>
    private static Fixture Build(TestHost h, bool allowSwitchOff, params bool[] on)
    {
        var f = new Fixture();
        h.Host.Run(() =>
        {
            CanvasFixture.EventSystem();
            var canvas = CanvasFixture.Canvas();
            f.Group = new GameObject("group").AddComponent<ToggleGroup>();
            f.Group.allowSwitchOff = allowSwitchOff;
            f.Toggles = new Toggle[on.Length];
            for (var i = 0; i < on.Length; i++)
            {
                var t = CanvasFixture.Image("t" + i, canvas, i * 100, 0, 100, 100).gameObject.AddComponent<Toggle>();
                // Set before the toggle joins the group, so the group does not react to this call
                // and switch other members off.
                t.SetIsOnWithoutNotify(on[i]);
                t.group = f.Group;
                var name = t.name;
                t.onValueChanged.AddListener(v => f.Events.Add(name + "=" + (v ? "on" : "off")));
                f.Toggles[i] = t;
            }
        });
        h.Step(); // the group's start settles its state
        // The listeners are already attached during that step, so anything the settling raised is
        // dropped here.
        f.Events.Clear();
        return f;
    }

    private static string States(Fixture f) => string.Concat(f.Toggles.Select(t => t.isOn ? "1" : "0"));

    /// <summary>
    /// Row one clicks (250, 50): t2 goes on and t1 off, and the off event comes before the on
    /// event. Rows two and three click the member that is on; allowSwitchOff decides whether it
    /// stays on or the group ends up empty.
    /// </summary>
    [Theory]
    [InlineData(false, "010", 2, "001", "t1=off t2=on")]
    [InlineData(false, "010", 1, "010", "t1=on")] // the only member that is on stays on, and says so
    [InlineData(true, "010", 1, "000", "t1=off")]
    [InlineData(true, "000", 0, "100", "t0=on")]
    public void Clicking_a_member_switches_the_group(bool allowSwitchOff, string start, int clicked, string after, string events)
    {
        using var h = new TestHost();
        var f = Build(h, allowSwitchOff, start.Select(c => c == '1').ToArray());
        // Each starting string is already valid for its allowSwitchOff, so the settling step must
        // leave it alone; otherwise the click would be tested from another state.
        Assert.Equal(start, States(f));
        h.Host.ClickAt(new Vector2(clicked * 100 + 50, 50));
        Assert.Equal(after, States(f));
        Assert.Equal(events, string.Join(' ', f.Events));
    }

    /// <summary>
    /// Without allowSwitchOff an empty group gets its first member switched on. With it, "000" may
    /// stand, but two members on are still cut down to the first.
    /// </summary>
    [Theory]
    [InlineData(false, "000", "100")]
    [InlineData(false, "011", "010")] // only the first that is on stays on
    [InlineData(true, "000", "000")]
    [InlineData(true, "101", "100")]
    public void A_group_settles_to_a_valid_state_when_it_is_enabled(bool allowSwitchOff, string start, string settled)
    {
        using var h = new TestHost();
        var f = Build(h, allowSwitchOff, false, false, false);
        h.Host.Run(() =>
        {
            // While the group is inactive its members change without it stepping in.
            f.Group.gameObject.SetActive(false);
            for (var i = 0; i < start.Length; i++) f.Toggles[i].SetIsOnWithoutNotify(start[i] == '1');
            Assert.Equal(start, States(f));
            f.Group.gameObject.SetActive(true);
        });
        Assert.Equal(settled, States(f));
    }

    [Fact]
    public void SetIsOnWithoutNotify_switches_the_others_off_silently_and_SetAllTogglesOff_empties_the_group()
    {
        using var h = new TestHost();
        var f = Build(h, false, true, false, false);
        h.Host.Run(() => f.Toggles[2].SetIsOnWithoutNotify(true));
        Assert.Equal("001", States(f));
        Assert.Empty(f.Events);
        Assert.Same(f.Toggles[2], f.Group.GetFirstActiveToggle());
        Assert.Equal(new[] { f.Toggles[2] }, f.Group.ActiveToggles());

        // This call does notify: t2 was the only member on, so one off event is expected. It
        // leaves the group empty although allowSwitchOff is false.
        h.Host.Run(() => f.Group.SetAllTogglesOff());
        Assert.Equal("000", States(f));
        Assert.False(f.Group.AnyTogglesOn());
        Assert.False(f.Group.allowSwitchOff);
        Assert.Equal("t2=off", string.Join(' ', f.Events));
    }

    [Fact]
    public void A_listener_that_hides_another_member_while_the_group_notifies_does_not_break_the_switch()
    {
        using var h = new TestHost();
        var f = Build(h, false, true, false, false);
        // Turning t0 off hides t2 from inside the group's walk over its members.
        h.Host.Run(() => f.Toggles[0].onValueChanged.AddListener(v =>
        {
            if (!v) f.Toggles[2].gameObject.SetActive(false);
        }));
        h.Host.ClickAt(new Vector2(150, 50));
        Assert.Equal("010", States(f));
        Assert.DoesNotContain(h.Log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void NotifyToggleOn_with_a_toggle_outside_the_group_is_an_argument_error()
    {
        using var h = new TestHost();
        var f = Build(h, false, true);
        h.Host.Run(() =>
        {
            var stranger = new GameObject("stranger", typeof(RectTransform)).AddComponent<Toggle>();
            var e = Assert.Throws<ArgumentException>(() => f.Group.NotifyToggleOn(stranger));
            Assert.Equal($"Toggle {stranger} is not part of ToggleGroup {f.Group}", e.Message);
        });
    }

    [Fact]
    public void The_checkmark_fades_with_the_state_unless_the_transition_is_none()
    {
        using var h = new TestHost();
        Toggle toggle = null!;
        Image check = null!;
        h.Host.Run(() =>
        {
            var canvas = CanvasFixture.Canvas();
            toggle = CanvasFixture.Image("t", canvas, 0, 0, 100, 100).gameObject.AddComponent<Toggle>();
            check = CanvasFixture.Image("check", toggle, 0, 0, 50, 50);
            toggle.graphic = check;
            Assert.Equal(0f, check.tintColor.a);
            toggle.isOn = true;
        });
        // The fade needs frames: alpha is still 0 right after isOn is set and must reach 1 within
        // five steps. With the transition set to None further down, the change happens inside the
        // setter.
        Assert.Equal(0f, check.tintColor.a);
        h.Step(5);
        Assert.Equal(1f, check.tintColor.a);
        h.Host.Run(() =>
        {
            toggle.toggleTransition = Toggle.ToggleTransition.None;
            toggle.isOn = false;
            Assert.Equal(0f, check.tintColor.a);
        });
    }
}

public class SliderTests
{
    /// <summary>
    /// The range is 0 to 10: the test sets maxValue alone, and the -2 row pins the lower end. With
    /// whole numbers 3.4 is stored as 3, and the event carries that 3 and not the input.
    /// </summary>
    [Theory]
    [InlineData(false, 3.3f, 3.3f, true)]
    [InlineData(false, -2f, 0f, true)]
    [InlineData(false, 12f, 10f, true)]
    [InlineData(false, 5f, 5f, false)]
    [InlineData(true, 3.4f, 3f, true)]
    [InlineData(true, 2.5f, 2f, true)] // halves round to even
    [InlineData(true, 3.5f, 4f, true)]
    [InlineData(true, 5.2f, 5f, false)] // rounds back to the current value: no event
    [InlineData(true, 99f, 10f, true)]
    public void Values_are_clamped_and_rounded_and_only_real_changes_are_reported(bool wholeNumbers, float input, float expected, bool reported)
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var slider = CanvasFixture.Rect("s", CanvasFixture.Canvas(), 0, 0, 100, 20).gameObject.AddComponent<Slider>();
            slider.maxValue = 10f;
            slider.wholeNumbers = wholeNumbers;
            slider.SetValueWithoutNotify(5f);
            var events = new List<float>();
            slider.onValueChanged.AddListener(events.Add);
            slider.value = input;
            Assert.Equal(expected, slider.value, 5);
            Assert.Equal(reported ? new[] { expected } : Array.Empty<float>(), events);
        });
    }

    [Fact]
    public void A_narrower_range_clamps_the_value_and_reports_it()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var slider = CanvasFixture.Rect("s", CanvasFixture.Canvas(), 0, 0, 100, 20).gameObject.AddComponent<Slider>();
            slider.maxValue = 100f;
            slider.value = 80f;
            var events = new List<float>();
            slider.onValueChanged.AddListener(events.Add);
            slider.maxValue = 50f;
            Assert.Equal(50f, slider.value);
            // The assignment yields the 0.5 just assigned; its effect shows in the next line,
            // where half of 0 to 50 is 25.
            Assert.Equal(0.5f, slider.normalizedValue = 0.5f);
            Assert.Equal(25f, slider.value);
            // Runs from right to left: maxValue is 50 already, then minValue rises to 50 and lifts
            // the value from 25, which gives the third event.
            slider.minValue = slider.maxValue = 50f;
            Assert.Equal(0f, slider.normalizedValue); // an empty range
            Assert.Equal(new[] { 50f, 25f, 50f }, events);
        });
    }

    [Fact]
    public void Pressing_and_dragging_along_the_track_sets_the_value_at_once_and_moves_the_fill()
    {
        using var h = new TestHost();
        Slider slider = null!;
        RectTransform fill = null!;
        h.Host.Run(() =>
        {
            CanvasFixture.EventSystem();
            var canvas = CanvasFixture.Canvas();
            // The track covers x from 100 to 300, so a press at 150 gives (150 - 100) / 200 =
            // 0.25, 160 gives 0.3, and 400 lies past the end and is held at 1.
            slider = CanvasFixture.Image("s", canvas, 100, 100, 200, 40).gameObject.AddComponent<Slider>();
            var area = CanvasFixture.Rect("fill-area", slider, 0, 0, 200, 40);
            fill = CanvasFixture.Image("fill", area, 0, 0, 0, 40).rectTransform;
            slider.fillRect = fill;
            // So large a threshold keeps the 10-pixel move from counting as a drag; the value must
            // follow it all the same.
            EventSystem.current!.pixelDragThreshold = 100;
            UiTestInput.PointerDown(new Vector2(150, 120));
            Assert.Equal(0.25f, slider.value, 4);
            UiTestInput.MovePointer(new Vector2(160, 120), held: true); // far below the drag threshold
            Assert.Equal(0.3f, slider.value, 4);
            UiTestInput.MovePointer(new Vector2(400, 120), held: true);
            Assert.Equal(1f, slider.value);
            UiTestInput.PointerUp(new Vector2(400, 120));
        });
        Assert.Equal(Vector2.one, fill.anchorMax);
    }
}
