/*
 * Checks TGToggle and TGToggleGroup: which member stays on, which events are raised and how the on
 * and off pictures change. Group builds a row from a string such as 010, where each character is
 * one toggle, and States turns the row back into such a string for comparison. Each toggle's
 * listener writes to _events, so the tests can check the order as well as the number of
 * notifications. Fades are followed with _host.Step, at 0.025 s a frame.
 */
using Engine;
using TorvaneGames.UI;

namespace Sdk.Tests.Widgets;

public sealed class TGToggleTests : IDisposable
{
    private readonly TestHost _host = new TestHost(frameStep: 0.025f);
    private readonly List<string> _events = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A group with one toggle per entry of <paramref name="states"/> ('1' on, '0' off), laid out in a row.</summary>
    private (TGToggleGroup group, TGToggle[] toggles) Group(string states, bool allowSwitchOff = false)
    {
        var result = _host.Run(() =>
        {
            var canvas = CanvasFixture.Screen();
            var groupObject = CanvasFixture.Rect("Group", canvas, 0, 0, 400, 100).gameObject;
            // Kept inactive while members are added, so the group wakes with all of them present
            // and its rules do not act on a half-built row.
            groupObject.SetActive(false);
            var group = groupObject.AddComponent<TGToggleGroup>();
            group.allowSwitchOff = allowSwitchOff;
            var toggles = new TGToggle[states.Length];
            for (var i = 0; i < states.Length; i++) toggles[i] = Toggle("T" + i, group, i * 110, states[i] == '1');
            groupObject.SetActive(true);
            return (group, toggles);
        });
        _host.Step();
        return result;
    }

    private TGToggle Toggle(string name, Component parent, float x, bool on, TGToggleGroup? group = null)
    {
        var go = CanvasFixture.Rect(name, parent, x, 0, 100, 100).gameObject;
        go.AddComponent<Image>();
        var t = go.AddComponent<TGToggle>();
        t.onGroup = CanvasFixture.Rect("On", t, 0, 0, 10, 10).gameObject.AddComponent<CanvasGroup>();
        t.offGroup = CanvasFixture.Rect("Off", t, 0, 0, 10, 10).gameObject.AddComponent<CanvasGroup>();
        // Without an explicit group a toggle joins its parent if that is a TGToggleGroup; under
        // another parent it has none.
        t.Set("m_Group", group != null ? group : parent as TGToggleGroup);
        // The field is written directly instead of through isOn, so the starting state raises no
        // event.
        t.Set("m_IsOn", on);
        t.onValueChanged.AddListener(v => _events.Add(name + ":" + (v ? "on" : "off")));
        return t;
    }

    private void Click(TGToggle t) => _host.Run(() => UiTestInput.ClickAt(CanvasFixture.Centre(t)));

    private static string States(TGToggle[] toggles) => string.Concat(toggles.Select(t => t.isOn ? '1' : '0'));

    [Fact]
    public void Clicking_a_member_turns_the_one_that_was_on_off_first_and_the_last_one_on_stays_on()
    {
        var (_, toggles) = Group("010");
        Click(toggles[2]);
        Assert.Equal("001", States(toggles));
        Assert.Equal(new[] { "T1:off", "T2:on" }, _events);

        _events.Clear();
        Click(toggles[2]);
        Assert.Equal("001", States(toggles));
        // The last toggle on cannot be switched off, but the click still raises its on event
        // again.
        Assert.Equal(new[] { "T2:on" }, _events);
    }

    [Fact]
    public void Setting_a_member_without_notifying_turns_the_others_off_without_any_event()
    {
        var (_, toggles) = Group("100");
        _host.Run(() => toggles[1].SetIsOnWithoutNotify(true));
        Assert.Equal("010", States(toggles));
        Assert.Empty(_events);
    }

    /// <summary>
    /// With none on, the first member is switched on; with several, the first that is on wins: 011
    /// keeps index 1 and gives 010.
    /// </summary>
    [Theory]
    [InlineData("000", "100")]
    [InlineData("011", "010")]
    [InlineData("111", "100")]
    public void An_enabled_group_that_forbids_switch_off_keeps_exactly_the_first_member_on(string before, string after)
    {
        var (group, toggles) = Group("100");
        _host.Run(() =>
        {
            // While the group is off, its rules do not apply.
            group.enabled = false;
            for (var i = 0; i < before.Length; i++) toggles[i].SetIsOnWithoutNotify(before[i] == '1');
            Assert.Equal(before, States(toggles));
            group.enabled = true;
        });
        Assert.Equal(after, States(toggles));
    }

