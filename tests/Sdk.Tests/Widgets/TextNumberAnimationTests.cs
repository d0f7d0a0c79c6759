/*
 * Checks the animated number on a text label: it shows the halfway value at once, then counts to
 * the end in scaled time. Tests start it either through TextNumberAnimation with Recorder, which
 * keeps each value written, or through the calls on the label itself. Time advances in 0.05 s
 * frames through _host.Step and RunFor, and the results are read from the list, the label or the
 * returned task.
 */
using System.Globalization;
using Engine;
using TorvaneGames.UI;

namespace Sdk.Tests.Widgets;

public sealed class TextNumberAnimationTests : IDisposable
{
    private readonly TestHost _host = new TestHost(frameStep: 0.05f);
    /// <summary>
    /// Fixes the group separator that the N0 format writes, so 1234 reads as 1,234 whatever the
    /// machine's own culture.
    /// </summary>
    private readonly CultureScope _culture = new("en-US");

    public void Dispose()
    {
        _culture.Dispose();
        _host.Dispose();
    }

    private Text Label(bool active = true) => _host.Run(() =>
    {
        var canvas = CanvasFixture.Screen();
        var parent = CanvasFixture.Rect("Panel", canvas, 0, 0, 100, 100);
        // The parent is switched off, not the label, so the label is inactive only through its
        // hierarchy.
        parent.gameObject.SetActive(active);
        return CanvasFixture.Label("Score", parent);
    });

    /// <summary>Every text written to the label, one entry per write, recorded by a writer of our own.</summary>
    private static ChangeTextNumberAniEvent Recorder(Text label, List<int> seen)
        => text =>
        {
            label.text = text;
            // The text is parsed with the culture it was formatted in; separators and a minus sign
            // must be accepted.
            seen.Add(int.Parse(text, NumberStyles.AllowThousands | NumberStyles.AllowLeadingSign, CultureInfo.CurrentCulture));
        };

    /// <summary>
    /// Halfway is start plus half the difference, cut toward zero: from 10 to -5 that is 10 - 7 =
    /// 3. The widest case gives 4294967295 / 2 = 2147483647, and added to int.MinValue that is -1.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 500)]
    [InlineData(1000, 0, 500)]
    [InlineData(0, 7, 3)]
    [InlineData(10, -5, 3)]
    [InlineData(int.MinValue, int.MaxValue, -1)] // the difference does not fit an int
    public void It_shows_the_halfway_value_at_once_then_counts_each_frame_to_exactly_the_end(int start, int end, int halfway)
    {
        var label = Label();
        _host.Step();
        var seen = new List<int>();
        var animator = _host.Run(() => label.gameObject.AddComponent<TextNumberAnimation>());
        _host.Run(() => animator.PlayNumberAnimation(Recorder(label, seen), start, end, "{0:N0}", 1f));
        Assert.Equal(halfway, seen[0]);

        _host.RunFor(1.2f);
        Assert.Equal(end, seen[^1]);
        Assert.Equal(end.ToString("N0", CultureInfo.CurrentCulture), label.text);
        // Sorted in the direction of the count, the list must equal itself, so no step goes
        // backwards.
        var ordered = start <= end ? seen.Order() : seen.OrderDescending();
        Assert.Equal(ordered, seen);
        Assert.InRange(seen.Count, 15, 25); // about one step per frame, not one per 0.01 s
    }

    [Fact]
    public void A_label_under_an_inactive_object_shows_the_end_at_once()
    {
        var label = Label(active: false);
        _host.Run(() => label.PlayNumberAnimation(0, 1234, "{0:N0} pts", 1f));
        Assert.Equal("1,234 pts", label.text);
    }

    [Fact]
    public void A_duration_of_zero_writes_the_halfway_value_and_then_the_end_in_the_same_call()
    {
        var label = Label();
        var seen = new List<int>();
        _host.Run(() => label.gameObject.AddComponent<TextNumberAnimation>().PlayNumberAnimation(Recorder(label, seen), 0, 100, "{0}", 0f));
        Assert.Equal(new[] { 50, 100 }, seen);
    }

    [Fact]
    public void Restarting_continues_from_the_new_halfway_value_and_the_old_count_stops()
    {
        var label = Label();
        _host.Step();
        _host.Run(() => label.PlayNumberAnimation(0, 1000, "{0}", 1f));
        _host.RunFor(0.5f);
        _host.Run(() => label.PlayNumberAnimation(0, 100, "{0}", 1f));
        Assert.Equal("50", label.text);
        // This is 1.1 s after the first start and 0.6 s into the second: a first count still
        // running would have pushed the label to 1000.
        _host.RunFor(0.6f); // past the end of the first count
        Assert.InRange(int.Parse(label.text, CultureInfo.InvariantCulture), 50, 99);
        _host.RunFor(0.6f);
        Assert.Equal("100", label.text);
    }

    [Fact]
    public void The_awaitable_count_completes_at_the_end_and_stands_still_while_paused()
    {
        var label = Label();
        _host.Step();
        var task = _host.Run(() =>
        {
            Time.timeScale = 0f;
            return label.WaitPlayNumberAnimation(0, 10, "{0}", 0.5f);
        });
        // Scaled time stands still, so 2 s of frames add nothing to the halfway value.
        _host.RunFor(2f);
        Assert.Equal("5", label.text);
        Assert.False(task.IsCompleted);

        _host.Run(() => Time.timeScale = 1f);
        _host.RunFor(0.7f);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("10", label.text);
    }

    [Fact]
    public void A_label_destroyed_during_an_awaited_count_ends_it_quietly()
    {
        var label = Label();
        _host.Step();
        var task = _host.Run(() => label.WaitPlayNumberAnimation(0, 10, "{0}", 1f));
        _host.Step(2);
        _host.Run(() => Object.Destroy(label.gameObject));
        _host.RunFor(1.5f);
        // The task must end normally, neither cancelled nor faulted, although its label is gone.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Empty(_host.Lines(LogType.Exception));
    }
}
