/*
 * Checks that a running screen of idle widgets and a looping video allocates no memory per frame.
 * It builds a button, a group of three tabs, a progress bar and a video controller, starts the
 * video once it has had frames to prepare, warms everything up, and only then measures.
 */
using Engine;
using Engine.Hosting;
using TorvaneGames.UI;

namespace Sdk.Tests.Widgets;

public sealed class WidgetAllocationTests
{
    [Fact]
    public void A_screen_of_idle_widgets_and_a_video_repeating_its_section_allocates_nothing_per_frame()
    {
        var data = Directory.CreateTempSubdirectory("widgets-alloc-");
        try
        {
            Directory.CreateDirectory(Path.Combine(data.FullName, "Videos"));
            File.WriteAllBytes(Path.Combine(data.FullName, "Videos", "loop.mp4"), new byte[] { 1 });
            // Disposed at the end of the try block, hence before the finally clause deletes the
            // folder it reads from.
            using var host = new TestHost(data: data.FullName, frameStep: 1f / 30f);
            var video = host.Run(() =>
            {
                var canvas = CanvasFixture.Screen();
                CanvasFixture.Widget<TGButton>("Button", canvas, 0, 0);
                var group = CanvasFixture.Rect("Group", canvas, 0, 200, 400, 100).gameObject.AddComponent<TGToggleGroup>();
                for (var i = 0; i < 3; i++)
                {
                    var t = CanvasFixture.Widget<TGToggle>("Tab" + i, group, i * 110, 0);
                    t.onGroup = CanvasFixture.Rect("On", t, 0, 0, 10, 10).gameObject.AddComponent<CanvasGroup>();
                    t.group = group;
                }
                var (bar, _, _) = ProgressBars.Make(FormatterType.Ratio);
                bar.SetInitializedValue(100, 40);
                var go = new GameObject("Video");
                go.SetActive(false);
                var c = go.AddComponent<VideoController>();
                c.video = go.AddComponent<VideoPlayer>();
                c.IsRepeatSection = true;
                go.SetActive(true);
                c.LoadVideo("loop.mp4");
                return c;
            });
            host.Step(3);
            host.Run(video.PlayVideo);
            // One-off allocations, such as those of the first jump back, must fall in this stretch
            // and not in the measured one.
            host.Step(200); // warm up: the section has come round
            Assert.True(video.IsCoverScreen);

            // At about 45 frames a round, 300 frames take in several jumps, so the repeat itself
            // is measured too.
            Assert.Null(StepAllocations.Of(300, _ => host.Step()).Fault);
            Assert.True(video.IsPlaying);
        }
        finally
        {
            data.Delete(true);
        }
    }
}
