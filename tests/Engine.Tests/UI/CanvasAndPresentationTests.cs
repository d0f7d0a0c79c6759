/*
 * Checks how a canvas scales to the screen, and what its draw list, click routing and sprite
 * sizing report. A test creates its own TestHost, sets up the simulated device and builds widgets
 * through CanvasFixture inside Host.Run. Where a scaler is involved, the test then steps the host
 * or calls Canvas.ForceUpdateCanvases, because scale factors and canvas sizes are worked out in
 * that update and not when a property is set. The tests share no state, since the host is disposed
 * at the end of the method that made it.
 */
using Engine;

namespace Engine.Tests.UI;

public class CanvasAndPresentationTests
{
    /// <summary>
    /// Two scales compete: screen width / refW and screen height / refH. For a 2340 high screen and
    /// a 1080 × 1920 reference they are 1 and 1.21875. Expand takes the smaller, Shrink the larger,
    /// and match moves from the width scale at 0 to the height scale at 1. Halfway gives √(1 ×
    /// 1.21875) = 1.10397, where a plain average would give 1.10938.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 1f)]
    [InlineData(1920, 720, 1280, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 1.5f)]
    [InlineData(2340, 1080, 1920, CanvasScaler.ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(2340, 1080, 1920, CanvasScaler.ScreenMatchMode.Shrink, 0f, 1.21875f)]
    [InlineData(2340, 1080, 1920, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 1.21875f)]
    [InlineData(2340, 1080, 1920, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.103970f)] // the geometric mean
    public void The_scaler_fits_the_reference_resolution_to_a_1080_wide_screen(int screenHeight, int refW, int refH, CanvasScaler.ScreenMatchMode mode, float match, float scale)
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            // Only the height is set; the expected scales depend on the device's default width of
            // 1080.
            h.Engine.Device.ScreenHeight = screenHeight;
            var canvas = CanvasFixture.Canvas();
            var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = new Vector2(refW, refH);
            scaler.screenMatchMode = mode;
            scaler.matchWidthOrHeight = match;
        });
        // The scaler settings reach the canvas during a frame, so the checks have to wait for one.
        h.Step();
        h.Host.Run(() =>
        {
            var canvas = Object.FindObjectOfType<Canvas>()!;
            var rt = canvas.rectTransform!;
            Assert.Equal(scale, canvas.scaleFactor, 4);
            // Canvas units are screen pixels divided by the scale: at 1.5, a 1080 × 1920 screen is
            // a 720 × 1280 canvas.
            Assert.Equal(Screen.width / scale, rt.sizeDelta.x, 2);
            Assert.Equal(Screen.height / scale, rt.sizeDelta.y, 2);
            // World units are screen pixels: the canvas covers the screen exactly.
            var world = UiLayout.GetWorldRect(rt);
            Assert.Equal(0f, world.xMin, 2);
            Assert.Equal(0f, world.yMin, 2);
            Assert.Equal(Screen.width, world.xMax, 2);
            Assert.Equal(Screen.height, world.yMax, 2);
        });
    }

    [Fact]
    public void A_scaled_canvas_still_routes_screen_points_to_the_widget_drawn_there()
    {
        using var h = new TestHost();
        var clicks = 0;
        h.Host.Run(() =>
        {
            h.Engine.Device.ScreenWidth = 540;
            h.Engine.Device.ScreenHeight = 960;
            CanvasFixture.EventSystem();
            var canvas = CanvasFixture.Canvas();
            var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = new Vector2(1080, 1920);
            // Top-right quarter in canvas units: (540..1080, 960..1920), that is (270..540, 480..960) on screen.
            CanvasFixture.Button("b", canvas, 540, 960, 540, 960).onClick.AddListener(() => clicks++);
        });
        h.Step();
        // At scale 0.5 this point is 10 pixels short of the button on both axes, so it must miss.
        // The next one, (300, 500), is (600, 1000) in canvas units and hits; read as unscaled
        // units it would miss too.
        h.Host.ClickAt(new Vector2(260, 470));
        Assert.Equal(0, clicks);
        h.Host.ClickAt(new Vector2(300, 500));
        Assert.Equal(1, clicks);
        h.Host.Run(() =>
        {
            var rect = Object.FindObjectOfType<Button>()!.GetComponent<Image>()!.worldRect;
            Assert.Equal(Rect.MinMaxRect(270, 480, 540, 960), rect);
        });
    }

    [Fact]
    public void A_panel_anchored_to_the_safe_area_covers_it_on_screen()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            h.Engine.Device.ScreenHeight = 2340;
            h.Engine.Device.SafeArea = new Rect(0, 0, 1080, 2250);
            var canvas = CanvasFixture.Canvas();
            var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = new Vector2(1080, 1920);
            scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
            Canvas.ForceUpdateCanvases();
            // The zero size matters: with the anchors spread apart, sizeDelta is added to the
            // anchored area, so another size would make the panel differ from the safe area.
            var panel = CanvasFixture.Image("panel", canvas, 0, 0, 0, 0);
            var safe = Screen.safeArea;
            // Anchors are fractions of the parent, so the canvas scale cancels out: 2250 / 2340 of
            // the canvas height lands on screen pixel 2250 again.
            panel.rectTransform.anchorMin = new Vector2(safe.x / Screen.width, safe.y / Screen.height);
            panel.rectTransform.anchorMax = new Vector2(safe.xMax / Screen.width, safe.yMax / Screen.height);
            var world = panel.worldRect;
            Assert.Equal(0f, world.yMin, 2);
            Assert.Equal(2250f, world.yMax, 2);
            Assert.Equal(1080f, world.width, 2);
        });
    }

    [Fact]
    public void A_physical_size_scaler_follows_the_screen_density()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var canvas = CanvasFixture.Canvas();
            var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPhysicalSize;
            scaler.physicalUnit = CanvasScaler.Unit.Inches;
            Canvas.ForceUpdateCanvases(); // the engine applies scalers each frame; this does it now
            // With inches the factor is the default density itself, 420 pixels to one unit. Points
            // are 72 to the inch, so 144 dpi below gives 144 / 72 = 2.
            Assert.Equal(420f, canvas.scaleFactor, 3);
            scaler.physicalUnit = CanvasScaler.Unit.Points;
            h.Engine.Device.ScreenDpi = 144f;
            Canvas.ForceUpdateCanvases();
            Assert.Equal(2f, canvas.scaleFactor, 4);
            // Disabling the scaler puts the factor back to 1 at once; no canvas update runs before
            // the check.
            scaler.enabled = false;
            Assert.Equal(1f, canvas.scaleFactor);
        });
    }

    [Fact]
    public void The_draw_list_walks_canvases_by_sorting_order_and_children_after_their_parents()
    {
        using var h = new TestHost();
        var items = new List<UiDrawItem>();
        h.Host.Run(() =>
        {
            // The front canvas is created first and still has to come last, so creation order
            // cannot be what sorts the list.
            var front = CanvasFixture.Canvas("front", sortingOrder: 2);
            var label = CanvasFixture.Rect("label", front, 0, 0, 100, 30).gameObject.AddComponent<Text>();
            label.text = "Stage 1";

            var back = CanvasFixture.Canvas("back", sortingOrder: 0);
            var faded = CanvasFixture.Rect("faded", back, 0, 0, 500, 500).gameObject.AddComponent<CanvasGroup>();
            faded.alpha = 0.5f;
            var inner = CanvasFixture.Rect("inner", faded, 0, 0, 500, 500).gameObject.AddComponent<CanvasGroup>();
            inner.alpha = 0.5f;
            var bar = CanvasFixture.Image("bar", inner, 10, 20, 200, 40);
            bar.sprite = new Sprite { name = "bar-fill" };
            bar.type = Image.Type.Filled;
            // Above the valid range: the draw item carries it clamped to 1.
            bar.fillAmount = 1.5f;
            bar.color = new Color(1f, 0f, 0f, 0.8f);
            var button = CanvasFixture.Button("play", back, 300, 0, 100, 100);
            var caption = CanvasFixture.Rect("caption", button, 0, 0, 100, 100).gameObject.AddComponent<Text>();
            caption.text = "Play";
            // The caption has no such flag of its own; its draw item takes the value from the
            // button above it.
            button.interactable = false;
            CanvasFixture.Image("hidden", back, 0, 0, 10, 10).gameObject.SetActive(false);

            // A nested canvas with overrideSorting sorts by its own order instead of its parent's,
            // so 1 puts popup-bg between back (0) and front (2).
            var popup = CanvasFixture.Rect("popup", back, 0, 0, 100, 100).gameObject.AddComponent<Canvas>();
            popup.overrideSorting = true;
            popup.sortingOrder = 1;
            CanvasFixture.Image("popup-bg", popup, 0, 0, 100, 100);

            UiSystem.Of(h.Engine).CollectDrawList(items);
        });
        // The groups have no graphic and the hidden image is inactive, so neither gives an item.
        // drawOrder runs on across canvases instead of starting again at the next one.
        Assert.Equal(new[] { "bar", "play", "caption", "popup-bg", "label" }, items.Select(i => i.graphic.name));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, items.Select(i => i.drawOrder));
        Assert.Equal(new[] { 0, 0, 0, 1, 2 }, items.Select(i => i.sortingOrder));

        var barItem = items[0];
        Assert.Equal(UiGraphicKind.Image, barItem.kind);
        Assert.Equal("bar-fill", barItem.spriteName);
        Assert.Equal(Image.Type.Filled, barItem.imageType);
        Assert.Equal(1f, barItem.fillAmount);
        // Group alphas multiply down the hierarchy and into the colour: 0.5 × 0.5 × 0.8 = 0.2.
        Assert.Equal(0.2f, barItem.color.a, 4);
        Assert.Equal(Rect.MinMaxRect(10, 20, 210, 60), barItem.worldRect);
        Assert.Equal(UiGraphicKind.Text, items[2].kind);
        Assert.Equal("Play", items[2].text);
        Assert.False(items[1].interactable);
        Assert.False(items[2].interactable);
        Assert.Equal(items[4].graphic.gameObject.GetInstanceID(), items[4].id);
    }

    [Fact]
    public void SetNativeSize_takes_the_sprite_size_in_canvas_units()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var image = CanvasFixture.Image("i", CanvasFixture.Canvas(), 0, 0, 10, 10);
            // Spread anchors make sizeDelta relative to the parent's size. SetNativeSize has to
            // bring anchorMax back to anchorMin, or 64 × 32 would not be the real size.
            image.rectTransform.anchorMax = Vector2.one;
            image.sprite = new Sprite { rect = new Rect(0, 0, 64, 32), pixelsPerUnit = 100f };
            image.SetNativeSize();
            Assert.Equal(new Vector2(64, 32), image.rectTransform.sizeDelta);
            Assert.Equal(image.rectTransform.anchorMin, image.rectTransform.anchorMax);
            // The size goes down as pixelsPerUnit goes up: 64 × 32 at 100 becomes 32 × 16 at 200.
            image.sprite = new Sprite { rect = new Rect(0, 0, 64, 32), pixelsPerUnit = 200f };
            image.SetNativeSize();
            Assert.Equal(new Vector2(32, 16), image.rectTransform.sizeDelta);
        });
    }
}
