/*
 * Checks the layout groups, the grid and the content fitter by the places and sizes they give to
 * their children. Panel and Child build a small tree, an update through Canvas.ForceUpdateCanvases
 * or a host step runs the layout, and Place reads a child's rectangle back from the panel's
 * top-left corner. Numbers are chosen so that the sum of padding, spacing and sizes can be
 * followed by hand. The tests that change a tree after its first layout also check that it is laid
 * out again.
 */
using Engine;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>A panel of the given size at the canvas's bottom-left corner, with children of fixed sizes.</summary>
    private static RectTransform Panel(float w, float h) => CanvasFixture.Rect("panel", CanvasFixture.Canvas(), 0, 0, w, h);

    /// <summary>
    /// The default of -1 means not set, while 0 counts as a real value. A LayoutElement is added
    /// only if one of the three optional values is given, so callers that fetch it afterwards must
    /// have passed at least one.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float w, float h, float preferredW = -1, float preferredH = -1, float flexibleW = -1)
    {
        var rt = CanvasFixture.Rect(name, parent, 0, 0, w, h);
        if (preferredW >= 0 || preferredH >= 0 || flexibleW >= 0)
        {
            var e = rt.gameObject.AddComponent<LayoutElement>();
            e.preferredWidth = preferredW;
            e.preferredHeight = preferredH;
            e.flexibleWidth = flexibleW;
        }
        return rt;
    }

    /// <summary>x, y from the panel's top-left corner (y downward), width, height.</summary>
    private static (float x, float y, float w, float h) Place(RectTransform panel, RectTransform child)
    {
        var p = UiLayout.GetWorldRect(panel);
        var c = UiLayout.GetWorldRect(child);
        // World y grows upward, so the distance down from the top is the panel's yMax less the
        // child's yMax. Rounding to two decimals lets the tests compare whole tuples exactly.
        return (MathF.Round(c.xMin - p.xMin, 2), MathF.Round(p.yMax - c.yMax, 2), MathF.Round(c.width, 2), MathF.Round(c.height, 2));
    }

    [Fact]
    public void A_vertical_group_stacks_its_active_children_from_the_top_inside_its_padding()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var panel = Panel(300, 500);
            var group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
            group.padding = new RectOffset(10, 20, 30, 40);
            group.spacing = 5;
            // Without this the free height of the 500 high panel would be shared out, and the
            // children would not keep their preferred heights.
            group.childForceExpandHeight = false;
            var a = Child(panel, "a", 50, 50, preferredH: 60);
            var hidden = Child(panel, "hidden", 50, 50, preferredH: 999);
            hidden.gameObject.SetActive(false);
            var b = Child(panel, "b", 50, 50, preferredH: 80);
            var ignored = Child(panel, "ignored", 70, 70);
            ignored.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
            Canvas.ForceUpdateCanvases();
            // Width: the inner width (controlled and expanded); height: preferred, one under another.
            Assert.Equal((10f, 30f, 270f, 60f), Place(panel, a));
            // The offset is top padding 30 + 60 + spacing 5 = 95. The hidden child between the two
            // adds neither height nor spacing. The width is 300 - 10 - 20 = 270.
            Assert.Equal((10f, 95f, 270f, 80f), Place(panel, b));
            Assert.Equal(new Vector2(70, 70), ignored.sizeDelta);
            Assert.Equal(30 + 60 + 5 + 80 + 40, group.preferredHeight, 3);
        });
    }

    [Theory]
    // control, expand: the surplus goes to flexible children; uncontrolled children keep their size.
    [InlineData(true, true, 0f, 150f, 150f, 150f)]
    [InlineData(true, false, 0f, 100f, 100f, 200f)]
    [InlineData(false, true, 50f, 50f, 200f, 50f)]
    [InlineData(false, false, 100f, 50f, 150f, 50f)]
    public void A_horizontal_group_shares_the_width_by_control_and_expand_flags(bool control, bool expand, float ax, float aw, float bx, float bw)
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var panel = Panel(300, 100);
            var group = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
            group.childControlWidth = control;
            group.childForceExpandWidth = expand;
            group.childControlHeight = false;
            group.childAlignment = TextAnchor.UpperCenter;
            var a = Child(panel, "a", 50, 50, preferredW: 100);
            // Only b is flexible. With control and no expand it takes the whole surplus of 100 and
            // becomes 200 wide; with expand a counts as flexible too, and both get 50.
            var b = Child(panel, "b", 50, 50, preferredW: 100, flexibleW: 1);
            Canvas.ForceUpdateCanvases();
            // Uncontrolled children stay 50 wide. With expand they are centred in slots of 150, at
            // 50 and 200; without it the pair of 100 is centred as a block, from 100 to 200.
            Assert.Equal((ax, aw), (Place(panel, a).x, Place(panel, a).w));
            Assert.Equal((bx, bw), (Place(panel, b).x, Place(panel, b).w));
        });
    }

    [Fact]
    public void Children_squeeze_between_min_and_preferred_when_the_room_is_short_and_align_when_nothing_is_flexible()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var panel = Panel(150, 100);
            var group = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
            group.childForceExpandWidth = false;
            group.childControlHeight = false;
            var a = Child(panel, "a", 10, 10, preferredW: 100);
            // Child made this LayoutElement because a preferred width was passed, so it cannot be
            // null here.
            a.GetComponent<LayoutElement>()!.minWidth = 50;
            var b = Child(panel, "b", 10, 10, preferredW: 100);
            b.GetComponent<LayoutElement>()!.minWidth = 50;
            Canvas.ForceUpdateCanvases();
            // The room of 150 lies halfway between the minimum sum of 100 and the preferred sum of
            // 200, so both children stop halfway between 50 and 100.
            Assert.Equal(75f, Place(panel, a).w);
            Assert.Equal(75f, Place(panel, b).x);
            panel.sizeDelta = new Vector2(400, 100);
            group.childAlignment = TextAnchor.MiddleRight;
            Canvas.ForceUpdateCanvases();
            // In 400 the children take their preferred 200 and the rest is left over. Right
            // alignment starts them at 200, and the uncontrolled height of 10 is centred at (100 -
            // 10) / 2 = 45.
            Assert.Equal((200f, 45f, 100f, 10f), Place(panel, a));
        });
    }

    /// <summary>
    /// The last four numbers are the places of cell 0 and cell 1. A column step is 100 + 10 and a
    /// row step 50 + 10, so UpperRight starts at 2 × 110 = 220 and goes back to 110.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 0f, 0f, 110f, 0f)]
    [InlineData(GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, 220f, 0f, 110f, 0f)]
    [InlineData(GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, 0f, 60f, 110f, 60f)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 0f, 0f, 0f, 60f)]
    public void A_grid_fills_cells_from_its_start_corner_along_its_start_axis(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, float x0, float y0, float x1, float y1)
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            // Five cells of 100 × 50 with 10 of spacing in three fixed columns: two rows.
            var panel = Panel(320, 170);
            var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
            grid.cellSize = new Vector2(100, 50);
            grid.spacing = new Vector2(10, 10);
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = 3;
            grid.startCorner = corner;
            grid.startAxis = axis;
            var cells = new RectTransform[5];
            for (var i = 0; i < 5; i++) cells[i] = Child(panel, "cell" + i, 10, 10);
            Canvas.ForceUpdateCanvases();
            Assert.Equal((x0, y0, 100f, 50f), Place(panel, cells[0]));
            Assert.Equal((x1, y1), (Place(panel, cells[1]).x, Place(panel, cells[1]).y));
            // Five cells in three columns need two rows along either axis, so the preferred size
            // is the same for the four cases.
            Assert.Equal(2 * 50 + 10, grid.preferredHeight, 3);
            Assert.Equal(3 * 100 + 2 * 10, grid.preferredWidth, 3);
        });
    }

    [Fact]
    public void A_flexible_grid_takes_as_many_columns_as_fit_and_centres_the_block()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            // Two cells of 100 fit into 250 and a third does not. The 50 left over is split, so
            // the block starts at 25.
            var panel = Panel(250, 300);
            var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
            grid.cellSize = new Vector2(100, 100);
            grid.childAlignment = TextAnchor.UpperCenter;
            var cells = new RectTransform[3];
            for (var i = 0; i < 3; i++) cells[i] = Child(panel, "cell" + i, 10, 10);
            Canvas.ForceUpdateCanvases();
            Assert.Equal((25f, 0f), (Place(panel, cells[0]).x, Place(panel, cells[0]).y));
            // The single cell in the last row keeps the column of the block and is not centred by
            // itself.
            Assert.Equal((25f, 100f), (Place(panel, cells[2]).x, Place(panel, cells[2]).y));
        });
    }

    [Fact]
    public void A_content_fitter_follows_rows_added_removed_and_hidden_and_steady_frames_rebuild_nothing()
    {
        using var h = new TestHost();
        RectTransform content = null!;
        h.Host.Run(() =>
        {
            content = Panel(200, 10);
            // With the pivot at the top, a change of height moves the bottom edge and leaves the
            // top rows in place.
            content.pivot = new Vector2(0, 1);
            var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
            group.spacing = 10;
            group.childForceExpandHeight = false;
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            for (var i = 0; i < 3; i++) Child(content, "row" + i, 10, 10, preferredH: 40);
        });
        h.Step();
        Assert.Equal(3 * 40 + 2 * 10, content.sizeDelta.y, 3);
        var ui = UiSystem.Of(h.Engine);
        // Taken after the layout has settled, so a rebuild in the next 20 unchanged frames would
        // show up as a higher count.
        var rebuilds = ui.LayoutRebuildCount;
        h.Step(20);
        Assert.Equal(rebuilds, ui.LayoutRebuildCount);

        h.Host.Run(() => Child(content, "row3", 10, 10, preferredH: 40));
        h.Step();
        Assert.Equal(4 * 40 + 3 * 10, content.sizeDelta.y, 3);
        h.Host.Run(() => content.GetChild(0).gameObject.SetActive(false));
        h.Step();
        Assert.Equal(3 * 40 + 2 * 10, content.sizeDelta.y, 3);
        // The hidden row keeps its child index but gives up its space, so the row at index 1 moves
        // to the top.
        Assert.Equal(0f, Place(content, (RectTransform)content.GetChild(1)).y);
        // Destroy takes effect later than the call, so two frames are stepped to let the removal
        // and the new layout both happen.
        h.Host.Run(() => Object.Destroy(content.GetChild(3).gameObject));
        h.Step(2);
        Assert.Equal(2 * 40 + 10, content.sizeDelta.y, 3);
        // Changes just a property this time, with no child added or removed; the content still has
        // to follow: 100 + 40 + 10 = 150.
        h.Host.Run(() => ((RectTransform)content.GetChild(1)).GetComponent<LayoutElement>()!.preferredHeight = 100);
        h.Step();
        Assert.Equal(100 + 40 + 10, content.sizeDelta.y, 3);
        // A layout step may fail and only leave a log entry, so the log is checked as well.
        Assert.DoesNotContain(h.Log.Entries, e => e.Type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void A_label_in_a_fitted_row_sizes_the_row_by_its_text()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var row = Panel(10, 10);
            var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            group.padding = new RectOffset(5, 5, 0, 0);
            row.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            var label = CanvasFixture.Rect("label", row, 0, 0, 10, 10).gameObject.AddComponent<Text>();
            label.fontSize = 20;
            label.text = "abcd";
            Canvas.ForceUpdateCanvases();
            // Characters measure half the font size here, so four of them at size 20 are 40 wide.
            // The row adds its padding of 5 on both sides.
            Assert.Equal(40f, label.preferredWidth, 3);
            Assert.Equal(40f, LayoutUtility.GetPreferredWidth(label.rectTransform), 3);
            Assert.Equal(50f, row.GetComponent<HorizontalLayoutGroup>()!.preferredWidth, 3);
            Assert.Equal(5 + 4 * 10 + 5, row.sizeDelta.x, 3);
            // Changing the text has to mark the row above for layout too: six characters make 60,
            // and the row 70.
            label.text = "abcdef";
            Canvas.ForceUpdateCanvases();
            Assert.Equal(5 + 6 * 10 + 5, row.sizeDelta.x, 3);
        });
    }

    [Fact]
    public void Nested_rows_size_by_labels_wrapped_at_the_width_their_row_leaves_them()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var list = Panel(200, 10);
            var column = list.gameObject.AddComponent<VerticalLayoutGroup>();
            column.childForceExpandHeight = false;
            column.spacing = 4;
            // The fitter sets the height only. The list keeps its width of 200, which the rows are
            // laid out in.
            list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            var labels = new Text[2];
            for (var i = 0; i < 2; i++)
            {
                var row = Child(list, "row" + i, 10, 10);
                var line = row.gameObject.AddComponent<HorizontalLayoutGroup>();
                line.childForceExpandWidth = false;
                line.childForceExpandHeight = false;
                line.spacing = 10;
                // The minimum equals the preferred width, so the icon stays at 30 when the long
                // label, 490 wide on one line, squeezes its row.
                Child(row, "icon", 10, 10, preferredW: 30, preferredH: 30).GetComponent<LayoutElement>()!.minWidth = 30;
                labels[i] = CanvasFixture.Rect("label", row, 0, 0, 10, 10).gameObject.AddComponent<Text>();
                labels[i].fontSize = 20;
                var e = labels[i].gameObject.AddComponent<LayoutElement>();
                // Lets the short label fill the rest of its row. The element sets no preferred
                // size, so that still comes from the text.
                e.flexibleWidth = 1;
                e.layoutPriority = 0;
            }
            // 160 of room for each label: "ab" is one line; ten words of "abcd", three to a line, need four lines of 24.
            labels[0].text = "ab";
            labels[1].text = string.Join(' ', Enumerable.Repeat("abcd", 10));
            Canvas.ForceUpdateCanvases();
            // 200 less the icon's 30 and the spacing of 10. Widths have to be settled before
            // heights, since the number of lines depends on this width.
            Assert.Equal(160f, labels[1].rectTransform.rect.width, 3);
            var rows = new[] { (RectTransform)list.GetChild(0), (RectTransform)list.GetChild(1) };
            // Here the icon is higher than the single line of 24, so it sets the row's height to
            // 30.
            Assert.Equal((0f, 0f, 200f, 30f), Place(list, rows[0]));
            // Three words with two spaces take 140 of the 160, and a fourth would need 190. The
            // row starts at 30 + 4 = 34, and its four lines are higher than the icon.
            Assert.Equal((0f, 34f, 200f, 4 * 24f), Place(list, rows[1]));
            Assert.Equal(30 + 4 + 4 * 24f, list.sizeDelta.y, 3);
        });
    }
}
