using Autopilot;
using Game.Framework.Data;
using Game.Gameplay;

namespace Content.Tests.Runs;

/// <summary>The clock and distance labels of the mode panels: written only when the shown text changes, and without allocating once a text was made.</summary>
public sealed class LabelAllocationTests
{
    [Fact]
    public void The_stage_clock_writes_only_changed_texts_and_a_second_pass_over_the_same_times_allocates_nothing()
    {
        using var game = new RealGame(new RunOptions { Pilot = false });
        game.Run(() =>
        {
            BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.InGame_Ui);
            game.Ui.Init();
            game.Ui.SetActiveModeUi(true, 50f, 60f);
            game.Ui.infinityMode!.gameObject.SetActive(true);
        });
        var panel = game.Ui.stageMode!;
        var label = panel.Labels!["Text_TimeValue"];
        var endless = game.Ui.infinityMode!;
        var endlessTime = endless.Labels!["Text_InfinityTime"];
        var distance = endless.Labels!["Text_InfinityDistance"];
        long again = 0, unchanged = 0;
        game.Run(() =>
        {
            // The first pass makes the texts; the later ones find them.
            Pass(panel, endless, 61f);
            again = Pass(panel, endless, 61f);

            panel.UpdateTime(43.98f);
            var shown = label.text;
            endless.UpdateTime(43.98f);
            endless.UpdateDistance(120.2f);
            var shownEndless = endlessTime.text;
            var shownDistance = distance.text;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                panel.UpdateTime(43.981f);
                endless.UpdateTime(43.9801f);
                endless.UpdateDistance(120.3f);
            }
            unchanged = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal("0:43.98", shown);
            Assert.Same(shown, label.text);
            Assert.Same(shownEndless, endlessTime.text);
            Assert.Same(shownDistance, distance.text);
            Assert.Equal("120m", distance.text);
        });
        Assert.Equal(0, again);
        Assert.Equal(0, unchanged);
    }

    [Fact]
    public void The_endless_clock_shown_for_a_run_has_every_text_up_to_the_ceiling_before_play()
    {
        using var game = new RealGame(new RunOptions { Pilot = false });
        var endless = game.Get(() =>
        {
            BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.InGame_Ui);
            game.Ui.Init();
            game.Ui.infinityMode!.gameObject.SetActive(true);
            return game.Ui.infinityMode!;
        });
        var label = endless.Labels!["Text_InfinityTime"];
        // Times no clock of these tests runs through, halves of a hundredth included, and both ends.
        float[] times = [0f, 0.01f, 0.005f, 7.125f, 33.335f, 77.77f, 101.01f, 119.99f, QL_Constant.PLAY_TIME];
        game.Run(() =>
        {
            foreach (var t in times)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                endless.UpdateTime(t);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.Equal(string.Create(System.Globalization.CultureInfo.CurrentCulture, $"Time {t:F2}"), label.text);
                Assert.True(bytes == 0, $"{bytes} bytes for {t}");
            }
        });
    }

    [Fact]
    public void The_stage_clock_shows_what_the_format_gives_for_every_value_it_passes_and_at_the_edges()
    {
        using var game = new RealGame(new RunOptions { Pilot = false });
        game.Run(() =>
        {
            BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.InGame_Ui);
            game.Ui.Init();
            game.Ui.SetActiveModeUi(true, 50f, 60f);
        });
        var panel = game.Ui.stageMode!;
        var label = panel.Labels!["Text_TimeValue"];
        var wrong = new List<string>();
        game.Run(() =>
        {
            void Check(float t)
            {
                panel.UpdateTime(t);
                var expected = string.Create(System.Globalization.CultureInfo.CurrentCulture, $"{(int)t / 60}:{t % 60f:0#.00}");
                if (label.text != expected) wrong.Add($"{t:R}: {label.text}, not {expected}");
            }
            // Next to the roundings: a whole minute, ten seconds, one second, a tenth, halves of a hundredth.
            foreach (var t in new[] { 0f, 0.004999f, 0.005f, 0.0999999f, 0.1f, 0.995f, 0.99499995f, 1f, 9.995f, 9.9949999f, 10f,
                         59.994999f, 59.995f, 59.999996f, 60f, 60.005f, 119.995f, 119.99999f, 120f, 150.25f, 3000f })
                Check(t);
            // Clocks run down as in play (0.02 s a step) and in finer steps, from past two minutes.
            for (var t = 125f; t > 0f; t -= 0.02f) Check(t);
            for (var t = 61.3f; t > 58.7f; t -= 0.0001f) Check(t);
        });
        Assert.Empty(wrong);
    }

    /// <summary>A clock running down 0.02 s a step from the start time, as in play; the bytes the clock labels allocated.</summary>
    private static long Pass(InGame_Ui_StageMode panel, InGame_Ui_InfinityMode endless, float start)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var t = start; t > 0f; t -= 0.02f)
        {
            panel.UpdateTime(t);
            endless.UpdateTime(t);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
