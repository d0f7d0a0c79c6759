/*
 * Tests the progress bar's label formats and its animated fills, both as tasks and as coroutines,
 * including pauses, whole-number sliders and destruction in mid-fill. Make builds a slider from 0
 * to 100 with a label and a configured bar, inside the host's Run. A fill is started in Run,
 * frames are then run with RunFor, and the result and the bar's value are read afterwards.
 * CultureScope fixes number formatting, since the expected labels contain separators.
 */
using System.Globalization;
using Engine;
using TorvaneGames.Logging;
using TorvaneGames.UI;

namespace Sdk.Tests.Widgets;

/// <summary>Runs a test in one culture and puts the old one back.</summary>
internal sealed class CultureScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the old culture before
    /// the new one is set.
    /// </summary>
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = new CultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}

internal static class ProgressBars
{
    /// <summary>A slider with a label, and the bar on it configured as in the editor.</summary>
    public static (ProgressBarController bar, Slider slider, Text label) Make(FormatterType type = FormatterType.Custom, string pattern = "{0}%", bool wholeNumbers = false)
    {
        var canvas = CanvasFixture.Screen();
        var go = CanvasFixture.Rect("Bar", canvas, 0, 0, 300, 40).gameObject;
        // Kept inactive while it is put together, so that the components are enabled with their
        // final settings.
        go.SetActive(false);
        var slider = go.AddComponent<Slider>();
        slider.maxValue = 100;
        slider.wholeNumbers = wholeNumbers;
        var label = CanvasFixture.Label("Label", slider);
        var bar = go.AddComponent<ProgressBarController>();
        // Called by hand, once the slider and label exist. It has to come before the two formatter
        // fields are set, so that it cannot overwrite them.
        bar.Reset();
        bar.Set("_formatterType", type).Set("_customFormatter", pattern);
        go.SetActive(true);
        return (bar, slider, label);
    }
}

public sealed class ProgressBarTests : IDisposable
{
    private readonly TestHost _host = new TestHost();
    /// <summary>
    /// In en-US a comma groups thousands and a point marks decimals, as in "1,234" and "30.5/100".
    /// </summary>
    private readonly CultureScope _culture = new("en-US");

