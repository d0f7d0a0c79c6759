/*
 * Checks pointer drags, scroll views and the recycling list that is built on a scroll view.
 * ScrollView builds the common fixture: a 400 × 500 view over 2000 units of content pinned to the
 * top, which leaves 1500 units to scroll. In it anchoredPosition.y grows from 0 at the top to 1500
 * at the end, while the normalized position falls from 1 to 0. Input goes in through the event
 * system or the host, and tests that depend on per-frame work step the host before they read
 * positions. The small row components at class level record which index the list gave them.
 */
using Engine;

namespace Engine.Tests.UI;

public class DragAndScrollTests
{
    /// <summary>A button inside a draggable panel: a press on the button can become a drag of the panel.</summary>
    [Theory]
    [InlineData(10, 9f, "up click", "")]
    [InlineData(10, 10f, "up", "begin-drag drag end-drag")] // reaching the threshold starts the drag
    [InlineData(86, 50f, "up click", "")]
    [InlineData(0, 1f, "up", "begin-drag drag end-drag")]
    public void Moving_past_the_drag_threshold_starts_a_drag_and_cancels_the_click(int threshold, float distance, string buttonEvents, string panelEvents)
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var es = CanvasFixture.EventSystem();
            es.pixelDragThreshold = threshold;
            var canvas = CanvasFixture.Canvas();
            // The panel handles drags and the button does not, so a press that lands on the button
            // has to look further up the hierarchy for its drag target.
            var panel = CanvasFixture.Image("panel", canvas, 0, 0, 500, 500).gameObject.AddComponent<PointerProbe>();
            var button = CanvasFixture.Button("b", panel, 100, 100, 200, 200);
            var seen = new List<string>();
            button.onClick.AddListener(() => seen.Add("click"));
            // The probe writes to the same list as the click listener, so the expected string also
            // fixes the order: up comes before click.
            var buttonProbe = button.gameObject.AddComponent<UpProbe>();
            buttonProbe.Seen = seen;

            es.ProcessPointer(0, new Vector2(150, 150), true);
            // Still pressed, this one move decides between drag and click. Reaching the threshold
            // sends begin-drag and the first drag together; below it the panel hears nothing and
            // the release counts as a click.
            es.ProcessPointer(0, new Vector2(150 + distance, 150), true);
            es.ProcessPointer(0, new Vector2(150 + distance, 150), false);

