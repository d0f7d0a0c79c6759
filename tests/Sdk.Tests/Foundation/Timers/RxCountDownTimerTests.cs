/*
 * The tests pin a countdown that publishes its remaining seconds on a stream, once per period, and
 * finishes with a zero, completion and a cancelled token. The shared StartTimer helper records
 * values in _seen and completions in _completed; the tests then step frames of 0.0625 s, 16 to the
 * second. Pausing, adding time, stopping and restarting are checked through LeftTime and the token
 * as well.
 */
using Engine;
using R3;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Timers;

public sealed class RxCountDownTimerTests : IDisposable
{
    private readonly TestHost _host = TestHost.Sdk();
    private readonly List<float> _seen = new();
    private int _completed;

    public void Dispose() => _host.Dispose();

    private RxCountDownTimer StartTimer(int count, float period, float scale = 1f)
        => _host.Run(() =>
        {
            var t = new RxCountDownTimer(count, period) { TimeScale = scale };
            // Subscribing has to come before Start, because Start publishes the full count at once
            // and a later subscriber would miss it.
            t.Observable.Subscribe(_seen.Add, _ => _completed++);
            t.Start(CancellationToken.None);
            return t;
        });

    [Fact]
    public void Ten_seconds_by_one_publish_each_second_then_zero_once_and_complete()
    {
        var timer = StartTimer(10, 1f);
        Assert.Equal([10f], _seen);
        // 159 frames are one short of ten seconds, so 1 has been published but the final zero has
        // not.
        _host.Step(159);
        Assert.Equal([10f, 9, 8, 7, 6, 5, 4, 3, 2, 1], _seen);
        Assert.False(timer.CancellationToken.IsCancellationRequested);

        _host.Step();
        Assert.Equal(0f, _seen[^1]);
        Assert.Equal(1, _completed);
        Assert.True(timer.CancellationToken.IsCancellationRequested);
        _host.Step(50);
        Assert.Single(_seen, v => v == 0f);
        Assert.Equal(0f, timer.LeftTime);
    }

    [Theory]
    // Frames of 0.0625 s: the step that reaches zero is published (a 0 before the final one) when more than a
    // period has passed since the last published step.
    [InlineData(1, 0.05f, 2)]
    [InlineData(2, 0.5f, 1)]
    [InlineData(3, 0.0625f, 2)]
    [InlineData(5, 2f, 1)]
    public void The_step_that_reaches_zero_is_published_when_a_period_has_passed_then_the_final_zero(int count, float period, int zeros)
    {
        StartTimer(count, period);
        // The 20 extra frames run past the end, where a further value or a second completion would
        // show up.
        _host.Step(count * 16 + 20);
        Assert.Equal(zeros, _seen.Count(v => v == 0f));
        Assert.Equal(0f, _seen[^1]);
        Assert.Equal(1, _completed);
        // Sorting from high to low must change nothing: the published values never rise.
        Assert.Equal(_seen.OrderByDescending(v => v), _seen);
    }

    [Fact]
    public void A_count_of_zero_publishes_zero_twice_and_completes_at_once()
    {
        var timer = StartTimer(0, 1f);
        // One zero is the starting value and the other the final one; both come from Start, before
        // any frame.
        Assert.Equal([0f, 0f], _seen);
        Assert.Equal(1, _completed);
        Assert.True(timer.CancellationToken.IsCancellationRequested);
    }

    [Fact]
    public void A_time_scale_of_two_runs_twice_as_fast_and_the_engine_time_scale_counts_too()
    {
        var timer = StartTimer(4, 1f, scale: 2f);
        _host.Step(16);
        // Two of the four seconds are gone after 16 frames at double speed, but the value 2 has
        // not been published yet; LeftTime runs ahead of the stream.
        Assert.Equal([4f, 3f], _seen);
        Assert.Equal(2f, timer.LeftTime);
        _host.Run(() => Time.timeScale = 0f);
        _host.Step(100);
        Assert.Equal(2f, timer.LeftTime);
        _host.Run(() => Time.timeScale = 1f);
        _host.Step(16);
        Assert.Equal([4f, 3f, 2f, 1f, 0f], _seen);
    }

    [Fact]
    public void Paused_time_does_not_run_and_added_time_is_announced()
    {
        var added = new List<float>();
        var timer = StartTimer(3, 1f);
        _host.Run(() => timer.AddTimeObservable.Subscribe(added.Add));
        _host.Step(8);
        timer.Pause();
        var left = timer.LeftTime;
        _host.Step(100);
        Assert.Equal(left, timer.LeftTime);
        Assert.Equal([3f], _seen);

        timer.Resume();
        timer.AddTime(2f);
        // The stream announces the amount added, not the new total.
        Assert.Equal([2f], added);
        // Eight frames used 0.5 s of the 3, and the pause used none: 2.5 + 2 = 4.5, which is the
        // 72 frames stepped next.
        Assert.Equal(4.5f, timer.LeftTime);
        _host.Step(4 * 16 + 8);
        Assert.Equal(0f, _seen[^1]);
    }

    [Fact]
    public void Stop_before_zero_cancels_the_token_without_a_final_zero()
    {
        var timer = StartTimer(5, 1f);
        _host.Step(20);
        timer.Stop();
        _host.Step(200);
        Assert.True(timer.CancellationToken.IsCancellationRequested);
        Assert.DoesNotContain(0f, _seen);
        // Stop cancels the token but does not complete the stream, so a subscriber cannot rely on
        // completion to learn of it.
        Assert.Equal(0, _completed);
    }

    [Fact]
    public void A_second_start_replaces_the_running_count()
    {
        var timer = StartTimer(10, 1f);
        _host.Step(16);
        var firstToken = timer.CancellationToken;
        _host.Run(() => timer.Start(CancellationToken.None));
        Assert.True(firstToken.IsCancellationRequested);
        var left = timer.LeftTime;
        _host.Step(16);
        // One second must cost exactly one second; if the first count were still running beside
        // the second, more would be gone.
        Assert.Equal(left - 1f, timer.LeftTime, 3);
    }

    [Fact]
    public void Timers_of_two_hosts_run_on_their_own_frames()
    {
        using var other = TestHost.Sdk();
        var here = StartTimer(2, 1f);
        var there = other.Run(() =>
        {
            var t = new RxCountDownTimer(2, 1f);
            t.Start(CancellationToken.None);
            return t;
        });
        _host.Step(16);
        Assert.Equal(1f, here.LeftTime, 3);
        Assert.Equal(2f, there.LeftTime);
        other.Step(32);
        Assert.Equal(0f, there.LeftTime);
        Assert.Equal(1f, here.LeftTime, 3);
    }

    [Fact]
    public void A_failing_subscriber_is_written_to_the_engine_log()
    {
        _host.Run(() =>
        {
            var t = new RxCountDownTimer(1, 1f);
            t.Observable.Subscribe(_ => throw new InvalidOperationException("subscriber failed"));
            t.Start(CancellationToken.None);
        });
        // No frame is stepped: the starting value published by Start already makes the subscriber
        // throw, and the error goes to the log instead of out of Start.
        Assert.Contains(_host.Lines(LogType.Exception), l => l.Contains("subscriber failed", StringComparison.Ordinal));
    }
}
