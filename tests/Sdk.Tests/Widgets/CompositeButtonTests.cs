/*
 * Tests three widgets: a button that tints several graphics together, an image that takes its
 * sprite from an atlas by name, and a tab strip that swaps normal and highlighted buttons. The
 * button tests send pointer input at the button's centre and read the tints or sprite names that
 * result. The other two build their objects and check them within a single Run.
 */
using Engine;
using TorvaneGames.UI;

namespace Sdk.Tests.Widgets;

public sealed class CompositeButtonTests : IDisposable
{
    private readonly TestHost _host = TestHost.Sdk();

    public void Dispose() => _host.Dispose();

    /// <summary>A button whose picture and label sit side by side under one frame.</summary>
    private (ButtonMultiGraphicTarget button, Image picture, Text label, Image frame) Composite(Selectable.Transition transition = Selectable.Transition.ColorTint)
        => _host.Run(() =>
        {
            var canvas = CanvasFixture.Screen();
            var frame = CanvasFixture.Rect("Frame", canvas, 0, 0, 200, 100).gameObject.AddComponent<Image>();
            // The button hangs under the frame, as the label does, so the label is its sibling and
            // not its child.
            var go = CanvasFixture.Rect("Button", frame, 0, 0, 200, 100).gameObject;
            var picture = go.AddComponent<Image>();
            var label = CanvasFixture.Label("Label", frame);
            // The label lies under the same frame and could take the press meant for the picture,
            // so it is left out of pointer hits.
            label.raycastTarget = false;
            var b = go.AddComponent<ButtonMultiGraphicTarget>();
            b.transition = transition;
            // Different colours let a tint tell the state: the checks below expect red for pressed
            // and blue for selected.
            b.colors = CanvasFixture.DistinctColors();
            return (b, picture, label, frame);
        });

    [Fact]
    public void Pressing_a_composite_button_tints_the_picture_and_the_label_beside_it_and_release_keeps_the_selected_tint()
    {
        var (button, picture, label, frame) = Composite();
        _host.Run(() => UiTestInput.PointerDown(CanvasFixture.Centre(button)));
        Assert.Equal(Color.red, picture.tintColor);
        Assert.Equal(Color.red, label.tintColor);
        // The parent that holds both is tinted as well, not just the button's own picture and its
        // sibling.
        Assert.Equal(Color.red, frame.tintColor);

        _host.Run(() =>
        {
            UiTestInput.PointerUp(CanvasFixture.Centre(button));
            // With the pointer released and lifted, selection is what remains to decide the tint.
            UiTestInput.LiftPointer();
        });
        Assert.Equal(Color.blue, label.tintColor); // still selected after the press

        var late = _host.Run(() => CanvasFixture.Label("Late", frame));
        _host.Run(() => UiTestInput.PointerDown(CanvasFixture.Centre(button)));
        Assert.Equal(Color.red, label.tintColor);
        // The label was added after the button had been used, and it stays white: the second press
        // tints the graphics known before and does not look for new ones.
        Assert.Equal(Color.white, late.tintColor);
    }

    [Fact]
    public void Sprite_swap_works_as_on_the_toolkit_s_own_button()
    {
        var (button, picture, label, _) = Composite(Selectable.Transition.SpriteSwap);
        _host.Run(() =>
        {
            picture.sprite = new Sprite { name = "own" };
            button.spriteState = new SpriteState { pressedSprite = new Sprite { name = "pressed" } };
            UiTestInput.PointerDown(CanvasFixture.Centre(button));
        });
        Assert.Equal("pressed", picture.spriteName);
        // White is the untouched tint, so sprite swap changes the picture and leaves the label
        // alone.
        Assert.Equal(Color.white, label.tintColor);
    }

    [Fact]
    public void An_atlas_image_takes_sprites_by_name_and_sizes_itself_to_them_when_asked()
    {
        _host.Run(() =>
        {
            var canvas = CanvasFixture.Screen();
            var image = CanvasFixture.Rect("Icon", canvas, 0, 0, 10, 10).gameObject.AddComponent<AtlasImage>();
            // At 64 by 32 the sprite differs from the 10 by 10 image, so a resize can be seen.
            var star = Sprite.Create(null, new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f));
            star.name = "star";
            image.ChangeSprite("star", false); // no atlas yet: nothing changes
            Assert.Null(image.sprite);

            image.m_Atlas = new SpriteAtlas("icons", star);
            image.ChangeSprite("star", true);
            Assert.Same(star, image.sprite);
            Assert.Equal(new Vector2(64, 32), image.rectTransform.sizeDelta);

            // With an atlas set, an unknown name clears the sprite that was showing and does not
            // keep "star".
            image.ChangeSprite("moon", false);
            Assert.Null(image.sprite);
        });
    }

    /// <summary>
    /// Digits stand for tabs from left to right, with 1 where the highlight shows. An index outside
    /// 0 to 2 is accepted and highlights nothing, as 5 and -1 show.
    /// </summary>
    [Theory]
    [InlineData(1, "010")]
    [InlineData(0, "100")]
    [InlineData(5, "000")]
    [InlineData(-1, "000")]
    public void A_tab_strip_shows_the_highlight_of_the_active_tab_and_the_normal_buttons_of_the_others(int index, string highlighted)
    {
        _host.Run(() =>
        {
            var canvas = CanvasFixture.Screen();
            var normal = new Button?[3];
            var highlight = new Button?[3];
            for (var i = 0; i < 3; i++)
            {
                normal[i] = CanvasFixture.Widget<Button>("Tab" + i, canvas, i * 110);
                // Shares the normal button's position, so one of the pair should show at a time.
                highlight[i] = CanvasFixture.Widget<Button>("Tab" + i + "On", canvas, i * 110);
            }
            var strip = new GameObject("Tabs").AddComponent<EasyTabButton>();
            strip.Set("_normalButtonArray", normal).Set("_highlightButtonArray", highlight);
            strip.SetActive(index);
            Assert.Equal(highlighted, string.Concat(highlight.Select(b => b!.gameObject.activeSelf ? '1' : '0')));
            // The digits are turned round for the normal buttons: one that shows gives 0. Matching
            // the same text proves that exactly one button of a pair is active.
            Assert.Equal(highlighted, string.Concat(normal.Select(b => b!.gameObject.activeSelf ? '0' : '1')));
        });
    }
}
