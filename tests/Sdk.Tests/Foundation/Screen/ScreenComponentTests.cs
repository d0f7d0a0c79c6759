/*
 * The tests cover small screen components: drag threshold, canvas scaling per platform, a looping
 * loading bar and a marker that follows a world point. Each builds its objects inside Run on a
 * fresh host, steps frames where the component works over time, and then reads the public state of
 * the engine objects.
 */
using Engine;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Screen;

public sealed class ScreenComponentTests
{
    [Theory]
    [InlineData(440f, 86)]
    [InlineData(420f, 82)]
    [InlineData(160f, 31)]
    public void The_drag_threshold_is_half_a_centimetre(float dpi, int pixels)
    {
        using var host = TestHost.Sdk(device: new DeviceFacts { ScreenDpi = dpi });
        var system = host.Run(() =>
        {
            var go = new GameObject("EventSystem");
            var es = go.AddComponent<EventSystem>();
            go.AddComponent<DragSensitivity>();
            return es;
        });
        // No frame is stepped, so the threshold must already be in place when Run returns.
        Assert.Equal(pixels, system.pixelDragThreshold);
    }

    [Fact]
    public void The_platform_scaler_sets_the_canvas_scaler_when_there_is_one()
    {
        using var host = TestHost.Sdk();
        host.Run(() =>
        {
            var go = new GameObject("Canvas", typeof(RectTransform));
            // The object stays inactive while the private records are filled in; if it were
            // active, the component would be created before it had an Android record to apply.
            go.SetActive(false);
            var scaler = go.AddComponent<CanvasScaler>();
            scaler.referenceResolution = new Vector2(800, 600);
            var platform = go.AddComponent<PlatformCanvasScaler>();
            platform.Set("_androidScaler", new PlatformCanvasScaler.PlatformScaler { Width = 1080, Height = 1920, MatchMode = CanvasScaler.ScreenMatchMode.Shrink });
            platform.Set("_iPhoneScaler", new PlatformCanvasScaler.PlatformScaler { Width = 1170, Height = 2532 });
            // The Android record is applied when the component is created.
            go.SetActive(true);
            Assert.Equal(new Vector2(1080, 1920), scaler.referenceResolution);
            Assert.Equal(CanvasScaler.ScreenMatchMode.Shrink, scaler.screenMatchMode);
            platform.SetIPhoneScaler();
            Assert.Equal(new Vector2(1170, 2532), scaler.referenceResolution);
            // The iPhone record names no match mode, and Expand must arrive all the same,
            // replacing the Shrink left by the Android record.
            Assert.Equal(CanvasScaler.ScreenMatchMode.Expand, scaler.screenMatchMode);

            // Without a canvas scaler every record is left unused, and nothing fails.
            var bare = new GameObject("Bare").AddComponent<PlatformCanvasScaler>();
            bare.SetAndroidScaler();
            bare.SetIPhoneScaler();
            bare.SetGameroomScaler();
        });
        Assert.Empty(host.Lines(LogType.Exception));
    }

    [Theory]
    // Frames of 0.0625 s: at 50 % a second the bar is full after 32 frames and a quarter full 8 frames after it emptied.
    [InlineData(50f, 32, 1f, 0.25f)]
    [InlineData(0f, 100, 0f, 0f)]
    public void The_loading_bar_fills_then_starts_again(float speed, int frames, float fillAfter, float eightFramesLater)
    {
        using var host = TestHost.Sdk();
        var image = host.Run(() =>
        {
            var go = new GameObject("Bar", typeof(RectTransform));
            var img = go.AddComponent<Image>();
            img.type = Image.Type.Filled;
            go.AddComponent<ProgressLoadingBar>().Set("_loadingBar", img).Set("_speed", speed);
            return img;
        });
        host.Step(frames);
        Assert.Equal(fillAfter, image.fillAmount, 3);
        // One more frame after a full bar empties it to 0 rather than carrying a remainder over.
        // Eight frames later it stands at 8 * 0.0625 * 0.5 = 0.25.
        host.Step();
        Assert.Equal(0f, image.fillAmount, 3);
        host.Step(8);
        Assert.Equal(eightFramesLater, image.fillAmount, 3);

        // The bar runs on scaled time, so at time scale zero its fill must stay exactly equal,
        // without any tolerance.
        host.Run(() => Time.timeScale = 0f);
        var frozen = image.fillAmount;
        host.Step(50);
        Assert.Equal(frozen, image.fillAmount);
    }

    [Fact]
    public void A_ui_element_follows_a_world_point_through_the_camera()
    {
        using var host = TestHost.Sdk();
        var (target, marker, _) = host.Run(() =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.orthographic = true;
            cam.orthographicSize = 5f;
            cam.transform.position = new Vector3(0, 0, -10);
            var c = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
            var m = (RectTransform)new GameObject("Marker", typeof(RectTransform)).transform;
            m.SetParent(c.transform, false);
            var t = new GameObject("Target").transform;
            var follow = m.gameObject.AddComponent<FollowTarget>();
            follow.targetObject = t;
            follow.targetCamera = cam;
            follow.offset = new Vector2(0, 30);
            return (t, m, c);
        });
        host.Step();
        // The target sits on the camera's axis, which maps to the canvas centre, so only the
        // offset of 30 remains.
        Assert.Equal(new Vector2(0, 30), marker.anchoredPosition);
        // The view's top right corner on the 1080 x 1920 screen: half the canvas out from its centre, plus the offset.
        host.Run(() => target.position = new Vector3(5f * 1080f / 1920f, 5, 0));
        host.Step();
        Assert.Equal(540f, marker.anchoredPosition.x, 2);
        Assert.Equal(990f, marker.anchoredPosition.y, 2);
    }
}
