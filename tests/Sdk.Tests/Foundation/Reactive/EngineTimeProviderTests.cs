/*
 * These tests pin how reactive streams, tasks and raw timers behave when engine frames, not the
 * wall clock, drive them. Each test builds its own host, creates its subscriptions or timers
 * inside Run, then advances time with Step and reads plain counters. Nothing waits in real time,
 * so the results depend on the number of frames stepped.
 */
using Engine;
using Engine.Hosting;
using R3;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Reactive;

public sealed class EngineTimeProviderTests
{
    [Fact]
    public void Intervals_follow_scaled_or_unscaled_engine_time()
    {
        using var host = TestHost.Sdk();
        int scaled = 0, unscaled = 0;
        host.Run(() =>
        {
            Observable.Interval(TimeSpan.FromSeconds(0.5), EngineTimeProvider.Scaled).Subscribe(_ => scaled++);
            Observable.Interval(TimeSpan.FromSeconds(0.5), EngineTimeProvider.Unscaled).Subscribe(_ => unscaled++);
        });
        // Sixteen frames of 0.0625 s make exactly one second, which holds two intervals of 0.5 s
        // on either clock.
        host.Step(16);
        Assert.Equal((2, 2), (scaled, unscaled));

        host.Run(() => Time.timeScale = 0f);
        host.Step(16);
        // At time scale zero another second of frames adds nothing to the scaled count, while the
        // unscaled one goes from 2 to 4.
        Assert.Equal((2, 4), (scaled, unscaled));
    }

    [Fact]
    public void Delays_on_the_engine_clock_end_in_the_frame_they_are_due_and_frames_count_per_host()
    {
        using var host = TestHost.Sdk();
        using var other = TestHost.Sdk();
        Task delay = null!;
        var frames = 0;
        host.Run(() =>
        {
            delay = Task.Delay(TimeSpan.FromSeconds(1), EngineTimeProvider.Unscaled);
            Observable.EveryUpdate(EngineFrameProvider.Update).Subscribe(_ => frames++);
        });
        // These frames belong to the other host, so they must neither bring the delay closer nor
        // raise this host's frame count.
        other.Step(100);
        // After 15 frames 0.9375 s have passed; the sixteenth reaches 1 s, and the task must be
        // complete when that Step returns.
        host.Step(15);
        Assert.False(delay.IsCompleted);
        host.Step();
        Assert.True(delay.IsCompleted);
        Assert.Equal(16, frames);
        Assert.Equal(16L, host.Run(() => EngineFrameProvider.Update.GetFrameCount()));
    }

    [Fact]
    public void A_disposed_timer_never_fires_and_a_failing_callback_is_logged()
    {
        using var host = TestHost.Sdk();
        var fired = 0;
        host.Run(() =>
        {
            var quiet = EngineTimeProvider.Scaled.CreateTimer(_ => fired++, null, TimeSpan.FromSeconds(0.1), Timeout.InfiniteTimeSpan);
            quiet.Dispose();
            EngineTimeProvider.Scaled.CreateTimer(_ => throw new InvalidOperationException("tick failed"), null, TimeSpan.Zero, Timeout.InfiniteTimeSpan);
        });
        // Ten frames are 0.625 s, well past the 0.1 s due time, so a timer that survived Dispose
        // would have fired by now.
        host.Step(10);
        Assert.Equal(0, fired);
        Assert.Single(host.Lines(LogType.Exception), l => l.Contains("tick failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Steady_frames_with_streams_and_timers_allocate_nothing()
    {
        using var host = TestHost.Sdk();
        var ticks = 0;
        RxCountDownTimer timer = null!;
        host.Run(() =>
        {
            Observable.EveryUpdate(EngineFrameProvider.Update).Subscribe(_ => ticks++);
            Observable.Interval(TimeSpan.FromSeconds(0.25), EngineTimeProvider.Scaled).Subscribe(_ => ticks++);
            timer = new RxCountDownTimer(1000, 1f);
            timer.Observable.Subscribe(_ => ticks++);
            timer.Start(CancellationToken.None);
        });
        host.Step(100);
        Assert.Null(StepAllocations.Of(500, _ => host.Step()).Fault);
        Assert.True(ticks > 600);
    }
}
