/*
 * Tests the full-screen blur's fades by stepping frames of fixed length and reading the "_Size"
 * value of its material. Blur builds the image, material and effector, and ShownSize reads the
 * same value from the rendering snapshot, so the tests can compare what is set with what is drawn.
 * Activate skips a request for the state already in force, while Show and Hide called directly
 * start a fade again.
 */
using Engine;
using SnapshotRendering;
using TorvaneGames.UI;

namespace Sdk.Tests.Widgets;

public sealed class BlurEffectorTests : IDisposable
{
    /// <summary>
    /// Differs from both ends of a fade, 0 and 4, so a material left alone or put back can be told
    /// from a faded one.
    /// </summary>
    private const float Starting = 0.25f;
    /// <summary>
    /// At 0.05 s a frame, the default fade of 0.5 s takes ten steps; the tests step eleven or more
    /// where a fade must surely be over.
    /// </summary>
    private readonly TestHost _host = new TestHost(frameStep: 0.05f);

    public void Dispose() => _host.Dispose();

    private (BlurEffector blur, Image image, Material material) Blur(float duration = 0.5f)
    {
        var result = _host.Run(() =>
        {
            var canvas = CanvasFixture.Screen();
            var image = CanvasFixture.Rect("Blur", canvas, 0, 0, 1080, 1920).gameObject.AddComponent<Image>();
            var material = new Material((Shader?)null) { name = "Blur" };
            material.SetFloat("_Size", Starting);
            image.material = material;
            image.enabled = false;
            var b = new GameObject("BlurEffector").AddComponent<BlurEffector>();
            b.blurImage = image;
            b.blurMax = 4f;
            b.duration = duration;
            return (b, image, material);
        });
        // A frame passes before the test acts, so the new objects are past their first one.
        _host.Step();
        return result;
    }

    private static float Size(Material m) => m.GetFloat("_Size");

    /// <summary>The blur's strength as the presentation snapshot shows it to the host, or null when it is not drawn.</summary>
    private float? ShownSize() => _host.Run(() =>
    {
        var snap = SnapshotRenderer.Capture(EngineContext.Current);
        foreach (var node in snap.Ui)
        {
            // A hidden image gives no drawn node, and the search then ends in null.
            if (node.Name != "Blur" || !node.Drawn) continue;
            foreach (var v in snap.MaterialValuesOf(node.MaterialStart, node.MaterialCount))
                if (v.Name == "_Size") return (float?)v.Value.x;
        }
        return null;
    });

    [Fact]
    public void Activating_twice_fades_in_once_over_the_duration_of_real_time_even_while_the_game_is_paused()
    {
        var (blur, image, material) = Blur();
        _host.Run(() =>
        {
            // Stops game time, so a fade driven by it would stay where it began.
            Time.timeScale = 0f;
            blur.Activate(false); // already hidden: nothing
            Assert.False(image.enabled);
            blur.Activate(true);
        });
        Assert.True(image.enabled);
        _host.Step(4);
        _host.Run(() => blur.Activate(true));
        var midway = Size(material);
        Assert.InRange(midway, 1f, 3.5f);
        Assert.Equal(midway, ShownSize());
        // Four steps and six make the ten of one fade. Had the second Activate restarted it, just
        // 0.3 s would have run and the blur would be short of 4.
        _host.Step(6);
        Assert.Equal(4f, Size(material));

        _host.Run(() => blur.Activate(false));
        _host.Step(11);
        Assert.Equal(0f, Size(material));
        Assert.False(image.enabled);
        Assert.Null(ShownSize());
    }

    [Fact]
    public void Showing_during_a_fade_out_takes_over_from_where_the_blur_stands_and_ends_shown()
    {
        var (blur, image, material) = Blur();
        _host.Run(() => blur.Activate(true));
        _host.Step(11);
        _host.Run(() => blur.Activate(false));
        _host.Step(4);
        // Four of ten steps into the fade-out, so the blur stands between its two ends.
        var partly = Size(material);
        Assert.InRange(partly, 0.5f, 3.5f);
        _host.Run(() => blur.Activate(true));
        // A fade-in that began again from zero would drop below the value just read; the small
        // tolerance allows for float rounding.
        Assert.True(Size(material) >= partly - 1e-4f);
        _host.Step(12);
        Assert.True(image.enabled);
        Assert.Equal(4f, Size(material));
    }

    [Fact]
    public void After_a_finished_fade_showing_starts_from_nothing_and_hiding_from_the_maximum()
    {
        var (blur, _, material) = Blur();
        _host.Run(blur.Show);
        _host.Step(11);
        Assert.Equal(4f, Size(material));
        _host.Run(blur.Show);
        _host.Step();
        // One step after a restart from zero the value is still low, though it stood at 4 before
        // the call.
        Assert.InRange(Size(material), 0.1f, 1.5f);
        _host.Step(11);

        _host.Run(blur.Hide);
        _host.Step(11);
        Assert.Equal(0f, Size(material));
        _host.Run(blur.Hide);
        _host.Step();
        // The blur was at 0, so a value this high shows that Hide jumped to the maximum before
        // fading.
        Assert.InRange(Size(material), 2.5f, 3.9f);
    }

    [Fact]
    public void Destroying_it_during_a_fade_out_leaves_the_image_on_and_the_shared_material_as_it_was()
    {
        var (blur, image, material) = Blur();
        _host.Run(blur.Show);
        _host.Step(11);
        _host.Run(blur.Hide);
        _host.Step(3);
        _host.Run(() => Object.Destroy(blur.gameObject));
        // Runs well past the time the fade would have ended, so a fade still alive would have
        // switched the image off.
        _host.Step(15);
        Assert.True(image.enabled);
        Assert.Equal(Starting, Size(material));
        Assert.Empty(_host.Lines(LogType.Exception));
    }

    [Fact]
    public void With_no_duration_showing_and_hiding_only_switch_the_image()
    {
        var (blur, image, material) = Blur(duration: 0f);
        _host.Run(blur.Show);
        _host.Step(2);
        Assert.True(image.enabled);
        // The material keeps its starting value, so with zero duration nothing is written to it.
        Assert.Equal(Starting, Size(material));
        _host.Run(blur.Hide);
        _host.Step(2);
        Assert.False(image.enabled);
        Assert.Equal(Starting, Size(material));
    }
}