            Assert.Equal(buttonEvents, string.Join(' ', seen));
            Assert.Equal(panelEvents, string.Join(' ', panel.Events.Where(e => e.Contains("drag"))));
        });
    }

    private sealed class UpProbe : Behaviour, IPointerUpHandler
    {
        public List<string>? Seen;

        public void OnPointerUp(PointerEventData eventData) => Seen?.Add("up");
    }

    private static (ScrollRect scroll, RectTransform content) ScrollView(Component parent)
    {
        var view = CanvasFixture.Image("view", parent, 0, 0, 400, 500);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = CanvasFixture.Rect("content", view, 0, 0, 400, 2000);
        // Pinned to the top, as lists are.
        content.anchorMin = new Vector2(0f, 1f);
        // Anchors and pivot all sit at the top-left corner, so anchoredPosition is the scroll
        // offset from the top, and a change of content height leaves the top where it is.
        content.anchorMax = new Vector2(0f, 1f);
        content.pivot = new Vector2(0f, 1f);
        content.anchoredPosition = Vector2.zero;
        scroll.content = content;
        scroll.horizontal = false;
        return (scroll, content);
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_reports_the_position_and_springs_back_past_the_end()
    {
        using var h = new TestHost();
        ScrollRect scroll = null!;
        RectTransform content = null!;
        var positions = new List<Vector2>();
        h.Host.Run(() =>
        {
            CanvasFixture.EventSystem();
            (scroll, content) = ScrollView(CanvasFixture.Canvas());
            scroll.onValueChanged.AddListener(positions.Add);
        });
        h.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 4);

        // The drag starts at the first 10-pixel step and follows the pointer from there.
        h.Host.Drag(new Vector2(200, 100), new Vector2(200, 400), steps: 30);
        // 30 steps over 300 pixels are 10 pixels each. The first one is used up by the drag
        // threshold, which leaves 290.
        Assert.Equal(290f, content.anchoredPosition.y, 3);
        h.Step();
        // Normalized position is 1 - y / 1500, where 1500 is the content height of 2000 less the
        // view height of 500.
        Assert.Equal(1f - 290f / 1500f, positions[^1].y, 3);

        // Pulled down past the top: elastic, then back to the top after release.
        h.Host.Run(() =>
        {
            // Ends the movement left from the first drag, so that it cannot mix with the second
            // one.
            scroll.StopMovement();
            content.anchoredPosition = Vector2.zero;
        });
        h.Host.Drag(new Vector2(200, 400), new Vector2(200, 300), steps: 2);
        // The range is wide because elastic resistance decides how far the content gives way. A
        // negative y means it was pulled below its top, which the listener reports as a normalized
        // value above 1.
        Assert.InRange(content.anchoredPosition.y, -100f, -1f);
        h.Step();
        Assert.True(positions[^1].y > 1f);
        // Enough frames for the spring to bring the content back to rest at the top.
        h.Step(100);
        Assert.Equal(0f, content.anchoredPosition.y, 1);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_wheel_over_a_row_scrolls_its_list_as_far_as_it_turned_and_stops_at_the_ends()
    {
        using var h = new TestHost();
        ScrollRect scroll = null!;
        RectTransform content = null!;
        h.Host.Run(() =>
        {
            CanvasFixture.EventSystem();
            (scroll, content) = ScrollView(CanvasFixture.Canvas());
            // A row button under the pointer does not take the wheel: it goes on up to the list.
            CanvasFixture.Button("row", content, 0, 1800, 400, 200);
        });
        // Wheel turns are queued on the simulated input and take effect in the step that follows,
        // so a check must come after a step.
        var input = h.Host.Engine.Input();
        input.Scroll(new Vector2(200, 400), new Vector2(0, 300));
        h.Step();
        Assert.Equal(300f, content.anchoredPosition.y, 3);
        // A sideways turn moves a list that only scrolls up and down: right is further down the list.
        input.Scroll(new Vector2(200, 400), new Vector2(-100, 0));
        h.Step();
        Assert.Equal(400f, content.anchoredPosition.y, 3);
        // Past the end it stops there, with nothing to spring back from.
        input.Scroll(new Vector2(200, 400), new Vector2(0, 5000));
        h.Step();
        Assert.Equal(1500f, content.anchoredPosition.y, 3);
        input.Scroll(new Vector2(200, 400), new Vector2(0, -9000));
        // Many frames instead of one: had the wheel pushed the content past the top, a spring
        // movement would show here.
        h.Step(30);
        Assert.Equal(0f, content.anchoredPosition.y, 3);
        // Outside the list the wheel moves nothing.
        input.Scroll(new Vector2(700, 400), new Vector2(0, 300));
        h.Step();
        Assert.Equal(0f, content.anchoredPosition.y, 3);
    }

    [Fact]
    public void Setting_the_normalized_position_places_the_content()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var (scroll, content) = ScrollView(CanvasFixture.Canvas());
            // Placing by normalized position needs no frame: 0 is the end, at y 1500, and 0.5 is
            // halfway, at 750.
            scroll.verticalNormalizedPosition = 0f;
            Assert.Equal(1500f, content.anchoredPosition.y, 3);
            scroll.normalizedPosition = new Vector2(0f, 0.5f);
            Assert.Equal(750f, content.anchoredPosition.y, 3);
            Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 4);
        });
    }

    internal sealed class StageRow : Behaviour
    {
        /// <summary>
        /// Starts at -1, which is no valid index, so a row that was never filled can be told from
        /// row 0.
        /// </summary>
        public int Shown = -1;

        /// <summary>
        /// The list calls this by name through rowMethod, so the method name and its int parameter
        /// have to stay in step with what the tests assign there.
        /// </summary>
        public void onUpdateItem(int index) => Shown = index;
    }

    [Fact]
    public void The_recycling_list_keeps_a_few_row_objects_and_fills_each_index_as_it_comes_into_view()
    {
        using var h = new TestHost();
        RecyclingScrollList list = null!;
        ScrollRect scroll = null!;
        RectTransform content = null!;
        var filled = new List<int>();
        h.Host.Run(() =>
        {
            CanvasFixture.EventSystem();
            var canvas = CanvasFixture.Canvas();
            (scroll, content) = ScrollView(canvas);
            var template = CanvasFixture.Rect("row", content, 0, 0, 400, 100);
            template.gameObject.AddComponent<StageRow>();
            list = scroll.gameObject.AddComponent<RecyclingScrollList>();
            list.rowTemplate = template;
            list.rowMethod = nameof(StageRow.onUpdateItem);
            list.onFillRow = (row, index) => filled.Add(index);
            // The count is set last, when template, method and callback are in place, because the
            // checks below expect the first rows filled without a frame step.
            list.rowCount = 18;
        });
        Assert.Equal(6, list.rowObjectCount); // five rows fit, plus one
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, filled.OrderBy(i => i));
        // 18 rows of 100 make the content 1800 high, so the offset can go no further than 1800 -
        // 500 = 1300.
        Assert.Equal(1800f, content.sizeDelta.y);
        var rows = new HashSet<GameObject>();
        for (var i = 0; i < 6; i++) rows.Add(list.GetRowObject(i)!);

        // Scroll down the whole list in small steps: every index is filled once, by the same six objects.
        filled.Clear();
        for (var y = 0f; y <= 1300f; y += 25f)
        {
            // A for loop has one variable for the whole loop, so the lambda captures a copy that
            // belongs to this pass.
            var at = y;
            h.Host.Run(() => content.anchoredPosition = new Vector2(0f, at));
            h.Step();
        }
        // Rows 0 to 5 were filled before the list was cleared. Row 6 is due at offset 100 and row
        // 17 at 1200, and the last 100 units bring in no new index.
        Assert.Equal(Enumerable.Range(6, 12), filled);
        Assert.Equal(6, list.rowObjectCount);
        for (var i = 12; i < 18; i++)
        {
            var row = list.GetRowObject(i)!;
            // The last six indexes are shown by objects collected at the start, which proves that
            // they were reused and not created again.
            Assert.Contains(row, rows);
            Assert.Equal(i, row.GetComponent<StageRow>()!.Shown);
            // Rows hang down from the top of the content, so row 12 sits at -1200.
            Assert.Equal(-i * 100f, ((RectTransform)row.transform).anchoredPosition.y);
        }
        Assert.False(list.rowTemplate!.gameObject.activeSelf);

        // Back to a row: the list jumps there; a refresh fills the visible rows again.
        filled.Clear();
        h.Host.Run(() => list.ScrollToIndex(2));
        Assert.Equal(200f, content.anchoredPosition.y);
        Assert.Equal(2, list.firstVisibleIndex);
        h.Host.Run(() => list.ScrollToIndex(17));
        // Row 17 at the top would need an offset of 1700, which is cut to 1300.
        Assert.Equal(1300f, content.anchoredPosition.y); // as far as the end allows
        filled.Clear();
        h.Host.Run(list.Refresh);
        Assert.Equal(new[] { 12, 13, 14, 15, 16, 17 }, filled.OrderBy(i => i));
    }

    /// <summary>A row whose first fill gives the list its real length, as a cell that sets up its screen's rows.</summary>
    internal sealed class SettingUpRow : Behaviour
    {
        public RecyclingScrollList? List;
        public int Shown = -1;

        public void onUpdateItem(int index)
        {
            Shown = index;
            // Changes the list while the list is still filling this row, so the setter runs inside
            // its own fill. Later fills set the same 18 again.
            if (List != null) List.rowCount = 18;
        }
    }

    [Fact]
    public void A_fill_that_changes_the_row_count_leaves_every_row_in_view_shown_and_filled()
    {
        using var h = new TestHost();
        RecyclingScrollList list = null!;
        h.Host.Run(() =>
        {
            CanvasFixture.EventSystem();
            var (scroll, content) = ScrollView(CanvasFixture.Canvas());
            var template = CanvasFixture.Rect("row", content, 0, 0, 400, 100);
            var row = template.gameObject.AddComponent<SettingUpRow>();
            list = scroll.gameObject.AddComponent<RecyclingScrollList>();
            // List has to be set on the template before rowCount starts the first fill; with null
            // there, the count would stay at 1.
            row.List = list;
            list.rowTemplate = template;
            list.rowMethod = nameof(SettingUpRow.onUpdateItem);
            list.rowCount = 1;
        });
        // One row was asked for, yet its fill raised the count to 18, so the list has to end with
        // the six objects that a 500 high view needs.
        Assert.Equal((18, 6), (list.rowCount, list.rowObjectCount));
        for (var i = 0; i < 6; i++) Assert.Equal(i, list.GetRowObject(i)!.GetComponent<SettingUpRow>()!.Shown);
    }
}
