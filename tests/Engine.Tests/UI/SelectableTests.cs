/*
 * Checks how a button's state follows the pointer, selection, its own flag and enclosing canvas
 * groups, and how that state reaches the screen as a tint or a sprite. A second class tests the
 * colour fades of a graphic directly. Fade results depend on frames: the expected values work out
 * to 0.02 s a frame, so a 0.1 s fade takes five calls' worth of Step. Tests that read a tint
 * without stepping rely on the change being immediate.
 */
using Engine;

namespace Engine.Tests.UI;

public class SelectableTests
{
    /// <summary>
    /// Buttons tested with these points cover (0, 0) to (100, 100); Outside also lies beyond the
    /// 200 by 200 group around the button in the state theory.
    /// </summary>
    private static readonly Vector2 Inside = new(50, 50);
    private static readonly Vector2 Outside = new(500, 500);

    /// <summary>
    /// Steps: in/out move the pointer (keeping its button), down/up press and release, off/on switch the
    /// button's interactable flag, group-off/group-on the enclosing canvas group's.
    /// </summary>
    [Theory]
    [InlineData("None", "in down up out", "Highlighted Pressed Highlighted Normal")]
    [InlineData("Automatic", "in down up out", "Highlighted Pressed Selected Selected")]
    [InlineData("None", "in down out up", "Highlighted Pressed Pressed Normal")]
    [InlineData("None", "in off down up on", "Highlighted Disabled Disabled Disabled Highlighted")]
    [InlineData("None", "in group-off group-on out", "Highlighted Disabled Highlighted Normal")]
    [InlineData("Automatic", "in down up off on", "Highlighted Pressed Selected Disabled Highlighted")] // switching it off dropped the selection
    public void The_selection_state_follows_pointer_selection_and_interactability(string navigation, string steps, string expected)
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            CanvasFixture.EventSystem();
            var canvas = CanvasFixture.Canvas();
            var group = CanvasFixture.Rect("group", canvas, 0, 0, 200, 200).gameObject.AddComponent<CanvasGroup>();
            var button = CanvasFixture.Button("b", group, 0, 0, 100, 100);
            button.colors = CanvasFixture.DistinctColors();
            // The mode decides whether a press selects the button: after "in down up" None ends in
            // Highlighted, while Automatic ends in Selected and stays there when the pointer
            // leaves.
            button.navigation = new Navigation { mode = Enum.Parse<Navigation.Mode>(navigation) };
            var es = EventSystem.current!;
            var at = Outside;
            var held = false;
            var seen = new List<string>();
            foreach (var step in steps.Split(' '))
            {
                switch (step)
                {
                    case "in": at = Inside; break;
                    case "out": at = Outside; break;
                    case "down": held = true; break;
                    case "up": held = false; break;
                    case "off": button.interactable = false; break;
                    case "on": button.interactable = true; break;
                    case "group-off": group.interactable = false; break;
                    case "group-on": group.interactable = true; break;
                }
                // The pointer is reported again after each step, even one that only switches a
                // flag. In "in off down up on" it is still inside at the end, so the button goes
                // from Disabled straight to Highlighted.
                es.ProcessPointer(0, at, held);
                var state = button.currentSelectionState;
                seen.Add(state.ToString());
                Assert.Equal(Tint(state), button.targetGraphic!.tintColor);
            }
            Assert.Equal(expected, string.Join(' ', seen));
        });
    }

    /// <summary>
    /// Has to agree with the palette of CanvasFixture.DistinctColors. The colours differ by state,
    /// so a tint left over from another state is noticed; Normal takes the default arm.
    /// </summary>
    private static Color Tint(Selectable.SelectionState s) => s switch
    {
        Selectable.SelectionState.Highlighted => Color.yellow,
        Selectable.SelectionState.Pressed => Color.red,
        Selectable.SelectionState.Selected => Color.blue,
        Selectable.SelectionState.Disabled => Color.gray,
        _ => Color.white,
    };

    [Fact]
    public void IsInteractable_honours_every_enclosing_group_up_to_one_that_ignores_its_parents()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var canvas = CanvasFixture.Canvas();
            var outer = CanvasFixture.Rect("outer", canvas, 0, 0, 10, 10).gameObject.AddComponent<CanvasGroup>();
            var inner = CanvasFixture.Rect("inner", outer, 0, 0, 10, 10).gameObject.AddComponent<CanvasGroup>();
            var button = CanvasFixture.Button("b", inner, 0, 0, 10, 10);
            Assert.True(button.IsInteractable());
            outer.interactable = false;
            Assert.False(button.IsInteractable());
            Assert.True(button.interactable);
            // The outer group is still off here; the inner one cuts it out of the check, so the
            // answer turns true without the outer group changing.
            inner.ignoreParentGroups = true;
            Assert.True(button.IsInteractable());
            inner.interactable = false;
            Assert.False(button.IsInteractable());
            inner.enabled = false; // a disabled group counts for nothing: the outer one rules again
            Assert.False(button.IsInteractable());
            // The inner group's flag is still false, but being disabled it has no say, so
            // switching the outer group on is enough.
            outer.interactable = true;
            Assert.True(button.IsInteractable());
        });
    }

    [Fact]
    public void Submit_clicks_and_shows_the_pressed_look_for_the_fade_time_even_while_time_is_stopped()
    {
        using var h = new TestHost();
        Button button = null!;
        var clicks = 0;
        h.Host.Run(() =>
        {
            CanvasFixture.EventSystem();
            var canvas = CanvasFixture.Canvas();
            button = CanvasFixture.Button("b", canvas, 0, 0, 100, 100);
            button.colors = CanvasFixture.DistinctColors(fade: 0.1f);
            button.onClick.AddListener(() => clicks++);
            // Submit goes to the selected object, so the button must be selected first; that also
            // makes blue, not white, the colour it returns to.
            EventSystem.current!.SetSelectedGameObject(button.gameObject);
            Time.timeScale = 0f;
        });
        h.Step(10);
        Assert.Equal(Color.blue, button.targetGraphic!.tintColor);

        Assert.True(h.Host.Submit());
        Assert.Equal(1, clicks);
        // Five frames are 0.1 s, just enough for the fade to reach red. The next ten, 0.2 s, cover
        // the return to Selected and its own 0.1 s fade to blue.
        h.Step(5);
        Assert.Equal(Color.red, button.targetGraphic.tintColor);
        h.Step(10);
        Assert.Equal(Color.blue, button.targetGraphic.tintColor);
    }

    [Fact]
    public void Sprite_swap_shows_the_state_sprite_and_the_own_sprite_at_rest()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            CanvasFixture.EventSystem();
            var canvas = CanvasFixture.Canvas();
            var button = CanvasFixture.Button("b", canvas, 0, 0, 100, 100);
            var own = new Sprite { name = "own" };
            var pressed = new Sprite { name = "pressed" };
            button.image!.sprite = own;
            button.transition = Selectable.Transition.SpriteSwap;
            // Only the pressed state gets a sprite. The states without one fall back to the
            // image's own sprite, which is what the check after the release sees.
            button.spriteState = new SpriteState { pressedSprite = pressed };
            UiTestInput.PointerDown(Inside);
            Assert.Equal("pressed", button.image.spriteName);
            UiTestInput.PointerUp(Inside);
            UiTestInput.LiftPointer();
            Assert.Equal("own", button.image.spriteName);
            Assert.Equal("own", button.image.sprite!.name);
        });
    }
}

