/*
 * Checks when TGButton clicks, scales and cools down, and that ButtonScale gives another
 * selectable the same press effect. Button builds the widget, applies the case's settings and logs
 * each click; Down, Up and Tap send pointer input at its centre, and _host.Step advances time
 * frame by frame. The chosen CooldownPoint decides the click: on press, on release or, in Up mode
 * with scaling, when the return tween ends. Frame counts are picked against the tween and
 * cool-down lengths, so a change to either length or to the frame step means recounting them.
 */
using Engine;
using TorvaneGames.UI;

namespace Sdk.Tests.Widgets;

public sealed class TGButtonTests : IDisposable
{
    // Frames of 0.05 s: the 0.1 s press tween takes two, the 0.5 s cool-down ten.
    private readonly TestHost _host = new TestHost(frameStep: 0.05f);
    private static readonly Vector3 Rest = Vector3.one;
    private static readonly Vector3 Pressed = new(1.2f, 1.2f, 1f);

    public void Dispose() => _host.Dispose();

    private (TGButton button, List<string> clicks) Button(Action<TGButton>? setup = null)
    {
        var clicks = new List<string>();
        var button = _host.Run(() =>
        {
            var canvas = CanvasFixture.Screen();
            var b = CanvasFixture.Widget<TGButton>("Button", canvas);
            setup?.Invoke(b);
            // Added before any listener of a test, so a click is logged even when a later listener
            // hides or disables the button.
            b.onClick.AddListener(() => clicks.Add("click"));
            return b;
        });
        _host.Step();
        return (button, clicks);
    }

    private void Down(Component b) => _host.Run(() => UiTestInput.PointerDown(CanvasFixture.Centre(b)));

    private void Up(Component b) => _host.Run(() =>
    {
        UiTestInput.PointerUp(CanvasFixture.Centre(b));
        UiTestInput.LiftPointer();
    });

    private void Tap(Component b)
    {
        Down(b);
        Up(b);
    }