    [Fact]
    public void A_veto_blocks_clicks_and_submits_but_not_the_state_set_in_code()
    {
        var (_, toggles) = Group("10", allowSwitchOff: true);
        _host.Run(() => toggles[1].onPredicateToggle = () => false);
        Click(toggles[1]);
        _host.Run(() => EventSystem.current!.SetSelectedGameObject(toggles[1].gameObject));
        _host.Host.Submit();
        Assert.Equal("10", States(toggles));
        // Setting isOn skips the predicate, and the group still turns T0 off.
        _host.Run(() => toggles[1].isOn = true);
        Assert.Equal("01", States(toggles));
    }

    [Fact]
    public void The_on_group_fades_in_scaled_time_from_where_it_stands_and_the_off_group_switches_at_once()
    {
        var (_, toggles) = Group("10", allowSwitchOff: true);
        var t = toggles[1];
        Assert.Equal(0f, t.onGroup!.alpha);
        Assert.Equal(1f, t.offGroup!.alpha);

        _host.Run(() => t.isOn = true);
        Assert.Equal(0f, t.offGroup.alpha);
        _host.Step(2); // 0.05 s in
        var halfway = t.onGroup.alpha;
        Assert.InRange(halfway, 0.3f, 0.9f);

        // Switched back mid-fade: it fades down from where it was, never jumping up to 1 first.
        _host.Run(() => t.isOn = false);
        Assert.True(t.onGroup.alpha <= halfway + 1e-5f);
        _host.Step();
        // A value above 0.01 means that it is still fading and has not snapped to zero.
        Assert.InRange(t.onGroup.alpha, 0.01f, halfway);

        _host.Run(() => Time.timeScale = 0f);
        var frozen = t.onGroup.alpha;
        // Ten frames would finish the fade if it ran on real time.
        _host.Step(10);
        Assert.Equal(frozen, t.onGroup.alpha);
        _host.Run(() => Time.timeScale = 1f);
        _host.Step(6);
        Assert.Equal(0f, t.onGroup.alpha);

        _host.Run(() =>
        {
            t.toggleTransition = TGToggle.ToggleTransition.None;
            t.isOn = true;
            // Read in the same call, with no frame in between: without a transition the alpha
            // changes at once.
            Assert.Equal(1f, t.onGroup.alpha);
        });
    }

    [Fact]
    public void An_animation_that_fades_the_on_group_out_is_answered_by_putting_the_state_back_with_its_event()
    {
        var (_, toggles) = Group("10");
        var t = toggles[0];
        _host.Run(() =>
        {
            // An alpha of 0 contradicts isOn. The call below must leave the toggle on, raise one
            // on event and let the group fade back to 1.
            t.onGroup!.alpha = 0f;
            t.NotifyAnimationPropertiesApplied();
        });
        Assert.True(t.isOn);
        Assert.Equal(new[] { "T0:on" }, _events);
        _host.Step(6);
        Assert.Equal(1f, t.onGroup!.alpha);
    }

    [Fact]
    public void A_group_is_told_about_a_toggle_that_is_not_its_member()
    {
        var (group, _) = Group("1");
        // Its parent is the canvas, so it gets no group at all.
        var stranger = _host.Run(() => Toggle("Stranger", group.transform.parent!, 300, false, group: null));
        var e = _host.Run(() => Assert.Throws<ArgumentException>(() => group.NotifyToggleOn(stranger)));
        Assert.StartsWith("Toggle Stranger", e.Message);
        Assert.Contains("is not part of ToggleGroup", e.Message);
    }

    [Fact]
    public void Listeners_may_take_members_out_of_the_group_while_it_is_notifying()
    {
        var (group, toggles) = Group("1000");
        _host.Run(() =>
        {
            toggles[0].onValueChanged.AddListener(on =>
            {
                // Turning T3 on turns T0 off, and this takes T2 out while the group is still
                // notifying; a loop over a live member list could fail here.
                if (!on) toggles[2].gameObject.SetActive(false);
            });
            toggles[3].isOn = true;
            Assert.Equal("0001", States(toggles));
            // This clears the last toggle even though the group forbids switching it off by a
            // click.
            group.SetAllTogglesOff();
            Assert.False(group.AnyTogglesOn());
        });
    }
}
