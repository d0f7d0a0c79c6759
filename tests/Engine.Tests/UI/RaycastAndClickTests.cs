/*
 * Checks which widget a raycast or click lands on when canvases, sibling widgets and canvas groups
 * overlap. One shared screen of named buttons serves the click theory and the raycast test; the
 * other tests build a canvas with one or two buttons of their own. Widgets are built inside
 * Host.Run on a fresh TestHost, and listeners on the buttons record the clicks that the assertions
 * compare. Host.ClickAt is called outside such a block, the UiTestInput helpers inside one.
 */
using Engine;

namespace Engine.Tests.UI;

public class RaycastAndClickTests
{
    /// <summary>
    /// One screen of overlapping widgets. "back" covers (0,0)-(1000,1000) under everything of its canvas; the
    /// probes say which button clicked.
    /// </summary>
    private static Dictionary<string, int> BuildScreen()
    {
        var clicks = new Dictionary<string, int>();
        // A name enters the dictionary with its first click, so a button that was never clicked
        // has no key. That lets the click theory compare the whole dictionary instead of single
        // counts.
        void Count(Button b) => b.onClick.AddListener(() => clicks[b.name] = clicks.GetValueOrDefault(b.name) + 1);

        CanvasFixture.EventSystem();
        var under = CanvasFixture.Canvas("under", sortingOrder: -1);
        // This button spans 40 to 80 on both axes and "back" on the main canvas covers it, so a
        // click at (50, 50) tells whether canvas order is respected.
        Count(CanvasFixture.Button("below", under, 40, 40, 40, 40));

        var main = CanvasFixture.Canvas("main");
        Count(CanvasFixture.Button("back", main, 0, 0, 1000, 1000));
        Count(CanvasFixture.Button("front", main, 100, 100, 200, 200));
        var disabled = CanvasFixture.Button("disabled", main, 400, 100, 200, 200);
        disabled.interactable = false;
        Count(disabled);
        CanvasFixture.Image("ghost", main, 700, 100, 200, 200).raycastTarget = false;

        // A see-through panel: its glass lets raycasts pass, but an island that ignores the parent group takes them.
        var passthrough = CanvasFixture.Rect("passthrough", main, 100, 400, 300, 300);
        passthrough.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        CanvasFixture.Image("glass", passthrough, 0, 0, 300, 300);
        // Positions count from the parent: 100 + 50 and 400 + 50 put the island at (150, 450) to
        // (250, 550). The point (200, 500) hits it, while (120, 420) touches only the glass.
        var islandRoot = CanvasFixture.Rect("island-root", passthrough, 50, 50, 100, 100);
        islandRoot.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        Count(CanvasFixture.Button("island", islandRoot, 0, 0, 100, 100));

        // A blocking panel whose group switches interaction off for the button inside it.
        var blocker = CanvasFixture.Image("blocker", main, 500, 400, 300, 300);
        blocker.gameObject.AddComponent<CanvasGroup>().interactable = false;
        // The button covers (500, 400) to (600, 500) of a blocker that reaches (800, 700), so
        // (550, 450) tests the button and (700, 650) the bare panel.
        Count(CanvasFixture.Button("inner", blocker, 0, 0, 100, 100));

        // A nested canvas that sorts below its parent.
        var sunk = CanvasFixture.Rect("sunk-canvas", main, 900, 0, 100, 100).gameObject.AddComponent<Canvas>();
        sunk.overrideSorting = true;
        // The negative order puts this canvas behind the widgets of its own parent, so at (950,
        // 50) "back" wins although "sunk" is deeper in the hierarchy.
        sunk.sortingOrder = -5;
        Count(CanvasFixture.Button("sunk", sunk, 0, 0, 100, 100));

        var top = CanvasFixture.Canvas("top", sortingOrder: 1);
        Count(CanvasFixture.Button("top", top, 800, 800, 100, 100));
        return clicks;
    }

    [Theory]
    [InlineData(150, 150, "front")]
    [InlineData(50, 50, "back")] // the lower canvas's button lies under "back"
    [InlineData(450, 150, null)] // a disabled button takes the hit and does nothing
    [InlineData(750, 150, "back")] // an overlay that is no raycast target lets the click through
    [InlineData(120, 420, "back")] // through the non-blocking group
    [InlineData(200, 500, "island")] // a group that ignores its parents blocks again
    [InlineData(550, 450, null)] // inside a non-interactable group
    [InlineData(700, 650, null)] // the blocker's own image catches the click: nothing behind it fires
    [InlineData(850, 850, "top")] // a later-sorted canvas is on top
    [InlineData(950, 50, "back")] // a nested canvas sorted lower lies under its parent's widgets
    [InlineData(1500, 1500, null)]
    public void A_click_reaches_the_topmost_interactable_button_and_nothing_behind_a_blocker(float x, float y, string? expected)
    {
        using var h = new TestHost();
        Dictionary<string, int> clicks = null!;
        h.Host.Run(() => clicks = BuildScreen());
        h.Step();

        h.Host.ClickAt(new Vector2(x, y));

        // The whole dictionary is compared: one click on the expected button and no key for
        // another, so a click that also reached a button behind fails the test.
        if (expected == null) Assert.Empty(clicks);
        else Assert.Equal(new Dictionary<string, int> { [expected] = 1 }, clicks);
    }

