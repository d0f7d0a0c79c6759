/*
 * Tests the SDK's server clock against a real loopback server. Both sides run on clocks that stand
 * still, so the offset learned from a reply can be checked to the exact value. A test builds a
 * rig, runs Update to fetch the server's time, then reads ServerTime inside the rig's engine;
 * faults queued on the route replace a reply.
 */
using GameServer;
using TorvaneGames.Server;

namespace Sdk.Tests.Services.Server;

public class ServerTimeTests
{
    private static readonly DateTimeOffset DeviceNow = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The default of 60,000 ms puts the server one minute ahead, which is the offset the tests
    /// look for.
    /// </summary>
    private static ServerRig Rig(long serverAheadMs = 60_000) =>
        new(deviceClock: new StillClock(DeviceNow), serverClock: new StillClock(DeviceNow.AddMilliseconds(serverAheadMs)));

    /// <summary>
    /// The routine needs frames to send its request and take the reply. Settle waits for replies in
    /// flight, so the outcome is settled when this returns.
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

    [Fact]
    public void The_offset_is_taken_in_utc_so_a_daylight_saving_change_between_device_and_server_adds_no_hour()
    {
        // Standard time +1 h, summer time +2 h from the last Sunday of March, 02:00 local (01:00 UTC).
        var summer = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday));
        // The base offset is +1 h and the rule adds another hour, so summer time is +2 h.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test/Summer", TimeSpan.FromHours(1), "Test", "Test", "Test summer", [summer]);
        var start = new DateTimeOffset(2026, 3, 29, 0, 59, 30, TimeSpan.Zero); // 01:59:30 local, 30 s before the change
        var device = new StillClock(start, zone);
        using var rig = new ServerRig(deviceClock: device, serverClock: new StillClock(start.AddMinutes(1)));

        Update(rig);

        // The server's time falls in summer time (03:00:30), the device's still in standard time (01:59:30).
        Assert.Equal(new DateTime(2026, 3, 29, 3, 0, 30), rig.Run(() => ServerTime.ServerDateTime));
        // Local readings differ by 1 h 1 min (03:00:30 less 01:59:30), but the UTC instants differ
        // by one minute, and that is the offset that must be kept.
        Assert.Equal(new DateTime(2026, 3, 29, 3, 0, 30), rig.Run(ServerTime.Now));

        // Half an hour on, the device is in summer time too: still one minute ahead of it.
        device.Now = start.AddMinutes(30);
        // The device is now at 01:29:30 UTC, 03:29:30 local, and one minute more gives 03:30:30.
        // An offset taken from local readings would give 04:30:30.
        Assert.Equal(new DateTime(2026, 3, 29, 3, 30, 30), rig.Run(ServerTime.Now));
    }

    [Theory]
    [InlineData("{\"data\":{\"ts\":\"1772366460000\"},\"error\":\"\"}", 1, "")]
    [InlineData("{\"data\":null,\"error\":\"clock broken\"}", 0, "clock broken")]
    public void An_error_status_is_read_like_any_reply(string body, int minutesAhead, string warning)
    {
        using var rig = Rig(serverAheadMs: 0);
        // The server's own clock equals the device's here, so a minute's lead can come from
        // nowhere but this body.
        rig.Faults.Once(Routes.ServerTime, Fault.WithStatus(500, body));

        Update(rig);

        // 1772366460000 ms is 2026-03-01 12:01:00 UTC, a minute past the device's time.
        Assert.Equal(DeviceNow.DateTime.AddMinutes(minutesAhead), rig.Run(ServerTime.Now));
        // With an empty expected warning the left side is false, so the log must hold no empty
        // warning line.
        Assert.Equal(warning.Length > 0, rig.Lines(Engine.LogType.Warning).Contains(warning));
    }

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
        using var rig = Rig();
        // A good update comes first, so that a failure which reset the offset to zero would show.
        Update(rig);
        rig.Faults.Once(Routes.ServerTime, fault);

        Update(rig);

        // Compared inside Assert.True so that the failure message can carry the variant's name.
        Assert.True(DeviceNow.DateTime.AddMinutes(1) == rig.Run(ServerTime.Now), variant);
        // Two requests show that the failing update did reach the server and was not retried.
        Assert.Equal(2, rig.Server.Requests.To(Routes.ServerTime).Count);
    }
}
