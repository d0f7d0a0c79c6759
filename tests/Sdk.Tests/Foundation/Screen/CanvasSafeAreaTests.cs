/*
 * The tests check that a panel's anchors become the safe area divided by the screen size, while
 * its offsets stay as they were.
 */
using Engine;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Screen;

public sealed class CanvasSafeAreaTests
{
    [Theory]
    [InlineData(0, 0, 1080, 2250, 0, 0, 1, 0.96153846f)]
    [InlineData(0, 0, 1080, 2340, 0, 0, 1, 1)]
    [InlineData(54, 90, 972, 2160, 0.05f, 0.03846154f, 0.95f, 0.96153846f)]
    public void The_panel_s_anchors_are_the_safe_area_over_the_screen(float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        using var host = TestHost.Sdk(device: new DeviceFacts { ScreenWidth = 1080, ScreenHeight = 2340, SafeArea = new Rect(x, y, w, h) });
        var rect = host.Run(() =>
        {
            var go = new GameObject("Panel", typeof(RectTransform));
            var r = (RectTransform)go.transform;
            r.offsetMin = new Vector2(3, 4);
            go.AddComponent<CanvasSafeArea>();
            return r;
        });
        host.Step();
        Assert.Equal(minX, rect.anchorMin.x, 5);
        Assert.Equal(minY, rect.anchorMin.y, 5);
        Assert.Equal(maxX, rect.anchorMax.x, 5);
        Assert.Equal(maxY, rect.anchorMax.y, 5);
        Assert.Equal(new Vector2(3, 4), rect.offsetMin);
    }
}
