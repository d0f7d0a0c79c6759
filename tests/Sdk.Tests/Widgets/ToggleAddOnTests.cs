/*
 * Tests the add-ons that make colours and object visibility follow a toggle. Each test builds a
 * small canvas inside the shared headless host, wakes the add-on only once it is configured, then
 * checks the state before and after real pointer clicks. Setup and clicks go through the host's
 * Run, while the colours and active flags are read directly afterwards. The wake-up order matters,
 * because several tests assert what the add-on does before the toggle has changed at all.
 */
using Engine;
using TorvaneGames.UI;

namespace Sdk.Tests.Widgets;

public sealed class ToggleAddOnTests : IDisposable
{
    private readonly TestHost _host = TestHost.Sdk();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Goes through the pointer at the component's centre instead of setting isOn, so the toggle
    /// must be hit and flip itself; whatever covers that point would take the click.
    /// </summary>
    private void Click(Component c) => _host.Run(() => UiTestInput.ClickAt(CanvasFixture.Centre(c)));

    /// <summary>A toggle whose object is still asleep, so add-ons on it can be set up before they wake.</summary>
    private static Toggle SleepingToggle(Component parent, string name, float x, bool on)
    {
        var go = CanvasFixture.Rect(name, parent, x, 0, 100, 100).gameObject;
        // Deactivated before any component is added, so nothing wakes until the test activates the
        // object; isOn and the add-on's fields are then already in place.
        go.SetActive(false);
        go.AddComponent<Image>();
        var t = go.AddComponent<Toggle>();
        t.isOn = on;
        return t;
    }

    [Fact]
    public void A_colour_add_on_without_a_graphic_colours_its_own_object_from_the_start_and_on_each_change()
    {
        var (toggle, own) = _host.Run(() =>
        {
            var canvas = CanvasFixture.Screen();
            var t = CanvasFixture.Widget<Toggle>("Toggle", canvas);
            // Switched on before the add-on exists, so the green expected below cannot come from a
            // change event: the add-on has to read the state when it wakes.
            t.isOn = true;
            var label = CanvasFixture.Label("Label", canvas);
            var go = label.gameObject;
            go.SetActive(false);
            var addOn = go.AddComponent<ChangeColorByToggleValue>();
            addOn.targetToggle = t;
            addOn.isOnColor = Color.green;
            addOn.isOffColor = Color.red;
            go.SetActive(true);
            Assert.Same(label, addOn.Graphic);

            // One left without a toggle is tolerated.
            CanvasFixture.Label("Loose", canvas).gameObject.AddComponent<ChangeColorByToggleValue>();
            return (t, label);
        });
        Assert.Equal(Color.green, own.color);
        Click(toggle);
        Assert.Equal(Color.red, own.color);
    }

    [Fact]
    public void A_label_add_on_left_at_its_defaults_keeps_the_label_white()
    {
        var (toggle, label) = _host.Run(() =>
        {
            var canvas = CanvasFixture.Screen();
            var t = SleepingToggle(canvas, "Toggle", 0, false);
            var l = CanvasFixture.Label("Label", t);
            // Red is neither state's expected colour, so white in the first assertion proves that
            // the add-on wrote it at wake-up.
            l.color = Color.red;
            t.gameObject.AddComponent<ToggleConvertLabelColor>().targetGraphic = l;
            t.gameObject.SetActive(true);
            return (t, l);
        });
        Assert.Equal(Color.white, label.color);
        Click(toggle);
        Assert.True(toggle.isOn);
        Assert.Equal(Color.white, label.color);
    }

    [Fact]
    public void A_group_colour_add_on_colours_each_toggle_s_target_graphic_only_from_its_first_change()
    {
        var toggles = _host.Run(() =>
        {
            var canvas = CanvasFixture.Screen();
            var ts = new[] { CanvasFixture.Widget<Toggle>("A", canvas, 0), CanvasFixture.Widget<Toggle>("B", canvas, 110) };
            foreach (var t in ts)
            {
                // Without a transition the toggle applies no state tint of its own, and blue marks
                // a graphic the add-on has not yet touched.
                t.transition = Selectable.Transition.None;
                t.targetGraphic!.color = Color.blue;
            }
            var go = new GameObject("AddOn");
            go.SetActive(false);
            var addOn = go.AddComponent<ToggleGroupConvertLabelColor>();
            // The null sits between the two toggles, so B is only wired up if the add-on skips the
            // gap and carries on.
            addOn.toggle = new Toggle?[] { ts[0], null, ts[1] };
            addOn.onColor = Color.green;
            addOn.offColor = Color.red;
            go.SetActive(true);
            return ts;
        });
        Assert.All(toggles, t => Assert.Equal(Color.blue, t.targetGraphic!.color));
        // Only B is clicked: it turns green while A stays blue, so a change recolours that toggle
        // alone and not the group.
        Click(toggles[1]);
        Assert.Equal(Color.green, toggles[1].targetGraphic!.color);
        Assert.Equal(Color.blue, toggles[0].targetGraphic!.color);
        Click(toggles[1]);
        Assert.Equal(Color.red, toggles[1].targetGraphic!.color);
    }

    [Fact]
    public void The_visibility_add_on_shows_each_list_by_the_state_and_the_on_list_wins_for_an_object_in_both()
    {
        var (toggle, addOn, onOnly, offOnly, both) = _host.Run(() =>
        {
            var canvas = CanvasFixture.Screen();
            var t = SleepingToggle(canvas, "Toggle", 0, false);
            var on = new GameObject("OnOnly");
            var off = new GameObject("OffOnly");
            var b = new GameObject("Both");
            var a = t.gameObject.AddComponent<ToggleActiveObjects>();
            // The object in both lists follows the on list: hidden while the toggle is off,
            // although the off list names it, and shown while it is on.
            a.activeObjAtIsOn = new GameObject?[] { on, null, b };
            a.activeObjAtIsOff = new GameObject?[] { off, b };
            t.gameObject.SetActive(true);
            return (t, a, on, off, b);
        });
        Assert.Equal((false, true, false), (onOnly.activeSelf, offOnly.activeSelf, both.activeSelf));
        Click(toggle);
        Assert.Equal((true, false, true), (onOnly.activeSelf, offOnly.activeSelf, both.activeSelf));
        // Drives the add-on directly with no click, and the lists return to the off arrangement.
        _host.Run(() => addOn.ManuallyActive(false));
        Assert.Equal((false, true, false), (onOnly.activeSelf, offOnly.activeSelf, both.activeSelf));
    }
}
