/*
 * Checks the UI helpers of TessalExtension against real canvases, graphics and event triggers in a
 * host shared by the tests of the class. Objects are built inside Run, and the hit tests get a
 * Step in between so that the new UI has been through a frame before it is probed. Canvas
 * measurements instead force an update and stay within one Run.
 */
using Engine;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Extensions;

public sealed class TessalExtensionUiTests : IDisposable
{
    private readonly TestHost _host = TestHost.Sdk();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Hit_tests_see_the_topmost_ui_or_anything_beneath_it()
    {
        var (back, front) = _host.Run(() =>
        {
            var canvas = CanvasFixture.Screen();
            // back covers 0 to 500 on both axes and front covers 100 to 200 above it, so (150,
            // 150) lies on both, (50, 50) only on back and (900, 900) on neither.
            var b = CanvasFixture.Rect("back", canvas, 0, 0, 500, 500).gameObject.AddComponent<Image>().gameObject;
            var f = CanvasFixture.Rect("front", canvas, 100, 100, 100, 100).gameObject.AddComponent<Image>().gameObject;
            return (b, f);
        });
        _host.Step();
        _host.Run(() =>
        {
            // The z of the point plays no part in the hit, as 99 shows.
            Assert.True(front.IsTGUIHit(new Vector3(150, 150, 99)));
            // front covers back at this point, so the topmost test fails for back, while the
            // through test below still finds it.
            Assert.False(back.IsTGUIHit(new Vector3(150, 150, 0)));
            Assert.True(back.IsTGUIHitForThrough(new Vector3(150, 150, 0)));
            Assert.True(back.IsTGUIHit(new Vector3(50, 50, 0)));
            Assert.False(back.IsTGUIHit(new Vector3(900, 900, 0)));
            Assert.False(back.IsTGUIHitForThrough(new Vector3(900, 900, 0)));
            // A list taken from the pool after the hit tests must be empty; leftover results would
            // leak into whoever borrows it next.
            var pooled = ListPool<RaycastResult>.Get();
            Assert.Empty(pooled);
            ListPool<RaycastResult>.Release(pooled);
        });
    }

    [Fact]
    public void A_hit_test_without_an_event_system_finds_nothing()
    {
        _host.Run(() => Assert.False(new GameObject("alone").IsTGUIHit(Vector3.zero)));
    }

    [Fact]
    public void Adding_a_trigger_twice_leaves_one_entry_with_two_listeners()
    {
        _host.Run(() =>
        {
            var trigger = new GameObject("Trigger").AddComponent<EventTrigger>();
            var calls = 0;
            trigger.AddTrigger(EventTriggerType.PointerClick, _ => calls++);
            trigger.AddTrigger(EventTriggerType.PointerClick, _ => calls += 10);
            trigger.AddTrigger(EventTriggerType.PointerDown, _ => calls += 100);
            // Triggers are merged by event type: two for PointerClick share one entry, and
            // PointerDown makes the second. The click then runs both of its listeners, 1 + 10 =
            // 11, without the 100.
            Assert.Equal(2, trigger.triggers.Count);
            var click = Assert.Single(trigger.triggers, e => e.eventID == EventTriggerType.PointerClick);
            Assert.Equal(2, click.callback.GetListenerCount());
            trigger.OnPointerClick(new PointerEventData(null));
            Assert.Equal(11, calls);
        });
    }

    [Fact]
    public void The_outermost_canvas_gives_the_size_and_the_position_over_a_world_point()
    {
        _host.Run(() =>
        {
            var outer = new GameObject("Outer", typeof(RectTransform)).AddComponent<Canvas>();
            var inner = CanvasFixture.Rect("Inner", outer, 0, 0, 100, 100).gameObject.AddComponent<Canvas>();
            var label = CanvasFixture.Rect("Label", inner, 0, 0, 10, 10);
            Canvas.ForceUpdateCanvases();
            // The label sits in a canvas nested inside another, and the search must go past the
            // inner one to the outermost.
            Assert.Same(outer, label.GetCanvas());
            var size = label.GetCanvasSize();
            Assert.Equal(outer.rectTransform!.sizeDelta, size);
            Assert.True(size.x > 0 && size.y > 0);
            Assert.Null(((RectTransform)new GameObject("Loose", typeof(RectTransform)).transform).GetCanvas());
            // Without a canvas above it the size is zero rather than an error, so callers dividing
            // by it have to check first.
            Assert.Equal(Vector2.zero, ((RectTransform)new GameObject("Loose2", typeof(RectTransform)).transform).GetCanvasSize());

            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.orthographic = true;
            // Orthographic size is half the view height, so with the camera centred on the origin,
            // world y = 5 lies exactly on the top edge.
            camera.orthographicSize = 5f;
            camera.transform.position = new Vector3(0, 0, -10);
            var pivot = outer.rectTransform.pivot;
            var centre = outer.WorldToCanvasPosition(Vector3.zero, camera);
            // Results are measured from the canvas pivot. With a height of 1000 and a pivot of
            // 0.5, the centre gives 500 - 500 = 0 and the top gives 1000 - 500 = 500.
            Assert.Equal(size.x * 0.5f - size.x * pivot.x, centre.x, 3);
            Assert.Equal(size.y * 0.5f - size.y * pivot.y, centre.y, 3);
            var top = outer.WorldToCanvasPosition(new Vector3(0, 5, 0), camera);
            Assert.Equal(size.y - size.y * pivot.y, top.y, 3);
        });
    }

    [Fact]
    public void Colours_and_groups()
    {
        _host.Run(() =>
        {
            var go = new GameObject("Widget", typeof(RectTransform));
            var image = go.AddComponent<Image>();
            image.color = new Color(0.1f, 0.2f, 0.3f, 1f);
            image.SetAlpha(0.5f);
            Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), image.color);
            // SetAlpha kept the colour channels, but a hex code replaces all four, so the 0.5 set
            // above becomes 128/255.
            image.ChangeColorToHex("00FF0080");
            Assert.Equal(new Color(0, 1, 0, 128 / 255f), image.color);
            var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
            sprite.SetAlpha(0.25f);
            Assert.Equal(0.25f, sprite.color.a);
            var label = new GameObject("Label", typeof(RectTransform)).AddComponent<Text>();
            label.SetAlpha(0f);
            Assert.Equal(0f, label.color.a);

            var group = go.AddComponent<CanvasGroup>();
            group.Hide();
            // Hiding must also stop the group from blocking raycasts, or an invisible panel would
            // still swallow clicks.
            Assert.Equal((0f, false), (group.alpha, group.blocksRaycasts));
            group.Show();
            Assert.Equal((1f, true), (group.alpha, group.blocksRaycasts));
        });
    }
}