    private static void AssertScale(Vector3 expected, TGButton b) => Assert.True((b.transform.localScale - expected).magnitude < 1e-4f, "scale " + b.transform.localScale);

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a pause popup: the cool-down and the press scaling run on real time
    public void A_tap_scales_up_and_back_clicks_once_and_ignores_a_second_tap_until_the_cool_down_ends(float timeScale)
    {
        var (button, clicks) = Button();
        _host.Run(() => Time.timeScale = timeScale);

        Down(button);
        _host.Step(2);
        AssertScale(Pressed, button);
        Up(button);
        // The release moves nothing until the next frame, while the click comes at once.
        AssertScale(Pressed, button);
        Assert.Single(clicks);
        _host.Step(2);
        AssertScale(Rest, button);

        // The next press comes five frames, 0.25 s, after the click, halfway through the
        // cool-down, so it may neither scale nor click.
        _host.Step(3);
        Down(button);
        _host.Step(2);
        AssertScale(Rest, button);
        Up(button);
        Assert.Single(clicks);

        // With these, 2 + 3 + 2 + 5 = 12 frames or 0.6 s have passed, more than the cool-down
        // needs.
        _host.Step(5); // 0.5 s of real time since the click
        Tap(button);
        Assert.Equal(2, clicks.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Down_mode_clicks_on_press_always_cools_down_and_a_quick_tap_still_scales_back(bool cooldownEnable)
    {
        var (button, clicks) = Button(b =>
        {
            b.cooldownPoint = TGButton.CooldownPoint.Down;
            // In this mode the flag must make no difference: both cases expect the cool-down to
            // run.
            b.cooldownEnable = cooldownEnable;
        });

        Down(button);
        Assert.Single(clicks);
        // No frame passes between press and release, so the return has to work before the press
        // tween has finished.
        Up(button);
        _host.Step(3);
        AssertScale(Rest, button);
        Assert.True(button.IsCoolingDown);

        Tap(button);
        _host.Step(3);
        Assert.Single(clicks);
        AssertScale(Rest, button);

        // 3 + 3 + 5 frames make 0.55 s since the first click, just past the cool-down.
        _host.Step(5);
        Tap(button);
        Assert.Equal(2, clicks.Count);
        _host.Step(3);
        AssertScale(Rest, button);
    }

    [Theory]
    [InlineData(TGButton.CooldownPoint.Down)]
    [InlineData(TGButton.CooldownPoint.Click)]
    public void A_click_that_makes_the_button_non_interactable_still_lets_it_scale_back(TGButton.CooldownPoint point)
    {
        var (button, clicks) = Button(b => b.cooldownPoint = point);
        _host.Run(() => button.onClick.AddListener(() => button.interactable = false));
        Down(button);
        _host.Step(2);
        // In Down mode the click has already run, so the release reaches a non-interactable
        // button; in Click mode the listener waits for the release.
        if (point == TGButton.CooldownPoint.Down) Assert.False(button.interactable);
        Up(button);
        _host.Step(3);
        AssertScale(Rest, button);
        Assert.Single(clicks);
    }

    [Fact]
    public void Up_mode_with_scaling_clicks_when_the_return_tween_ends_and_fast_taps_each_click()
    {
        var (button, clicks) = Button(b => b.cooldownPoint = TGButton.CooldownPoint.Up);
        Tap(button);
        Assert.Empty(clicks);
        _host.Step(3);
        Assert.Single(clicks);
        Assert.False(button.IsCoolingDown);

        // These taps come 0.15 s apart, far inside a 0.5 s cool-down, and still click, since none
        // is running in this mode.
        Tap(button);
        _host.Step(3);
        Tap(button);
        _host.Step(3);
        Assert.Equal(3, clicks.Count);
    }

    [Fact]
    public void Up_mode_without_scaling_clicks_on_release_then_cools_down()
    {
        var (button, clicks) = Button(b =>
        {
            b.cooldownPoint = TGButton.CooldownPoint.Up;
            // With no tween to wait for, the click moves to the release and a cool-down follows.
            b.scaleEnable = false;
        });
        Down(button);
        Assert.Empty(clicks);
        Up(button);
        Assert.Single(clicks);
        AssertScale(Rest, button);
        Tap(button);
        Assert.Single(clicks);
        _host.Step(11);
        Tap(button);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void A_click_that_hides_the_button_starts_no_cool_down_and_the_button_comes_back_at_rest()
    {
        var (button, clicks) = Button();
        _host.Run(() => button.onClick.AddListener(() => button.gameObject.SetActive(false)));
        Down(button);
        // One frame leaves the press tween halfway, so the button is hidden at a scale it must not
        // keep.
        _host.Step();
        Up(button);
        Assert.Single(clicks);
        Assert.False(button.IsCoolingDown);

        _host.Run(() => button.gameObject.SetActive(true));
        AssertScale(Rest, button);
        _host.Step();
        Tap(button);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void Disabling_ends_the_running_cool_down_so_the_old_one_cannot_cut_short_the_next()
    {
        var (button, clicks) = Button();
        Tap(button);
        _host.Step(2);
        _host.Run(() =>
        {
            button.enabled = false;
            button.enabled = true;
        });
        Assert.False(button.IsCoolingDown);
        Tap(button);
        Assert.Equal(2, clicks.Count);

        // 0.4 s later the first cool-down would have ended and cleared the flag of the second.
        _host.Step(8);
        Assert.True(button.IsCoolingDown);
        Tap(button);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void Submit_clicks_and_cools_down_so_a_second_submit_does_nothing()
    {
        var (button, clicks) = Button();
        _host.Run(() => EventSystem.current!.SetSelectedGameObject(button.gameObject));
        // Submit reaches the selected object and returns true both times; only the click count
        // shows that the second did nothing.
        Assert.True(_host.Host.Submit());
        Assert.True(_host.Host.Submit());
        Assert.Single(clicks);
        _host.Step(11);
        _host.Host.Submit();
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void A_button_on_a_plain_transform_never_scales_and_never_fails()
    {
        _host.Run(() =>
        {
            var go = new GameObject("Plain");
            var b = go.AddComponent<TGButton>();
            var clicks = 0;
            b.onClick.AddListener(() => clicks++);
            var e = new PointerEventData(null) { button = PointerEventData.InputButton.Left };
            // The handlers are called directly, as there is no canvas or RectTransform through
            // which a pointer could hit the object.
            b.OnPointerDown(e);
            b.OnPointerUp(e);
            b.OnPointerClick(e);
            Assert.Equal(1, clicks);
            Assert.Equal(Vector3.one, go.transform.localScale);
        });
    }

    [Fact]
    public void ButtonScale_scales_any_interactable_selectable_and_never_clicks()
    {
        var (scale, toggle) = _host.Run(() =>
        {
            var canvas = CanvasFixture.Screen();
            var t = CanvasFixture.Widget<Toggle>("Toggle", canvas);
            return (t.gameObject.AddComponent<ButtonScale>(), t);
        });
        _host.Step();
        Down(toggle);
        _host.Step(2);
        Assert.True((scale.transform.localScale - Pressed).magnitude < 1e-4f);
        Up(toggle);
        _host.Step(2);
        Assert.True((scale.transform.localScale - Rest).magnitude < 1e-4f);

        // A press on a non-interactable selectable must leave the scale alone.
        _host.Run(() => toggle.interactable = false);
        Down(toggle);
        _host.Step(2);
        Assert.Equal(Rest, scale.transform.localScale);
    }
}
