/*
 * Checks a rating bar from end to end: it builds a row of cells from a registered template,
 * switches on the marks up to the rating, and leaves the placing to a layout group. Templates are
 * registered while the host is created, and Bar then loads one by path and hands it to the
 * controller. The tests build and change bars inside _host.Run and read the hierarchy back; the
 * layout test also steps the host before it measures.
 */
using Engine;
using TorvaneGames.UI;

namespace Sdk.Tests.Widgets;

public sealed class RatingBarTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no host, template or bar carries over to
    /// another case.
    /// </summary>
    private readonly TestHost _host = TestHost.Sdk(setup: e =>
    {
        e.Resources.RegisterTemplate("UI/StarCell", StarCell);
        // It has no child named Check, which is what drives the first error case below.
        e.Resources.RegisterTemplate("UI/BadCell", () => new GameObject("BadCell", typeof(RectTransform)));
    });

    public void Dispose() => _host.Dispose();

    /// <summary>A 40 × 40 star frame with its check mark inside.</summary>
    internal static GameObject StarCell()
    {
        var cell = new GameObject("StarCell", typeof(RectTransform));
        ((RectTransform)cell.transform).sizeDelta = new Vector2(40, 40);
        cell.AddComponent<Image>().color = new Color(0.35f, 0.35f, 0.4f, 1f);
        var element = cell.AddComponent<LayoutElement>();
        element.preferredWidth = 40;
        element.preferredHeight = 40;
        var check = new GameObject("Check", typeof(RectTransform));
        check.transform.SetParent(cell.transform, false);
        var rt = (RectTransform)check.transform;
        // The anchors span 0.7 of the cell and sizeDelta adds nothing, so the mark is 28 × 28 in a
        // 40 × 40 cell.
        rt.anchorMin = new Vector2(0.15f, 0.15f);
        rt.anchorMax = new Vector2(0.85f, 0.85f);
        rt.sizeDelta = Vector2.zero;
        check.AddComponent<Image>().color = new Color(1f, 0.8f, 0.1f, 1f);
        return cell;
    }

    /// <summary>A bar under a horizontal layout group, as screens hold it.</summary>
    internal static RatingBarController Bar(Component parent, string template, Vector2 cellSize, float x = 0, float y = 0)
    {
        var go = CanvasFixture.Rect("RatingBar", parent, x, y, 400, 60).gameObject;
        // Inactive until the template, mark name and cell size are set, so nothing that runs on
        // waking sees empty fields.
        go.SetActive(false);
        var layout = go.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 10;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        // Without forced expansion the cells keep their preferred size; sharing out the spare
        // width of the 400 wide bar would break the positions the layout test expects.
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.MiddleLeft;
        var bar = go.AddComponent<RatingBarController>();
        bar.Set("_cellTemplate", Resources.Load<GameObject>(template)).Set("_checkMarkName", "Check");
        bar.cellSize = cellSize;
        go.SetActive(true);
        return bar;
    }

    private static bool[] Marks(RatingBarController bar)
        => Enumerable.Range(0, bar.transform.childCount).Select(i => bar.transform.GetChild(i).Find("Check")!.gameObject.activeSelf).ToArray();

    [Theory]
    [InlineData(3, "11100")]
    [InlineData(0, "00000")]
    [InlineData(5, "11111")]
    [InlineData(7, "11111")] // a rating outside the row is clamped, not a crash
    [InlineData(-2, "00000")]
    public void Setting_a_rating_builds_five_cells_once_and_shows_the_first_marks(int rating, string marks)
    {
        var bar = _host.Run(() => Bar(CanvasFixture.Screen(), "UI/StarCell", Vector2.zero));
        _host.Run(() =>
        {
            // Four marks go on first, so a lower rating must also switch marks off, and the later
            // calls must reuse the cells: the count stays at 5.
            bar.SetValue(4);
            bar.SetValue(rating);
            bar.Init();
        });
        Assert.Equal(5, bar.transform.childCount);
        Assert.Equal(marks, string.Concat(Marks(bar).Select(m => m ? '1' : '0')));
    }

    [Theory]
    [InlineData(0f, 0f, 40f, 40f)]
    [InlineData(60f, 50f, 60f, 50f)]
    public void The_layout_group_places_the_cells_side_by_side_at_the_cell_size_or_the_template_s(float w, float h, float cellW, float cellH)
    {
        var bar = _host.Run(() => Bar(CanvasFixture.Screen(), "UI/StarCell", new Vector2(w, h)));
        _host.Run(() => bar.SetValue(2));
        _host.Step();
        var origin = UiLayout.GetWorldRect((RectTransform)bar.transform);
        for (var i = 0; i < 5; i++)
        {
            var cell = UiLayout.GetWorldRect((RectTransform)bar.transform.GetChild(i));
            // The 10 is the group's spacing: 40 wide cells start at 0, 50, 100, 150 and 200, and
            // 60 wide ones at 0, 70, 140, 210 and 280.
            Assert.Equal(i * (cellW + 10), cell.xMin - origin.xMin, 3);
            Assert.Equal(cellW, cell.width, 3);
            Assert.Equal(cellH, cell.height, 3);
            Assert.Equal(origin.center.y, cell.center.y, 3);
            Assert.Equal(Vector3.one, bar.transform.GetChild(i).localScale);
        }
    }

    [Theory]
    [InlineData("UI/BadCell", "no object named 'Check'")]
    [InlineData("UI/NoSuchCell", "has no cell template")]
    public void A_template_without_the_check_mark_builds_nothing_and_says_so(string template, string said)
    {
        var bar = _host.Run(() => Bar(CanvasFixture.Screen(), template, Vector2.zero));
        _host.Run(() =>
        {
            bar.SetValue(3);
            bar.SetValue(3);
        });
        Assert.Equal(0, bar.transform.childCount);
        Assert.Contains(_host.Lines(LogType.Error), l => l.Contains(said, StringComparison.Ordinal));
    }
}
