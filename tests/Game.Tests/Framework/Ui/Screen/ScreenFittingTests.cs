/*
 * Checks how rectangles adapt when the safe area is smaller than a 1125 by 2436 screen, and how
 * the debug console keeps and draws log lines. The layout tests set the host's SafeArea first,
 * then add a component and call Reset by hand, so the fit reads the area just set. xUnit creates
 * the class anew for each test, so no host is shared between them.
 */
using BaseFrame;
using Game.Tests.Support;

namespace Game.Tests.Framework.Ui.Screen;

/// <summary>Panels fitted to the safe area, stretched bars reaching over its margins, and the debug console.</summary>
public sealed class ScreenFittingTests : IDisposable
{
    private readonly TestHost _host = TestHost.Game(device: new DeviceFacts { ScreenWidth = 1125, ScreenHeight = 2436 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Anchors are the area's edges divided by the screen size: a bottom of 102 and a height of
    /// 2202 put the top edge at 2304 of 2436.
    /// </summary>
    public static TheoryData<Rect, Vector2, Vector2> Areas() => new()
    {
        { new Rect(0f, 0f, 1125f, 2436f), Vector2.zero, Vector2.one },
        { new Rect(0f, 102f, 1125f, 2202f), new Vector2(0f, 102f / 2436f), new Vector2(1f, 2304f / 2436f) },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void A_panel_takes_the_safe_area_as_anchors_and_keeps_its_offsets(Rect area, Vector2 min, Vector2 max)
    {
        _host.Device.SafeArea = area;
        var panel = UiFixture.Rect("Panel", null);
        ((RectTransform)panel.transform).offsetMin = new Vector2(4f, 4f);
        var fit = panel.AddComponent<CanvasSafeArea>();
        fit.Reset();
        var rect = (RectTransform)panel.transform;
        Assert.Equal((min, max, new Vector2(4f, 4f)), (rect.anchorMin, rect.anchorMax, rect.offsetMin));
    }

    [Fact]
    public void Stretched_rectangles_reach_over_the_margins_and_others_are_left_alone()
    {
        // The margins are 20 left, 20 right (1125 - 1105), 34 below and 102 above (2436 - 2334).
        _host.Device.SafeArea = new Rect(20f, 34f, 1085f, 2300f);
        var full = UiFixture.Rect("Full", null);
        full.AddComponent<CanvasSafeAreaIgnore>().Reset();
        var f = (RectTransform)full.transform;
        // Width grows by both sides, 20 + 20. Height grows by the bottom 34 alone, and the shift
        // of -17, half of it, puts that growth below; the top margin of 102 is not added.
        Assert.Equal((new Vector2(40f, 34f), new Vector2(0f, -17f)), (f.sizeDelta, f.anchoredPosition));

        var bar = UiFixture.Rect("Bar", null);
        // Stretched across but not upwards, so the width gains 40 and the height stays 120.
        var b = (RectTransform)bar.transform;
        (b.anchorMin, b.anchorMax, b.pivot, b.sizeDelta) = (Vector2.zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 120f));
        bar.AddComponent<CanvasSafeAreaIgnore>().Reset();
        Assert.Equal(new Vector2(40f, 120f), b.sizeDelta);

        var box = UiFixture.Rect("Box", null, new Vector2(300f, 300f));
        var ignore = box.AddComponent<CanvasSafeAreaIgnore>();
        ignore.Reset();
        Assert.False(ignore.IsStretchObject());
        Assert.Equal(new Vector2(300f, 300f), ((RectTransform)box.transform).sizeDelta);
    }

    [Fact]
    public void The_console_keeps_the_newest_two_hundred_lines_collapses_repeats_and_toggles_with_the_back_quote()
    {
        var console = new GameObject("Console").AddComponent<BaseFrame.Console>();
        for (var i = 0; i < 201; i++) Debug.Log("line " + i);
        Assert.Equal(200, console.logs.Count);
        Assert.Equal(("line 1", "line 200"), (console.logs[0].message, console.logs[^1].message));

        console.logs.Clear();
        foreach (var m in new[] { "A", "A", "B", "A" }) console.HandleLog(m, "", LogType.Log);
        console.collapse = true;
        var calls = _host.Run(() => ImmediateGuiState.Of(_host.Engine).Record(() => console.ConsoleWindow(0)).ToArray());
        // Collapsing merges neighbours alone: the last A survives because B stands before it.
        Assert.Equal(["A", "B", "A"], calls.Where(c => c.Kind == GuiCallKind.Label).Select(c => c.Text));

        var input = _host.Engine.Input();
        for (var i = 0; i < 2; i++)
        {
            input.Press(KeyCode.BackQuote);
            _host.Step();
            Assert.Equal(i == 0, console.show);
            // The key must come up before the next press can count as a new one; the second press
            // hides the console.
            input.Release(KeyCode.BackQuote);
            _host.Step();
        }
    }
}
