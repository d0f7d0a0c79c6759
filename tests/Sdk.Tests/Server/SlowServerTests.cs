/*
 * Checks that a caller can bound its wait for the server's version check to three seconds of real
 * time. BoundedUpdateCheck runs two coroutines side by side, one waiting for the connector and one
 * for the limit, and whichever ends first records it in endedAt. The tests drive one slow and one
 * prompt server answer through it.
 */
using System.Collections;
using Engine;
using GameServer;
using TorvaneGames;

namespace Sdk.Tests.Server;

/// <summary>What the title does with the version check: waits for it at most 3 s of unscaled time.</summary>
public sealed class BoundedUpdateCheck : Behaviour
{
    public ServerConnector? connector;
    public bool gaveUp;
    public bool askedForUpdate;
    /// <summary>
    /// A negative value means neither coroutine has finished; GiveUp relies on that to tell whether
    /// it came first.
    /// </summary>
    public float endedAt = -1f;

    protected override void Start() => StartCoroutine(Check());

    private IEnumerator Check()
    {
        StartCoroutine(GiveUp());
        yield return StartCoroutine(connector!.WaitForServerCheck());
        // An answer after the limit is dropped, so it can neither ask for an update nor overwrite
        // the recorded end time.
        if (gaveUp) yield break;
        askedForUpdate = connector.IsNewVersion;
        endedAt = Time.unscaledTime;
    }

    private IEnumerator GiveUp()
    {
        // A scaled wait would never end while timeScale is 0.
        yield return new WaitForSecondsRealtime(3f);
        gaveUp = endedAt < 0f;
        if (gaveUp) endedAt = Time.unscaledTime;
    }
}

public class SlowServerTests
{
    [Fact]
    public void A_version_check_slower_than_three_seconds_is_given_up_even_while_the_game_is_paused()
    {
        using var rig = new ServerRig();
        rig.Server.Data.SetVersions(ServerRig.App, "s", "1.0.0", "1.0.1");
        rig.Faults.Once(Routes.VersionCheck, Fault.Delayed(TimeSpan.FromSeconds(4)));
        var connector = rig.AddConnector();
        var check = rig.Run(() =>
        {
            Time.timeScale = 0f;
            var c = new GameObject("title").AddComponent<BoundedUpdateCheck>();
            // The connector is set in the same Run as AddComponent because Check dereferences it
            // once the component starts.
            c.connector = connector;
            return c;
        });

        // This stops after the limit of 3 s but before the delayed answer at 4 s, so the connector
        // still has no version state below.
        rig.Host.RunFor(3.5f);

        Assert.True(check.gaveUp);
        Assert.False(check.askedForUpdate);
        Assert.InRange(check.endedAt, 3f, 3.1f);
        Assert.Equal(VersionState.None, connector.VersionState);
    }

    [Fact]
    public void A_prompt_version_check_asks_for_the_update_before_the_give_up()
    {
        using var rig = new ServerRig();
        rig.Server.Data.SetVersions(ServerRig.App, "s", "1.0.0", "1.0.1");
        var connector = rig.AddConnector();
        var check = rig.Run(() =>
        {
            var c = new GameObject("title").AddComponent<BoundedUpdateCheck>();
            c.connector = connector;
            return c;
        });

        // Running past 3 s lets the limit fire as well, which proves that it leaves a finished
        // check alone.
        rig.Settle(4f);

        Assert.False(check.gaveUp);
        Assert.True(check.askedForUpdate);
        Assert.Equal("1.0.1", connector.ServerVersion);
    }
}
