/*
 * Checks three controls that publish toggle changes as R3 streams: an on/off switch, a left/right
 * pair and a row of toggles. Each test creates its toggles first, passes them to the control
 * through Control, subscribes, and then drives it with SetState or a pointer click. Subscribers
 * write to the shared _seen list, so its content and order show which streams published. Pictures
 * and label colours are checked next to it, because they must follow the state even where no event
 * is due.
 */
using Engine;
using R3;
using TorvaneGames.UI;

namespace Sdk.Tests.Widgets;

public sealed class StreamToggleTests : IDisposable
{
    private static readonly Color Select = Color.yellow;
    private static readonly Color Deselect = Color.gray;
    private readonly TestHost _host = TestHost.Sdk();
    private readonly List<string> _seen = new();

    public void Dispose() => _host.Dispose();

    private static Toggle Toggle(Component parent, string name, float x, bool on, ToggleGroup? group = null)
    {
        var t = CanvasFixture.Widget<Toggle>(name, parent, x, 0, 100, 100);
        // The group comes first, so a toggle that starts on is already tied to it when isOn is
        // set.
        t.group = group;
        t.isOn = on;
        return t;
    }

    /// <summary>Adds a control to an inactive object, lets the editor set its fields, then wakes it.</summary>
    private static T Control<T>(Component parent, Action<T> fields)
        where T : Behaviour
    {
        var go = CanvasFixture.Rect(typeof(T).Name, parent, 0, 200, 10, 10).gameObject;
        go.SetActive(false);
        var c = go.AddComponent<T>();
        fields(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// A click lands by position, so the toggles in a test must not overlap.
    /// </summary>
    private void Click(Component c) => _host.Run(() => UiTestInput.ClickAt(CanvasFixture.Centre(c)));

    [Fact]
    public void A_switch_passes_on_only_the_changes_after_a_subscription_and_swaps_its_pictures()
    {
        var (sw, toggle, onImage, offImage) = _host.Run(() =>
        {
            var canvas = CanvasFixture.Screen();
            var t = Toggle(canvas, "Switch", 0, false);
            var on = CanvasFixture.Rect("On", canvas, 300, 0, 10, 10).gameObject.AddComponent<Image>();
            var off = CanvasFixture.Rect("Off", canvas, 320, 0, 10, 10).gameObject.AddComponent<Image>();
            var s = Control<ToggleSwitchType>(canvas, c => c.Set("_toggle", t).Set("_onImage", on).Set("_offImage", off));
            // The second handler runs when the stream completes, which is how the end of the
            // control's life is seen.
            s.ToggleStateObservable.Subscribe(v => _seen.Add(v ? "on" : "off"), _ => _seen.Add("done"));
            return (s, t, on, off);
        });
        // Subscribing does not replay the current state, yet the pictures already match it.
        Assert.Empty(_seen);
        Assert.False(onImage.enabled);
        Assert.True(offImage.enabled);

        Click(toggle);
        Assert.Equal(new[] { "on" }, _seen);
        Assert.True(onImage.enabled);
        Assert.False(offImage.enabled);
        Assert.Same(onImage, toggle.targetGraphic);

        _host.Run(() =>
        {
            // The picture is spoiled by hand: setting the state it already has must repaint it
            // without publishing again.
            onImage.enabled = false;
            sw.SetState(true);
        });
        Assert.True(onImage.enabled);
        Assert.Equal(new[] { "on" }, _seen);

        _host.Run(() => Object.Destroy(sw.gameObject));
        // Destroy takes effect at the end of the frame, so a step is needed before the completion
        // can be checked.
        _host.Step();
        Assert.Equal("done", _seen[^1]);
    }

    [Fact]
    public void A_two_sided_selector_publishes_both_sides_once_per_real_change()
    {
        var (two, leftLabel, rightLabel) = _host.Run(() =>
        {
            var canvas = CanvasFixture.Screen();
            var group = CanvasFixture.Rect("Group", canvas, 0, 0, 1, 1).gameObject.AddComponent<ToggleGroup>();
            var l = Toggle(canvas, "Left", 0, true, group);
            var r = Toggle(canvas, "Right", 110, false, group);
            var ll = CanvasFixture.Label("LeftLabel", l);
            var rl = CanvasFixture.Label("RightLabel", r);
            var c = Control<ToggleTwoButtonType>(canvas, c => c.Set("_leftToggle", l).Set("_leftToggleLabel", ll).Set("_rightToggle", r)
                .Set("_rightToggleLabel", rl).Set("_selectTextColor", Select).Set("_deselectTextColor", Deselect));
            c.LeftToggleStateObservable.Subscribe(v => _seen.Add("left:" + v));
            c.RightToggleStateObservable.Subscribe(v => _seen.Add("right:" + v));
            return (c, ll, rl);
        });
        Assert.Equal(Select, leftLabel.color);
        Assert.Equal(Deselect, rightLabel.color);
        Assert.Empty(_seen);

        _host.Run(() => two.SetState(ToggleTwoButtonType.ToggleSide.right));
        // One call changes both toggles, and the side going off publishes before the side going
        // on.
        Assert.Equal(new[] { "left:False", "right:True" }, _seen);
        Assert.Equal(Deselect, leftLabel.color);
        Assert.Equal(Select, rightLabel.color);

        // Neither the side already selected nor a value outside the enum may publish anything, so
        // the count stays at two.
        _host.Run(() => two.SetState(ToggleTwoButtonType.ToggleSide.right));
        _host.Run(() => two.SetState((ToggleTwoButtonType.ToggleSide)7));
        Assert.Equal(2, _seen.Count);
    }

    private (ToggleArray array, Toggle[] toggles, Text[] labels) Row(int count, int on)
        => _host.Run(() =>
        {
            var canvas = CanvasFixture.Screen();
            var toggles = new Toggle[count];
            var labels = new Text[count];
            for (var i = 0; i < count; i++)
            {
                // Each toggle is 100 wide and they stand 110 apart, so a click hits one only. No
                // ToggleGroup is passed to them.
                toggles[i] = Toggle(canvas, "T" + i, i * 110, i == on);
                labels[i] = CanvasFixture.Label("L" + i, toggles[i]);
            }
            // ToArray hands the control arrays of its own, separate from the ones returned to the
            // test.
            var a = Control<ToggleArray>(canvas, c => c.Set("_toggleArr", toggles.Cast<Toggle?>().ToArray()).Set("_toggleTextArr", labels.Cast<Text?>().ToArray())
                .Set("_selectTextColor", Select).Set("_deselectTextColor", Deselect));
            return (a, toggles, labels);
        });

    [Fact]
    public void A_row_selects_one_toggle_and_each_stream_whose_toggle_changed_publishes_once()
    {
        var (array, _, labels) = Row(5, on: 0);
        Assert.Equal(Select, labels[0].color);
        _host.Run(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                // The lambdas would share the loop variable and all log 5 without this copy.
                var index = i;
                array.ToggleStateObservable(i)!.Subscribe(v => _seen.Add(index + ":" + v));
            }
            array.SetState(2);
        });
        // Moving from 0 to 2 changes two toggles; the streams of 1, 3 and 4 stay silent.
        Assert.Equal(new[] { "0:False", "2:True" }, _seen);
        Assert.Equal(new[] { Deselect, Deselect, Select, Deselect, Deselect }, labels.Select(l => l.color));
    }

