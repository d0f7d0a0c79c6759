/*
 * Drives three button components by calling their pointer handlers directly and then moving the
 * host's clock, with no event system involved. Freeze builds a FreezeButton from its settings and
 * steps one frame before a test touches it; Tap sends press, release and click in that order. Most
 * timing tests stop the game time first, so growth, shrink and freeze can only finish if they run
 * on unscaled time. The waits are chosen just past the effects: 0.12 s covers a growth or a
 * shrink, and 0.52 s outlasts a freeze.
 */
using BaseFrame.UI;
using Game.Tests.Support;

namespace Game.Tests.Framework.Ui.Buttons;

/// <summary>The framework's press-scaling, freezing and multi-image buttons, driven by pointer events.</summary>
public sealed class ButtonTests : IDisposable
{
    private readonly TestHost _host = TestHost.Game();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sets the left button explicitly, as the engine's buttons react to no other. The null stands
    /// for the event system, which these handlers do without.
    /// </summary>
    private static PointerEventData Press() => new(null) { button = PointerEventData.InputButton.Left };

    private FreezeButton Freeze(FreezeButton.PointOfCall when, bool freeze, bool scale, Action onClick)
    {
        var go = UiFixture.Rect("Button", null, new Vector2(200f, 80f));
        var button = go.AddComponent<FreezeButton>();
        button.targetGraphic = go.AddComponent<Image>();
        button.pointOfCall = when;
        button.freezeEnable = freeze;
        button.scaleEnable = scale;
        button.onClick.AddListener(onClick);
        // The frame is stepped after the settings are in place, so whatever runs in the button's
        // first frame already sees them.
        _host.Step();
        return button;
    }

    private static void Tap(FreezeButton b)
    {
        // One event object goes through all three handlers, as in a real tap.
        var e = Press();
        b.OnPointerDown(e);
        b.OnPointerUp(e);
        b.OnPointerClick(e);
    }

    [Fact]
    public void A_freezing_click_ignores_a_second_tap_within_the_freeze_even_with_the_game_time_stopped()
    {
        var clicks = 0;
        var b = Freeze(FreezeButton.PointOfCall.Click, freeze: true, scale: true, () => clicks++);
        _host.Engine.Time.timeScale = 0f;
        Tap(b);
        _host.RunFor(0.3f);
        // At 0.3 s the button is still frozen, so this tap is swallowed.
        Tap(b);
        Assert.Equal((1, Vector3.one), (clicks, b.transform.localScale));
        // 0.3 + 0.22 = 0.52 s since the first tap, which is past the freeze. The tap in between
        // did not restart it, or the next one would be ignored as well.
        _host.RunFor(0.22f);
        Tap(b);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Firing_on_press_freezes_even_without_the_freeze_switch()
    {
        var clicks = 0;
        var b = Freeze(FreezeButton.PointOfCall.Down, freeze: false, scale: false, () => clicks++);
        b.OnPointerDown(Press());
        // The click fires on the press itself and freezes the button although freezeEnable is off,
        // so one setting cannot be relied on without looking at the other.
        Assert.Equal((1, true), (clicks, b.isFrozen));
        b.OnPointerUp(Press());
        // A full release in between does not lift the freeze; only time does.
        b.OnPointerDown(Press());
        Assert.Equal(1, clicks);
        _host.RunFor(0.52f);
        b.OnPointerDown(Press());
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Firing_on_release_with_scaling_waits_for_the_shrink_in_unscaled_time_and_does_not_freeze()
    {
        var clicks = 0;
        var b = Freeze(FreezeButton.PointOfCall.Up, freeze: true, scale: true, () => clicks++);
        _host.Engine.Time.timeScale = 0f;
        b.OnPointerDown(Press());
        _host.RunFor(0.12f);
        // Growth is in x and y only; z stays at 1.
        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), b.transform.localScale);
        b.OnPointerUp(Press());
        b.OnPointerClick(Press());
        // Neither the release nor the click event fires at once, because the action waits until
        // the shrink has ended.
        Assert.Equal(0, clicks);
        _host.RunFor(0.12f);
        // freezeEnable is on here, yet firing on release leaves the button unfrozen.
        Assert.Equal((1, false, Vector3.one), (clicks, b.isFrozen, b.transform.localScale));
    }

