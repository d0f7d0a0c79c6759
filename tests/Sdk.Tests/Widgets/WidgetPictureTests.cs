/*
 * Draws a tab strip, a progress bar and a rating bar to a PNG and checks single pixels of it
 * against the expected colours. Build lays the widgets out inside the host; the test then sets
 * their values, steps the host, renders the snapshot and reads the picture back. Positions come
 * from the snapshot's or the layout's screen rectangles, so the checks follow the widgets if they
 * are moved. Screen, canvas and picture share one scale, which lets those coordinates serve
 * directly as pixels.
 */
using Engine;
using Engine.Presentation;
using SkiaSharp;
using SnapshotRendering;
using TorvaneGames.UI;

namespace Sdk.Tests.Widgets;

/// <summary>A small screen of widgets drawn from the presentation snapshot and looked at as a player would see it.</summary>
public sealed class WidgetPictureTests : IDisposable
{
    private static readonly Color Panel = new(0.12f, 0.13f, 0.2f, 1f);
    private static readonly Color TabNormal = new(0.3f, 0.32f, 0.4f, 1f);
    private static readonly Color TabActive = new(0.95f, 0.55f, 0.15f, 1f);
    private static readonly Color BarBack = new(0.22f, 0.22f, 0.28f, 1f);
    private static readonly Color BarFill = new(0.3f, 0.8f, 0.35f, 1f);
    /// <summary>
    /// Frame and Check are only compared against here: the star cells are drawn by the registered
    /// template, so both must match its colours.
    /// </summary>
    private static readonly Color Frame = new(0.35f, 0.35f, 0.4f, 1f);
    private static readonly Color Check = new(1f, 0.8f, 0.1f, 1f);

    /// <summary>
    /// The template is registered during setup under the same path that Build later hands to the
    /// rating bar.
    /// </summary>
    private readonly TestHost _host = TestHost.Sdk(device: new DeviceFacts { ScreenWidth = 540, ScreenHeight = 960 }, setup: e => e.Resources.RegisterTemplate("UI/StarCell", RatingBarTests.StarCell));
    /// <summary>
    /// Pins the number format, since the bar's label is expected to read 1,500 with a comma.
    /// </summary>
    private readonly CultureScope _culture = new("en-US");

    public void Dispose()
    {
        _culture.Dispose();
        _host.Dispose();
    }

    private static Text Label(Component parent, string text, int size, Color color)
    {
        var rt = CanvasFixture.Rect("Label", parent, 0, 0, 0, 0);
        // Anchors from corner to corner with a zero size delta make the label exactly as large as
        // its parent, so the centred text sits in the middle of it.
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = color;
        label.raycastTarget = false;
        return label;
    }

    private static Button TabButton(Component parent, string name, string text, Color colour, float x)
    {
        // Tabs are 150 wide and placed 155 apart, which leaves a gap of 5 pixels.
        var b = CanvasFixture.Widget<Button>(name, parent, x, 0, 150, 70);
        b.targetGraphic!.color = colour;
        Label(b, text, 30, Color.white);
        return b;
    }

    private (EasyTabButton tabs, ProgressBarController bar, RatingBarController rating) Build()
        => _host.Run(() =>
        {
            var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            camera.backgroundColor = Color.black;
            var canvas = CanvasFixture.Screen();
            var panel = CanvasFixture.Rect("Panel", canvas, 20, 300, 500, 360);
            panel.gameObject.AddComponent<Image>().color = Panel;

            // Three tabs, each a normal and a highlighted button on the same spot.
            var strip = CanvasFixture.Rect("Tabs", panel, 20, 270, 460, 70).gameObject.AddComponent<EasyTabButton>();
            string[] names = { "Stage", "Endless", "Ranks" };
            var normal = new Button?[3];
            var highlight = new Button?[3];
            for (var i = 0; i < 3; i++)
            {
                normal[i] = TabButton(strip, "Tab" + i, names[i], TabNormal, i * 155);
                highlight[i] = TabButton(strip, "Tab" + i + "On", names[i], TabActive, i * 155);
            }
            // These fields are named by strings, so renaming them breaks this at run time and not
            // at compile time.
            strip.Set("_normalButtonArray", normal).Set("_highlightButtonArray", highlight);

            // A progress bar: background, a fill area with its fill, the value label over both.
            var sliderObject = CanvasFixture.Rect("Progress", panel, 30, 160, 440, 50).gameObject;
            // Stays inactive until slider, fill, label and controller are all in place.
            sliderObject.SetActive(false);
            sliderObject.AddComponent<Image>().color = BarBack;
            var slider = sliderObject.AddComponent<Slider>();
            var area = CanvasFixture.Rect("Fill Area", slider, 0, 0, 0, 0);
            area.anchorMax = Vector2.one;
            area.sizeDelta = Vector2.zero;
            var fill = CanvasFixture.Rect("Fill", area, 0, 0, 0, 0);
            fill.gameObject.AddComponent<Image>().color = BarFill;
            fill.sizeDelta = Vector2.zero;
            slider.fillRect = fill;
            slider.interactable = false;
            slider.transition = Selectable.Transition.None; // a progress bar, not a control: no dimmed look
            Label(slider, "", 28, Color.white);
            var bar = sliderObject.AddComponent<ProgressBarController>();
            // Runs once the slider and its label exist, and before the formatter is set, so
            // resetting cannot undo that choice.
            bar.Reset();
            bar.Set("_formatterType", FormatterType.Ratio);
            sliderObject.SetActive(true);

            var rating = RatingBarTests.Bar(panel, "UI/StarCell", new Vector2(56, 56), 30, 40);
            return (strip, bar, rating);
        });

