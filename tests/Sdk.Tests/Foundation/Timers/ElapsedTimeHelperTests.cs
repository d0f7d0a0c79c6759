/*
 * The tests pin a duration counter that has no clock of its own: the caller feeds it elapsed
 * seconds through Update, which returns whether the time is up and raises onTimeOver in the same
 * call. Whether it follows scaled or unscaled time is thus decided by the delta it is fed.
 */
using Engine;
using R3;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Timers;

public sealed class ElapsedTimeHelperTests
{
    [Theory]
    [InlineData(false, new[] { 0.6f, 0.6f, 0.6f }, new[] { false, true, true })]
    [InlineData(true, new[] { 0.6f, 0.6f, 0.6f, 0.6f }, new[] { false, true, false, true })]
    [InlineData(false, new[] { 1f }, new[] { true })]
    [InlineData(true, new[] { 0.4f, 0.4f, 0.4f, 1.5f }, new[] { false, false, true, true })]
    public void Update_fires_when_the_duration_is_reached(bool repeat, float[] deltas, bool[] expected)
    {
        var helper = new ElapsedTimeHelper(1f, repeat);
        var fired = 0;
        using var _ = helper.onTimeOver.Subscribe(_ => fired++);
        var results = deltas.Select(helper.Update).ToArray();
        Assert.Equal(expected, results);
        // The event is raised on each true result, so a finished counter without repeat raises it
        // again on further updates.
        Assert.Equal(expected.Count(x => x), fired);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(10f)]
    public void After_a_short_delay_two_tenths_more_fire(float duration)
    {
        var helper = new ElapsedTimeHelper(duration, false);
        helper.SetShortDelay();
        Assert.False(helper.Update(0.1f));
        // The second call sets the short delay anew, so the 0.1 already fed does not count; 0.2
        // alone must be enough for every duration.
        helper.SetShortDelay();
        Assert.True(helper.Update(0.2f));

        helper.Setup(duration, false);
        helper.ForceEnd();
        Assert.True(helper.Update(0f));
        helper.Setup(duration, false);
        // After Reset, as after ForceEnd, even an update of zero seconds returns true.
        helper.Reset();
        Assert.True(helper.Update(0f));
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A component ends through OnDestroy, which disposes the timers.")]
    private sealed class Feeder : Behaviour
    {
        public readonly ElapsedTimeHelper Scaled = new(1f, false);
        public readonly ElapsedTimeHelper Unscaled = new(1f, false);
        public bool ScaledDone;
        public bool UnscaledDone;

        protected override void Update()
        {
            // The compound assignment still calls Update once the flag is true, and the flag keeps
            // an earlier true.
            ScaledDone |= Scaled.Update(Time.deltaTime);
            UnscaledDone |= Unscaled.Update(Time.unscaledDeltaTime);
        }

        protected override void OnDestroy()
        {
            Scaled.Dispose();
            Unscaled.Dispose();
        }
    }

    [Fact]
    public void Fed_scaled_time_it_stands_still_at_time_scale_zero_and_fed_unscaled_time_it_runs_on()
    {
        using var host = TestHost.Sdk();
        var feeder = host.Run(() =>
        {
            Time.timeScale = 0f;
            return new GameObject("Feeder").AddComponent<Feeder>();
        });
        // Fifteen frames are 0.9375 s of unscaled time, one frame short of the duration.
        host.Step(15);
        Assert.False(feeder.UnscaledDone);
        host.Step();
        Assert.True(feeder.UnscaledDone);
        host.Step(100);
        Assert.False(feeder.ScaledDone);

        host.Run(() => Time.timeScale = 1f);
        host.Step(16);
        Assert.True(feeder.ScaledDone);
    }
}
