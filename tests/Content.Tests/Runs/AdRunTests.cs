using Autopilot;
using Engine.Vendors;

namespace Content.Tests.Runs;

/// <summary>A whole stage run whose continue offer is taken, with each behaviour of the ad network stand-in.</summary>
public sealed class AdRunTests
{
    [Theory]
    [InlineData(AdProfile.Fill, false, "RewardEarned")]
    [InlineData(AdProfile.Fill, true, "FailedToShow(3)")]
    [InlineData(AdProfile.NoFill, false, "FailedToLoad(1)")]
    [InlineData(AdProfile.Error, false, "FailedToLoad(3)")]
    [InlineData(AdProfile.Hang, false, "-> NoAnswer")]
    public void A_taken_continue_goes_through_the_ad_network_and_the_run_still_ends_cleanly(AdProfile profile, bool failsToShow, string road)
    {
        using var game = new RealGame(new RunOptions { Pilot = false, Continue = ContinuePolicy.Accept }, tutorialSeen: true,
            standIns: new StandInProfile { Ads = profile });
        // A loaded video that the network then cannot show: the request still ends, and the offer with it.
        if (failsToShow) ((StandInAdNetwork)game.Host.Engine.Vendors.AdNetwork).DefaultRewardedShow = RewardedShowOutcome.FailToShow;
        var run = game.Driver.StartStage(1);
        game.Driver.Run(200f);

        // Whatever the video did, a completed request grants the continue: one minute more, then the run fails.
        Assert.Equal(1, run.ContinuesOffered);
        Assert.Equal(RunOutcome.Failed, run.Outcome);
        Assert.True(run.PlaySeconds > 42f + 55f, run.ToString());
        Assert.Equal("Title", game.Scenes[^1]);
        var ads = game.Log.Entries.Where(e => e.Message.StartsWith("[ads]", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Contains(ads, l => l.Contains("Show(Rewarded", StringComparison.Ordinal) || profile != AdProfile.Fill);
        Assert.Contains(ads, l => l.Contains(road, StringComparison.Ordinal));
    }
}
