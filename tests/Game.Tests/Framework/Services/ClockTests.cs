/*
 * Checks two clocks, the keyed timers and the saved time stamp against a simulated host. Each test
 * has its own TestHost and disposes it afterwards. Time moves in two ways: Clock.Advance shifts
 * the device clock in one jump, while RunFor runs the host so that timer callbacks fire. A timer
 * is registered under a key with a length, a tick listener, a completion callback, an interval and
 * an autoComplete flag, and the listeners gather the values that the asserts compare.
 */
using System.Globalization;
using Game.Tests.Support;

namespace Game.Tests.Framework.Services;

public sealed class ClockTests : IDisposable
{
    private readonly TestHost _host = TestHost.Game();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Moving_the_device_clock_does_not_move_the_tamper_resistant_clock()
    {
        Assert.Equal(new DateTime(2024, 3, 14, 20, 0, 0), TimeHelper.Now);
        // The player sets the device an hour ahead; the platform reports the correction.
        _host.Clock.Advance(TimeSpan.FromHours(1));
        // TimeHelper.Now adds this offset to the device clock, so 21:00 less 3600 seconds reads
        // 20:00 again; BF_Time.GetNowDateTime leaves the offset out and reads 21:00.
        _host.Device.PlatformTimeOffsetSeconds = -3600;
        Assert.Equal(new DateTime(2024, 3, 14, 20, 0, 0), TimeHelper.Now);
        Assert.Equal(new DateTime(2024, 3, 14, 21, 0, 0), BF_Time.GetNowDateTime());
    }

    [Fact]
    public void A_countdown_ticks_at_once_then_each_interval_and_completes()
    {
        var seen = new List<string>();
        // Ticks fall at 0, 1 and 2 seconds and carry the time left: 3, 2, 1. At 3 seconds the
        // completion callback runs instead of a tick with 0.
        TimeHelper.RegisterRemainingTimeEvent("key", 3, s => seen.Add(Math.Round(s, 1).ToString(CultureInfo.InvariantCulture)), () => seen.Add("done"), 1, false);
        _host.RunFor(3.5f);
        Assert.Equal(["3", "2", "1", "done"], seen);
        // Without autoComplete the key stays registered, but the timer has stopped.
        Assert.True(TimeHelper.HasTimeCheckEvent("key"));
        _host.RunFor(2f);
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void Registering_again_keeps_the_first_listeners_and_counts_the_new_time()
    {
        var first = new List<double>();
        var second = new List<double>();
        var completes = 0;
        TimeHelper.RegisterRemainingTimeEvent("key", 10, first.Add, () => completes++, 1, true);
        _host.RunFor(1.01f);
        // The key is still running, so this call changes its time but not its callbacks: the first
        // listener hears 2 and 1 after its 10 and 9, and its completion callback still runs.
        TimeHelper.RegisterRemainingTimeEvent("key", 2, second.Add, null, 1, true);
        _host.RunFor(3f);
        Assert.Empty(second);
        Assert.Equal([10, 9, 2, 1], first.Select(v => Math.Round(v)));
        Assert.Equal(1, completes);
        Assert.False(TimeHelper.HasTimeCheckEvent("key"));
    }

    [Fact]
    public void An_elapsed_timer_counts_up_and_unregistering_stops_a_timer()
    {
        var elapsed = new List<double>();
        var done = false;
        TimeHelper.RegisterElapsedTimeEvent("", 2, elapsed.Add, () => done = true, 0.5, true);
        TimeHelper.RegisterRemainingTimeEvent("other", 5, null, null, 1, true);
        // The two runs add up to about 7 seconds, past this timer's 5, so the callback would throw
        // if Unregister did not stop it after the first run.
        TimeHelper.AddTimeCheckEvent("other", null, () => throw new InvalidOperationException("stopped timers do not complete"));
        _host.RunFor(1.01f);
        TimeHelper.Unregister("other");
        _host.RunFor(6f);
        Assert.Equal([0, 0.5, 1, 1.5], elapsed.Select(e => Math.Round(e, 2)));
        Assert.True(done);
        Assert.False(TimeHelper.HasTimeCheckEvent("other"));
        Assert.False(TimeHelper.HasTimeCheckEvent(""));
    }

    [Fact]
    public void Timers_run_on_unscaled_time()
    {
        var done = false;
        Time.timeScale = 0f;
        TimeHelper.RegisterRemainingTimeEvent("pause", 1, null, () => done = true, 0.5, true);
        _host.RunFor(1.1f);
        Assert.True(done);
    }

    [Fact]
    public void The_saved_stamp_reads_back_after_a_culture_change_and_counts_the_elapsed_seconds()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("ko-KR");
            BF_Time.SaveTime();
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            _host.Clock.Advance(TimeSpan.FromSeconds(90));
            // With 0 the result is the seconds since the stamp. With a positive span it is what
            // remains of that span, held at zero: 120 - 90 = 30, while 60 - 90 gives 0.
            Assert.Equal(90, BF_Time.DoElapsedTime(0), 3);
            Assert.Equal(30, BF_Time.DoElapsedTime(120), 3);
            Assert.Equal(0, BF_Time.DoElapsedTime(60), 3);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Without_a_saved_stamp_no_time_has_elapsed()
    {
        Assert.Equal(0, BF_Time.DoElapsedTime(0));
        Assert.Equal(60, BF_Time.DoElapsedTime(60));
    }
}