    [Fact]
    public void RaycastAll_lists_every_target_topmost_first_and_the_pointer_reports_what_it_is_over()
    {
        using var h = new TestHost();
        h.Host.Run(() => BuildScreen());
        h.Step();
        h.Host.Run(() =>
        {
            var es = EventSystem.current!;
            var results = new List<RaycastResult>();
            es.RaycastAll(new PointerEventData(es) { position = new Vector2(950, 50) }, results);
            Assert.Equal(new[] { "back", "sunk" }, results.Select(r => r.gameObject!.name));
            Assert.Equal(new[] { 0, 1 }, results.Select(r => r.index));

            // The list is reused without being cleared; the single expected name holds only if
            // RaycastAll replaces the two earlier results.
            es.RaycastAll(new PointerEventData(es) { position = new Vector2(120, 420) }, results);
            Assert.Equal(new[] { "back" }, results.Select(r => r.gameObject!.name)); // the glass lets it through

            // Pointer 0 counts as over nothing until ProcessPointer has reported a position for
            // it. The false passed there reports it as not pressed.
            Assert.False(es.IsPointerOverGameObject(0));
            es.ProcessPointer(0, new Vector2(150, 150), false);
            Assert.True(es.IsPointerOverGameObject(0));
            Assert.False(es.IsPointerOverGameObject()); // the mouse has not been seen
            es.ProcessPointer(0, new Vector2(1500, 1500), false);
            Assert.False(es.IsPointerOverGameObject(0));
        });
    }

    [Fact]
    public void Later_siblings_draw_on_top_and_moving_a_widget_last_brings_it_forward()
    {
        using var h = new TestHost();
        var clicked = new List<string>();
        Button a = null!, b = null!;
        h.Host.Run(() =>
        {
            CanvasFixture.EventSystem();
            var canvas = CanvasFixture.Canvas();
            a = CanvasFixture.Button("a", canvas, 0, 0, 100, 100);
            // Both buttons fill the same rectangle, so sibling order alone decides: the first
            // click goes to "b", the second to "a" once it is moved last.
            b = CanvasFixture.Button("b", canvas, 0, 0, 100, 100);
            a.onClick.AddListener(() => clicked.Add("a"));
            b.onClick.AddListener(() => clicked.Add("b"));
        });
        h.Host.ClickAt(new Vector2(50, 50));
        h.Host.Run(() => a.transform.SetAsLastSibling());
        h.Host.ClickAt(new Vector2(50, 50));
        h.Host.Run(() => b.gameObject.SetActive(false));
        h.Host.Run(() => a.gameObject.SetActive(false));
        h.Host.ClickAt(new Vector2(50, 50));
        Assert.Equal(new[] { "b", "a" }, clicked);
    }

    [Fact]
    public void Clicks_need_the_primary_button_and_a_release_over_the_pressed_button()
    {
        using var h = new TestHost();
        var clicks = 0;
        h.Host.Run(() =>
        {
            CanvasFixture.EventSystem();
            var canvas = CanvasFixture.Canvas();
            CanvasFixture.Button("b", canvas, 0, 0, 100, 100).onClick.AddListener(() => clicks++);
        });
        h.Host.Run(() =>
        {
            UiTestInput.ClickAt(new Vector2(50, 50), UiTestInput.Mouse, PointerEventData.InputButton.Right);
            Assert.Equal(0, clicks);

            UiTestInput.PointerDown(new Vector2(50, 50));
            UiTestInput.PointerUp(new Vector2(500, 500)); // released elsewhere
            UiTestInput.LiftPointer();
            Assert.Equal(0, clicks);

            // A plain primary click on the same button does count, which shows that the zeros
            // above come from the wrong button and the release elsewhere, not from a dead
            // listener.
            UiTestInput.ClickAt(new Vector2(50, 50));
            Assert.Equal(1, clicks);
        });
    }

    [Fact]
    public void Disabling_the_event_system_mid_press_lets_go_of_the_button_without_a_click()
    {
        using var h = new TestHost();
        Button button = null!;
        EventSystem es = null!;
        var clicks = 0;
        h.Host.Run(() =>
        {
            es = CanvasFixture.EventSystem();
            var canvas = CanvasFixture.Canvas();
            button = CanvasFixture.Button("b", canvas, 0, 0, 100, 100);
            button.colors = CanvasFixture.DistinctColors();
            // Mode None keeps the press from selecting the button; a selected button would come to
            // rest in Selected, not Normal, when the press is dropped.
            button.navigation = new Navigation { mode = Navigation.Mode.None };
            button.onClick.AddListener(() => clicks++);
            UiTestInput.PointerDown(new Vector2(50, 50));
            Assert.Equal(Selectable.SelectionState.Pressed, button.currentSelectionState);

            es.enabled = false;
            Assert.Null(EventSystem.current);
            Assert.Equal(Selectable.SelectionState.Normal, button.currentSelectionState);
            Assert.Equal(Color.white, button.targetGraphic!.tintColor);

            // The system is on again before the release, so a press it still remembered would end
            // in a click here. The final count of zero shows that disabling dropped it.
            es.enabled = true;
            UiTestInput.PointerUp(new Vector2(50, 50));
        });
        Assert.Equal(0, clicks);
    }
}
