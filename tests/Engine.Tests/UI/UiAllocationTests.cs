/*
 * Checks that a busy UI allocates nothing per frame once warmed up. BuildWidgets makes 200 widgets
 * and a WanderingPointer, which moves and presses the pointer in Update, then collects the draw
 * list and raycasts in LateUpdate. The test steps through one full round of the pointer's path to
 * let lists and pools grow, then measures a second run of the same length.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.UI;

public class UiAllocationTests
{
    /// <summary>Stands in for the input layer and the presentation snapshot: a mouse wandering over the UI.</summary>
    internal sealed class WanderingPointer : Behaviour
    {
        /// <summary>
        /// Made once and handed over again each frame, so that the probe itself adds no new list to
        /// the measured frames.
        /// </summary>
        public readonly List<UiDrawItem> Items = new(256);
        public readonly List<RaycastResult> Hits = new(16);
        public PointerEventData? Probe;
        public int Frame;

        protected override void Update()
        {
            var es = EventSystem.current!;
            Frame++;
            // % binds like *, left to right, so frame 200 gives x = 5 + 1400 % 1040 = 365 and y =
            // 5 + 600 % 520 = 85. The path reaches past the 1000 × 500 panel, so the pointer also
            // leaves the widgets.
            var at = new Vector2(5 + Frame * 7 % 1040, 5 + Frame * 3 % 520);
            // Now and then a short press: clicks, toggles and slider moves.
            es.ProcessPointer(UiTestInput.Mouse, at, Frame % 40 < 2);
        }

        protected override void LateUpdate()
        {
            UiSystem.Of(EngineContext.Current).CollectDrawList(Items);
            var es = EventSystem.current!;
            // Created in the first LateUpdate, which falls in the warm-up, and reused afterwards.
            Probe ??= new PointerEventData(es);
            Probe.position = new Vector2(Frame * 11 % 1000, 250);
            es.RaycastAll(Probe, Hits);
        }
    }

    /// <summary>200 widgets on a 20 × 10 grid of 50-pixel cells: buttons with labels, toggles in a group, sliders.</summary>
    internal static void BuildWidgets(Action onClick)
    {
        CanvasFixture.EventSystem();
        var canvas = CanvasFixture.Canvas();
        var panel = CanvasFixture.Rect("panel", canvas, 0, 0, 1000, 500);
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
        var group = panel.gameObject.AddComponent<ToggleGroup>();
        for (var i = 0; i < 200; i++)
        {
            float x = i % 20 * 50, y = i / 20 * 50;
            // Per ten widgets there are eight buttons, one toggle and one slider: 160, 20 and 20
            // in all. i = 28, for example, is a toggle at (400, 50).
            switch (i % 10)
            {
                case 8:
                    var toggle = CanvasFixture.Image("toggle" + i, panel, x, y, 50, 50).gameObject.AddComponent<Toggle>();
                    toggle.graphic = CanvasFixture.Image("check", toggle, 10, 10, 30, 30);
                    toggle.group = group;
                    toggle.onValueChanged.AddListener(_ => onClick());
                    break;
                case 9:
                    var slider = CanvasFixture.Image("slider" + i, panel, x, y, 50, 50).gameObject.AddComponent<Slider>();
                    var area = CanvasFixture.Rect("area", slider, 0, 0, 50, 50);
                    slider.fillRect = CanvasFixture.Image("fill", area, 0, 0, 0, 50).rectTransform;
                    slider.onValueChanged.AddListener(_ => onClick());
                    break;
                default:
                    var button = CanvasFixture.Button("button" + i, panel, x, y, 50, 50);
                    button.onClick.AddListener(onClick);
                    CanvasFixture.Rect("label", button, 0, 0, 50, 50).gameObject.AddComponent<Text>().text = "B" + i;
                    break;
            }
        }
        new GameObject("pointer").AddComponent<WanderingPointer>();
    }

    [Fact]
    public void Two_hundred_widgets_under_a_wandering_pointer_allocate_nothing_per_frame()
    {
        using var h = new TestHost();
        var events = 0;
        h.Host.Run(() => BuildWidgets(() => events++));
        // The pointer's path repeats every 1040 frames: one round warms every list and pool up to its size.
        h.Step(1100);
        // Counted from here so that the clicks are proved for the measured frames; a UI that
        // nothing touched could pass the allocation check too.
        var eventsBefore = events;
        Assert.Null(StepAllocations.Of(1100, _ => h.Step()).Fault);
        Assert.True(events > eventsBefore, "the pointer should have clicked something");
        var pointer = Object.FindObjectOfType<WanderingPointer>()!;
        Assert.True(pointer.Items.Count > 200);
        Assert.DoesNotContain(h.Log.Entries, e => e.Type is LogType.Exception or LogType.Error);
    }
}