/// <summary>
/// The fades move tintColor and leave the graphic's color property alone, so the tests read the
/// tint and use the starting white as the reference.
/// </summary>
public class CrossFadeTests
{
    [Theory]
    [InlineData(true, 2, 0.6f)] // unscaled: 0.04 s of 0.1 s done
    [InlineData(true, 5, 0f)] // done
    [InlineData(false, 5, 1f)] // scaled: time stands still
    public void CrossFadeColor_runs_on_unscaled_time_while_the_time_scale_is_zero(bool ignoreTimeScale, int frames, float expectedGreen)
    {
        using var h = new TestHost();
        Image image = null!;
        h.Host.Run(() =>
        {
            image = CanvasFixture.Image("i", CanvasFixture.Canvas(), 0, 0, 10, 10);
            Time.timeScale = 0f;
            image.CrossFadeColor(Color.red, 0.1f, ignoreTimeScale, useAlpha: true);
        });
        h.Step(frames);
        // Green runs from 1 in white to 0 in red: after two frames 0.04 / 0.1 = 40 % is gone,
        // leaving 0.6. Red is 1 at both ends and must not move.
        Assert.Equal(expectedGreen, image.tintColor.g, 3);
        Assert.Equal(1f, image.tintColor.r, 3);
        Assert.Equal(Color.white, image.color); // the colour code set stays; only the tint moves
    }

    [Fact]
    public void Alpha_only_fades_keep_the_tint_colour_and_a_new_fade_starts_from_where_the_last_one_is()
    {
        using var h = new TestHost();
        Image image = null!;
        h.Host.Run(() =>
        {
            image = CanvasFixture.Image("i", CanvasFixture.Canvas(), 0, 0, 10, 10);
            image.CrossFadeColor(new Color(0f, 0f, 1f, 0.2f), 0f, true, useAlpha: false); // colour only, at once
            // The zero-length fade above has already finished, and useAlpha false made it ignore
            // the 0.2, so this fade starts from an alpha of 1.
            image.CrossFadeAlpha(0f, 0.1f, true);
        });
        Assert.Equal(new Color(0f, 0f, 1f, 1f), image.tintColor);
        h.Step(1);
        Assert.Equal(0.8f, image.tintColor.a, 3);
        // The first frame took alpha from 1 to 0.8. The new fade starts there, and a fifth of the
        // remaining 0.2 gives 0.84 after one more frame.
        h.Host.Run(() => image.CrossFadeAlpha(1f, 0.1f, true));
        h.Step(1);
        Assert.Equal(0.84f, image.tintColor.a, 3);
        h.Step(10);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), image.tintColor);
        Assert.False(image.isCrossFading);
    }

    [Fact]
    public void An_inactive_graphic_takes_the_colour_at_once()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var image = CanvasFixture.Image("i", CanvasFixture.Canvas(), 0, 0, 10, 10);
            image.gameObject.SetActive(false);
            // The fade asks for a full second, yet no frame is stepped before the check: on an
            // inactive object the target colour is set within the call.
            image.CrossFadeColor(Color.green, 1f, false, true);
            Assert.Equal(Color.green, image.tintColor);
            Assert.False(image.isCrossFading);
        });
    }
}