    [Fact]
    public void After_the_row_was_disabled_its_labels_still_follow_but_no_stream_delivers()
    {
        var (array, toggles, labels) = Row(3, on: 0);
        _host.Run(() => array.ToggleStateObservable(1)!.Subscribe(v => _seen.Add("1:" + v)));
        _host.Run(() =>
        {
            // Enabling the row again revives neither the old subscription nor a later one, though
            // the labels go on following clicks.
            array.gameObject.SetActive(false);
            array.gameObject.SetActive(true);
        });
        Assert.Empty(_seen);
        Click(toggles[1]);
        Assert.True(toggles[1].isOn);
        Assert.Equal(Select, labels[1].color);
        Assert.Empty(_seen);
        _host.Run(() => array.ToggleStateObservable(1)!.Subscribe(v => _seen.Add("late:" + v)));
        Assert.Empty(_seen);
        // Destroying the row after its streams have stopped delivering must not raise an
        // exception.
        _host.Run(() => Object.Destroy(array.gameObject));
        _host.Step();
        Assert.Empty(_host.Lines(LogType.Exception));
    }

    [Fact]
    public void One_action_for_the_whole_row_replaces_the_earlier_subscribers_and_hears_every_later_change()
    {
        var (array, toggles, _) = Row(3, on: 0);
        var heard = new List<string>();
        _host.Run(() =>
        {
            array.ToggleStateObservable(1)!.Subscribe(v => _seen.Add("old:" + v));
            // This handler takes over from the per-toggle subscriber above, so _seen stays empty
            // through both clicks.
            array.SetSubscribeEventAsIndex((v, i) => heard.Add(i + ":" + v));
        });
        Click(toggles[1]);
        Click(toggles[0]);
        Assert.Empty(_seen);
        Assert.Equal(new[] { "1:True", "0:False" }, heard);

        _host.Run(() =>
        {
            array.SetSubscribeEvent(v => heard.Add("any:" + v));
            // Texts go to the labels by index, so toggle 2 gets C.
            array.SetContentText(new[] { "A", "B", "C" });
        });
        Click(toggles[2]);
        Assert.Equal("any:True", heard[^1]);
        Assert.Equal("C", toggles[2].GetComponentInChildren<Text>()!.text);
    }
}