    public void Dispose()
    {
        _culture.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The rows pin the rounding: for 42.6 the custom pattern gives 43 and Percent cuts to 42, and
    /// Ratio cuts 99.7 to 99. Type None with a pattern behaves like Custom.
    /// </summary>
    [Theory]
    [InlineData(FormatterType.Custom, "{0}%", 42.6f, 100f, "43%")]
    [InlineData(FormatterType.None, "{0}%", 42.6f, 100f, "43%")]
    [InlineData(FormatterType.Custom, "", 1234.5f, 2000f, "1,234")]
    [InlineData(FormatterType.Percent, "{0}%", 42.6f, 100f, "42%")]
    [InlineData(FormatterType.Percent, "{0}%", 0f, 0f, "0%")] // an empty range has made no progress
    [InlineData(FormatterType.Ratio, "{0}%", 99.7f, 1500f, "99 / 1,500")]
    [InlineData(FormatterType.CustomRatio, "{0}/{1}", 30f, 100f, "30/100")]
    [InlineData(FormatterType.CustomRatio, "{0}/{1}", 30.5f, 100f, "30.5/100")]
    public void The_label_follows_the_slider_in_each_format(FormatterType type, string pattern, float value, float max, string expected)
    {
        _host.Run(() =>
        {
            // Made with another format, so the label shows that the new one took over.
            var (bar, slider, label) = ProgressBars.Make(type == FormatterType.Ratio ? FormatterType.Percent : FormatterType.Ratio);
            bar.SetInitializedValue(type, max, value, pattern);
            Assert.Equal(expected, label.text);
            // The type it reports is the one that writes this label.
            label.text = "";
            // The label was just blanked, so the expected text can come back only if the reported
            // type writes it again.
            bar.ChangeDisplayFormat(bar.FormatterType);
            Assert.Equal(expected, label.text);

            // Later changes reach the label through the slider's event.
            slider.value = 1;
            // The slider was moved to 1 first, so that setting the value is a real change and
            // raises the event.
            bar.Value = value;
            Assert.Equal(expected, label.text);
        });
    }

    /// <summary>
    /// The result is start plus amount less the maximum of 100. From 80, adding 30 makes 110: the
    /// bar stops at 100 and 10 is returned. From 20 it reaches 50 and returns -50, so a negative
    /// result is the room left.
    /// </summary>
    [Theory]
    [InlineData(80f, 30f, 100f, 10f)]
    [InlineData(20f, 30f, 50f, -50f)]
    public void Increasing_animates_to_the_target_in_under_a_third_of_a_second_and_returns_the_overflow(float from, float amount, float target, float result)
    {
        var bar = _host.Run(() => ProgressBars.Make().bar);
        _host.Step();
        var task = _host.Run(() =>
        {
            bar.Value = from;
            return bar.IncreaseProduction(amount);
        });
        Assert.True(bar.Value > from); // the first step runs inside the call
        Assert.True(bar.Value < target);
        _host.RunFor(0.3f);
        Assert.Equal(result, task.Done());
        Assert.Equal(target, bar.Value);
    }

    /// <summary>
    /// Amounts are added, so a decrease is passed as a negative number: 50 and -30 give 20. From an
    /// empty bar the sum starts at 100 and gives 70.
    /// </summary>
    [Theory]
    [InlineData(50f, -30f, 20f, 20f, true)]
    [InlineData(0f, -30f, 70f, 70f, true)] // an empty bar starts again from full
    [InlineData(50f, 30f, 80f, 80f, false)] // a positive amount is set at once
    public void Decreasing_adds_the_amount_and_returns_the_new_value(float from, float amount, float target, float result, bool animates)
    {
        var (bar, task) = _host.Run(() =>
        {
            var (b, _, _) = ProgressBars.Make();
            b.Value = from;
            return (b, b.DecreaseProduction(amount));
        });
        // A value set at once returns a finished task, while an animated one is still running
        // here.
        Assert.Equal(!animates, task.IsCompleted);
        _host.RunFor(0.32f);
        Assert.Equal(result, task.Done());
        Assert.Equal(target, bar.Value);
    }

    [Fact]
    public void Fills_stand_still_while_the_game_is_paused()
    {
        var (bar, task) = _host.Run(() =>
        {
            var (b, _, _) = ProgressBars.Make();
            b.Value = 10;
            // Paused before the fill starts, so even the step taken inside the call moves nothing
            // and the bar stays at exactly 10.
            Time.timeScale = 0f;
            return (b, b.IncreaseProduction(50));
        });
        _host.RunFor(1f);
        Assert.False(task.IsCompleted);
        Assert.Equal(10f, bar.Value);
        _host.Run(() => Time.timeScale = 1f);
        // The paused second did not count towards the fill, which now takes its usual time to
        // reach 60.
        _host.RunFor(0.3f);
        Assert.Equal(60f, bar.Value);
    }

    /// <summary>
    /// The bar starts at 80, so +30 fills it with 10 over and -30 leaves 50. Zero and negative
    /// speeds must still finish within the 0.1 s run.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 30f, 100f, 10f)]
    [InlineData(true, 0f, 30f, 100f, 10f)] // no speed: it fills at once instead of never
    [InlineData(false, 1f, -30f, 50f, 50f)]
    [InlineData(false, -2f, -30f, 50f, 50f)]
    public void The_routines_fill_at_their_speed_and_call_back_with_the_same_result(bool increase, float speed, float amount, float target, float result)
    {
        // Stays null until the callback runs, so a callback that is missed fails the check.
        float? got = null;
        var bar = _host.Run(() =>
        {
            var (b, _, _) = ProgressBars.Make();
            b.Value = 80;
            b.StartCoroutine(increase ? b.coIncreaseProduction(amount, speed, r => got = r) : b.coDecreaseProduction(amount, speed, r => got = r));
            return b;
        });
        _host.RunFor(0.1f);
        Assert.Equal(result, got);
        Assert.Equal(target, bar.Value);
    }

    [Fact]
    public void A_whole_number_slider_ends_a_fractional_fill_at_the_value_it_accepts()
    {
        var (bar, task) = _host.Run(() =>
        {
            var (b, _, _) = ProgressBars.Make(wholeNumbers: true);
            b.Value = 10;
            return (b, b.IncreaseProduction(40.5f));
        });
        _host.RunFor(0.4f);
        Assert.True(task.IsCompletedSuccessfully);
        // The target is 10 + 40.5 = 50.5, which the slider holds as 50. A fill that waited to read
        // 50.5 back would not end.
        Assert.Equal(50f, bar.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bar_destroyed_during_a_fill_fails_the_fill_at_its_next_step_so_the_caller_can_tell_it_from_a_finished_one(bool increase)
    {
        var task = _host.Run(() =>
        {
            var (b, _, _) = ProgressBars.Make();
            b.Value = 50;
            var t = increase ? b.IncreaseProduction(30) : b.DecreaseProduction(-30);
            // Requested in the same call that starts the fill, so the caller holds an unfinished
            // task when the bar goes away.
            Object.Destroy(b.gameObject);
            return t;
        });
        // Well within the fill's 0.29 s.
        _host.RunFor(0.1f);
        Assert.True(task.IsFaulted, task.Status.ToString());
        // The task wraps its failure in an AggregateException, so the cause is read from
        // InnerException.
        Assert.IsType<InvalidOperationException>(task.Exception!.InnerException);
    }
}

public sealed class ProgressBarLogTests
{
    [Fact]
    public void No_format_and_no_pattern_is_logged_and_keeps_the_writer_in_use()
    {
        using var host = TestHost.Sdk();
        using var level = new LogLevelScope(Log.LogLevel.Error);
        using var culture = new CultureScope("en-US");
        host.Run(() =>
        {
            var (bar, slider, label) = ProgressBars.Make(FormatterType.None, "");
            Assert.Equal("", label.text); // no writer at creation: nothing is written
            // Percent gives the bar a working writer. The later change to None with an empty
            // pattern is refused, and this writer must stay: 42.6 still reads "42%".
            bar.ChangeDisplayFormat(FormatterType.Percent);
            bar.SetValueLabelFormat("");
            bar.ChangeDisplayFormat(FormatterType.None);
            slider.value = 42.6f;
            Assert.Equal("42%", label.text);
        });
        var errors = host.Lines(LogType.Error).Where(l => l.Contains("[ProgressBarController]", StringComparison.Ordinal)).ToArray();
        // One error comes from creating the bar with no format or pattern, the other from the
        // later change to None.
        Assert.Equal(2, errors.Length);
        Assert.All(errors, l => Assert.EndsWith(" : Attempts to create a delegate using an unacceptable FormatterType (None)", l));
    }
}