    [Fact]
    public void Firing_on_release_a_second_tap_during_the_shrink_fires_the_first_click_at_its_press_and_its_own_after_its_shrink()
    {
        var clicks = 0;
        var b = Freeze(FreezeButton.PointOfCall.Up, freeze: false, scale: true, () => clicks++);
        _host.Engine.Time.timeScale = 0f;
        Tap(b);
        _host.RunFor(0.04f);
        // 0.04 s into the shrink the first click is still pending.
        Assert.Equal(0, clicks);
        b.OnPointerDown(Press());
        // The new press would cut that shrink short, so the pending click is fired now and not
        // lost.
        Assert.Equal(1, clicks);
        b.OnPointerUp(Press());
        _host.RunFor(0.12f);
        Assert.Equal((2, Vector3.one), (clicks, b.transform.localScale));
        // The extra wait shows that the first click, already fired early, does not come a second
        // time.
        _host.RunFor(0.2f);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_release_without_an_accepted_press_is_ignored()
    {
        var clicks = 0;
        var b = Freeze(FreezeButton.PointOfCall.Up, freeze: false, scale: false, () => clicks++);
        b.OnPointerUp(Press());
        // The press arrives while the button is off and is refused. Switching it on again before
        // the release does not make up for that, so the release has no press to complete.
        b.interactable = false;
        b.OnPointerDown(Press());
        b.interactable = true;
        b.OnPointerUp(Press());
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_disabled_button_forgets_its_freeze_and_comes_back_at_its_first_scale()
    {
        var b = Freeze(FreezeButton.PointOfCall.Down, freeze: true, scale: true, () => { });
        b.OnPointerDown(Press());
        // Two frames leave the button frozen and partly grown when it is switched off. No time
        // passes before the check, so the reset must come from switching it off and on, not from
        // an effect running out.
        _host.Step(2);
        b.gameObject.SetActive(false);
        b.gameObject.SetActive(true);
        Assert.Equal((false, Vector3.one), (b.isFrozen, b.transform.localScale));
    }

    [Fact]
    public void A_multi_image_button_tints_every_graphic_below_its_target_and_shows_selected_as_normal()
    {
        var go = UiFixture.Rect("Button", null);
        var image = go.AddComponent<Image>();
        var icon = UiFixture.Rect("Icon", go).AddComponent<Image>();
        var button = go.AddComponent<Game.Framework.Ui.BF_MultiImageButton>();
        button.targetGraphic = image;
        // The colour block is read into a local, changed and assigned back; changes to the local
        // alone would not reach the button.
        var colors = button.colors;
        colors.normalColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        // Red is used nowhere else, so it would show at once if the selected colour were applied.
        colors.selectedColor = Color.red;
        colors.pressedColor = new Color(0.2f, 0.2f, 0.2f, 1f);
        // Without a fade, one step is enough for the tint to reach its final value.
        colors.fadeDuration = 0f;
        button.colors = colors;
        _host.Step();

        button.OnPointerDown(Press());
        _host.Step();
        // Two equal entries: the target image and the icon below it take the same pressed colour.
        Assert.Equal([new Color(0.2f, 0.2f, 0.2f, 1f), new Color(0.2f, 0.2f, 0.2f, 1f)], button.Graphics.Select(g => g.tintColor));
        button.OnPointerUp(Press());
        button.OnSelect(new BaseEventData(null));
        _host.Step();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), icon.tintColor);
    }

    [Fact]
    public void The_press_scaler_grows_an_interactable_control_only()
    {
        var go = UiFixture.Rect("Toggle", null);
        // A plain Selectable is enough: the scaler depends on its interactable state, not on a
        // button type.
        var selectable = go.AddComponent<Selectable>();
        var scaler = go.AddComponent<ButtonScale>();
        _host.Engine.Time.timeScale = 0f;
        scaler.OnPointerDown(Press());
        _host.RunFor(0.12f);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), go.transform.localScale);
        // The control is let back to its first size before it is switched off, so growth left over
        // from this press cannot blur the last check.
        scaler.OnPointerUp(Press());
        _host.RunFor(0.12f);
        selectable.interactable = false;
        scaler.OnPointerDown(Press());
        _host.RunFor(0.12f);
        Assert.Equal(Vector3.one, go.transform.localScale);
    }
}
