/*
 * Checks how clipping components and transforms show up in the UI draw list, and that clipping
 * also limits raycasts. Build makes the same frame and row for three kinds of clipper, so one test
 * body can hold them to the same results. The draw list is collected directly, without stepping a
 * frame, and an item is found by comparing its graphic with the one the test made.
 */
using Engine;

namespace Engine.Tests.UI;

public class ClippingTests
{
    public enum Clipper
    {
        RectMask,
        Mask,
        ScrollViewport,
    }

    /// <summary>A 100 × 100 clipping frame at (100, 100) with a 300 × 50 row inside that sticks out to the right.</summary>
    private static (RectTransform frame, Image row) Build(Clipper kind)
    {
        // The test raycasts through EventSystem.current, so an event system has to exist by then.
        CanvasFixture.EventSystem();
        var canvas = CanvasFixture.Canvas();
        var frame = CanvasFixture.Image("frame", canvas, 100, 100, 100, 100).rectTransform;
        switch (kind)
        {
            case Clipper.RectMask:
                frame.gameObject.AddComponent<RectMask2D>();
                break;
            case Clipper.Mask:
                frame.gameObject.AddComponent<Mask>().showMaskGraphic = false;
                break;
            case Clipper.ScrollViewport:
                var scroll = CanvasFixture.Rect("scroll", canvas, 0, 0, 400, 400).gameObject.AddComponent<ScrollRect>();
                // With false the frame keeps its local (100, 100). The scroll sits at the origin,
                // so the frame stays at the same screen place as in the other two cases.
                frame.SetParent(scroll.transform, false);
                scroll.viewport = frame;
                break;
        }
        // On screen the row covers x 100..400 and y 120..170, so just its first 100 units lie
        // inside the frame.
        var row = CanvasFixture.Image("row", frame, 0, 20, 300, 50);
        return (frame, row);
    }

    [Theory]
    [InlineData(Clipper.RectMask)]
    [InlineData(Clipper.Mask)]
    [InlineData(Clipper.ScrollViewport)]
    public void A_clipper_limits_its_rows_in_the_draw_list_and_in_raycasts(Clipper kind)
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var (frame, row) = Build(kind);
            var items = new List<UiDrawItem>();
            UiSystem.Of(EngineContext.Current).CollectDrawList(items);
            var rowItem = items.Single(i => i.graphic == row);
            Assert.True(rowItem.clipped);
            Assert.Equal(Rect.MinMaxRect(100, 100, 200, 200), rowItem.clipRect);
            // worldRect keeps the full, uncut size; the limit is carried apart from it, in
            // clipRect.
            Assert.Equal(300f, rowItem.worldRect.width);
            var frameItem = items.Single(i => i.graphic == frame.GetComponent<Image>());
            // A clipper cuts its children and not its own graphic. With showMaskGraphic off, the
            // mask's item stays in the list but is marked as not drawn.
            Assert.False(frameItem.clipped);
            Assert.Equal(kind != Clipper.Mask, frameItem.drawn);

            var results = new List<RaycastResult>();
            EventSystem.current!.RaycastAll(new PointerEventData(EventSystem.current) { position = new Vector2(150, 140) }, results);
            Assert.Equal(row.gameObject, results[0].gameObject);
            // The part of the row outside the frame takes no hits.
            EventSystem.current.RaycastAll(new PointerEventData(EventSystem.current) { position = new Vector2(250, 140) }, results);
            // The list still held the row from the first raycast, so this also relies on
            // RaycastAll emptying it before adding hits.
            Assert.DoesNotContain(results, r => r.gameObject == row.gameObject);
        });
    }

    [Fact]
    public void Nested_clips_intersect_and_a_rect_mask_padding_shrinks_the_clip()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var canvas = CanvasFixture.Canvas();
            var outer = CanvasFixture.Rect("outer", canvas, 0, 0, 200, 200);
            outer.gameObject.AddComponent<RectMask2D>().padding = new Vector4(10, 20, 30, 40);
            var inner = CanvasFixture.Rect("inner", outer, 100, 100, 200, 200);
            inner.gameObject.AddComponent<RectMask2D>();
            var leaf = CanvasFixture.Image("leaf", inner, 0, 0, 50, 50);
            var items = new List<UiDrawItem>();
            UiSystem.Of(EngineContext.Current).CollectDrawList(items);
            // Padding is left, bottom, right, top, so outer's 0..200 square becomes x 10..170, y
            // 20..160. Inner covers 100..300 on both axes, and the overlap is x 100..170, y
            // 100..160.
            Assert.Equal(Rect.MinMaxRect(100, 100, 170, 160), items.Single(i => i.graphic == leaf).clipRect);
        });
    }

    [Fact]
    public void A_turned_and_scaled_element_carries_its_placement()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var canvas = CanvasFixture.Canvas();
            var image = CanvasFixture.Image("turned", canvas, 100, 100, 40, 20);
            image.rectTransform.localRotation = Quaternion.Euler(0, 0, 90);
            image.rectTransform.localScale = new Vector3(2, 2, 1);
            var items = new List<UiDrawItem>();
            UiSystem.Of(EngineContext.Current).CollectDrawList(items);
            var item = items.Single(i => i.graphic == image);
            Assert.Equal(90f, item.matrix.rotation, 3);
            Assert.Equal(2f, item.matrix.scale.x, 3);
            // The element turns about its bottom-left corner at (100, 100). The local corner (40,
            // 0) doubles to (80, 0), turns by 90° to (0, 80) and ends at (100, 180).
            var corner = item.matrix.Transform(new Vector2(item.localRect.xMax, item.localRect.yMin));
            Assert.Equal(100f, corner.x, 3);
            Assert.Equal(180f, corner.y, 3);
        });
    }
}
