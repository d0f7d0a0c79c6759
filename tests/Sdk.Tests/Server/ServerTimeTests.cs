/*
 * Checks that ServerTime runs on the device clock until an update succeeds, then applies the
 * server's offset and keeps it when a later update fails. Both clocks stand still, so a difference
 * between the two times is exactly the offset. Each test builds a rig, runs the update routine
 * through Update and reads the time inside the rig.
 */
using GameServer;
using TorvaneGames.Server;

namespace Sdk.Tests.Server;

public class ServerTimeTests
{
    private static readonly DateTimeOffset DeviceNow = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    private static ServerRig Rig(long serverAheadMs = 60_000) =>
        new(deviceClock: new StillClock(DeviceNow), serverClock: new StillClock(DeviceNow.AddMilliseconds(serverAheadMs)));

    /// <summary>
    /// Starting the routine does not finish it; the simulated second lets the request and its
    /// answer pass.
    /// </summary>
    private static void Update(ServerRig rig)
    {
        RoutineOwner.Start(rig, ServerTime.UpdateFromServerTimeRoutine());
        rig.Settle(1f);
    }

    [Fact]
    public void Before_an_update_the_clock_is_the_devices_and_after_it_runs_with_the_server()
    {
        using var rig = Rig();
        Assert.Equal(DeviceNow.DateTime, rig.Run(ServerTime.Now));

        Update(rig);

        Assert.Equal(DeviceNow.DateTime.AddMinutes(1), rig.Run(ServerTime.Now));
        Assert.Equal(DeviceNow.DateTime.AddMinutes(1), rig.Run(() => ServerTime.ServerDateTime));
        var sent = Assert.Single(rig.Server.Requests.To(Routes.ServerTime));
        Assert.Equal("GET", sent.Method);
        Assert.Null(sent.Header("cp-env"));
    }

    /// <summary>
    /// The twenty-digit time is numeric but too large for a 64-bit integer, so it fails differently
    /// from the letters.
    /// </summary>
    public static TheoryData<string, Fault> Failures => new()
    {
        { "an error text", Fault.Error("no clock") },
        { "a time that is no number", Fault.WithStatus(200, "{\"data\":{\"ts\":\"abc\"},\"error\":\"\"}") },
        { "a time past the calendar", Fault.WithStatus(200, "{\"data\":{\"ts\":\"99999999999999999999\"},\"error\":\"\"}") },
        { "a reset connection", Fault.ResetConnection() },
        { "not json", Fault.NotJson() },
        { "data null", Fault.DataNull() },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_update_keeps_the_offset_it_had(string variant, Fault fault)
    {
        // The first update must succeed, so that there is a one-minute offset for the failed one
        // to preserve.
        using var rig = Rig();
        Update(rig);
        rig.Faults.Once(Routes.ServerTime, fault);

        Update(rig);

        // The variant is passed as the message so that a failure names its case.
        Assert.True(DeviceNow.DateTime.AddMinutes(1) == rig.Run(ServerTime.Now), variant);
        Assert.Equal(2, rig.Server.Requests.To(Routes.ServerTime).Count);
    }
}
