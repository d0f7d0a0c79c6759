/*
 * Checks that a sprite is scaled evenly to fit inside or cover an orthographic camera's view, for
 * several screen shapes. Background builds the camera and an inactive sprite object, fills in the
 * fitter and activates it, so that the first host step performs the fit. Calls to UpdateScaler
 * repeat the fit by hand.
 */
using Engine;
using TorvaneGames.TwoD;

namespace Sdk.Tests.Widgets;

public sealed class SpriteAspectRatioFitterTests
{
    /// <summary>A 20 × 10 sprite at scale one and an orthographic camera of size 5, tagged for the fitter to find.</summary>
    private static SpriteAspectRatioFitter Background(SpriteAspectRatioFitter.AspectMode mode, bool withCamera = true)
    {
        if (withCamera)
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.orthographic = true;
            cam.orthographicSize = 5f;
        }
        var go = new GameObject("Background");
        go.SetActive(false);
        go.AddComponent<SpriteRenderer>().sprite = Sprite.Create(null, new Rect(0, 0, 2000, 1000), new Vector2(0.5f, 0.5f));
        var fitter = go.AddComponent<SpriteAspectRatioFitter>();
        fitter.aspectMode = mode;
        fitter.targetCameraTag = "MainCamera";
        fitter.setupOnStart = true;
        go.SetActive(true);
        return fitter;
    }

    /// <summary>
    /// The view is 10 units high and 10 × width / height wide, against a 20 × 10 sprite. Fitting
    /// takes the smaller ratio and covering the larger: at 1080 × 1920 the view is 5.625 wide, so
    /// 5.625 / 20 = 0.28125 fits and 10 / 10 = 1 covers.
    /// </summary>
    [Theory]
    [InlineData(2000, 1000, SpriteAspectRatioFitter.AspectMode.FitInCamera, 1f)]
    [InlineData(2000, 1000, SpriteAspectRatioFitter.AspectMode.EnvelopeCamera, 1f)]
    [InlineData(1000, 1000, SpriteAspectRatioFitter.AspectMode.FitInCamera, 0.5f)]
    [InlineData(1000, 1000, SpriteAspectRatioFitter.AspectMode.EnvelopeCamera, 1f)]
    [InlineData(1080, 1920, SpriteAspectRatioFitter.AspectMode.FitInCamera, 0.28125f)]
    [InlineData(1080, 1920, SpriteAspectRatioFitter.AspectMode.EnvelopeCamera, 1f)]
    public void The_sprite_fits_inside_or_covers_the_view_of_each_screen_shape_and_a_second_fit_changes_nothing(int width, int height, SpriteAspectRatioFitter.AspectMode mode, float scale)
    {
        using var host = TestHost.Sdk(device: new DeviceFacts { ScreenWidth = width, ScreenHeight = height });
        var fitter = host.Run(() => Background(mode));
        host.Step();
        Assert.Equal(scale, fitter.transform.localScale.x, 5);
        Assert.Equal(new Vector3(scale, scale, scale), fitter.transform.localScale);

        // A fit measured from already scaled bounds would drift: at 0.5 the sprite looks 10 wide
        // and would go back to 1.
        host.Run(fitter.UpdateScaler);
        Assert.Equal(scale, fitter.transform.localScale.x, 5);
    }

    [Fact]
    public void Without_a_sprite_renderer_or_a_camera_nothing_changes()
    {
        using var host = TestHost.Sdk();
        host.Run(() =>
        {
            var bare = new GameObject("Bare").AddComponent<SpriteAspectRatioFitter>();
            // Scale 2 is not the default, so a reset to one would show up.
            bare.transform.localScale = new Vector3(2, 2, 2);
            bare.UpdateScaler();
            Assert.Equal(new Vector3(2, 2, 2), bare.transform.localScale);
        });
        var lonely = host.Run(() => Background(SpriteAspectRatioFitter.AspectMode.FitInCamera, withCamera: false));
        host.Step();
        Assert.Equal(Vector3.one, lonely.transform.localScale);
    }
}