    [Fact]
    public void A_tab_strip_a_progress_bar_and_a_rating_bar_look_as_a_player_would_read_them()
    {
        var (tabs, bar, rating) = Build();
        _host.Run(() =>
        {
            tabs.SetActive(1);
            bar.SetInitializedValue(FormatterType.Ratio, 1500, 600);
            rating.SetValue(3);
        });
        // Gives the new values frames in which to reach the layout and the snapshot read below.
        _host.Step(2);

        // Beside the test build: one folder per checkout, so two checkouts testing at once do not draw over each other.
        var dir = Path.Combine(AppContext.BaseDirectory, "shots");
        var path = Path.Combine(dir, "widgets.png");
        SnapshotRenderer.RenderToPng(_host.Host, path, new SnapshotRenderOptions { Scale = 1f });
        var snap = PresentationSystem.Of(_host.Engine).Latest;
        using var bitmap = SKBitmap.Decode(path);
        // At scale 1 the picture is as wide as the screen, which the pixel lookups below depend
        // on.
        Assert.Equal(540, bitmap.Width);

        // First throws when no drawn node has the name, so each lookup also asserts that the
        // widget is visible.
        UiNodeView Item(string name) => snap.Ui.ToArray().First(u => u.Name == name && u.Drawn);
        // Screen y counts up from the bottom and bitmap rows count down from the top: in a picture
        // 960 high, y = 0 is row 959.
        SKColor At(Vector2 p) => bitmap.GetPixel((int)p.x, bitmap.Height - 1 - (int)p.y);

        // The second tab is highlighted, the others show their normal buttons.
        Assert.Equal(SnapshotRenderer.ToSkColor(TabNormal), At(Item("Tab0").ScreenRect.min + new Vector2(6, 6)));
        Assert.Equal(SnapshotRenderer.ToSkColor(TabActive), At(Item("Tab1On").ScreenRect.min + new Vector2(6, 6)));
        Assert.Equal(SnapshotRenderer.ToSkColor(TabNormal), At(Item("Tab2").ScreenRect.min + new Vector2(6, 6)));
        Assert.DoesNotContain(snap.Ui.ToArray(), u => u.Name == "Tab1" && u.Drawn);

        // 600 of 1500: the fill covers the first 40 % of the bar, and the label reads the ratio.
        var back = Item("Progress").ScreenRect;
        // The fill ends at 40 % of the width, so samples at 10 % and 90 % fall clearly on either
        // side of it; 4 pixels above the lower edge they also miss the text.
        Assert.Equal(SnapshotRenderer.ToSkColor(BarFill), At(new Vector2(back.xMin + back.width * 0.1f, back.yMin + 4)));
        Assert.Equal(SnapshotRenderer.ToSkColor(BarBack), At(new Vector2(back.xMin + back.width * 0.9f, back.yMin + 4)));
        Assert.Equal("600 / 1,500", bar.GetComponentInChildren<Text>()!.text);
        Assert.True(Ink(bitmap, back, SKColors.White) > 40, "the value label is drawn");

        // Five cells in a row, the first three checked.
        for (var i = 0; i < 5; i++)
        {
            var cell = rating.transform.GetChild(i);
            var r = UiLayout.GetWorldRect((RectTransform)cell);
            Assert.Equal(56f, r.width, 2);
            // The centre tells a checked cell from an unchecked one, while the point near the
            // corner must show the frame in all five.
            Assert.Equal(SnapshotRenderer.ToSkColor(i < 3 ? Check : Frame), At(r.center));
            Assert.Equal(SnapshotRenderer.ToSkColor(Frame), At(r.min + new Vector2(3, 3)));
        }
    }

    /// <summary>
    /// Counts the pixels in a screen rectangle that are close to a colour, as a sign that text was
    /// drawn without depending on glyph shapes.
    /// </summary>
    private static int Ink(SKBitmap bitmap, Rect screen, SKColor color)
    {
        var count = 0;
        // Turns the rectangle upside down into bitmap rows and clips it to the picture: with a
        // height of 960, y from 460 to 510 becomes rows 450 to 499.
        for (var y = Math.Max(0, bitmap.Height - (int)screen.yMax); y < Math.Min(bitmap.Height, bitmap.Height - (int)screen.yMin); y++)
            for (var x = Math.Max(0, (int)screen.xMin); x < Math.Min(bitmap.Width, (int)screen.xMax); x++)
            {
                var p = bitmap.GetPixel(x, y);
                // The three channel differences are added up, so softened glyph edges still count:
                // against white, grey 240 differs by 45 and counts, grey 235 differs by 60 and
                // does not.
                if (Math.Abs(p.Red - color.Red) + Math.Abs(p.Green - color.Green) + Math.Abs(p.Blue - color.Blue) < 60) count++;
            }
        return count;
    }
}
