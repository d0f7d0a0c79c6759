/*
 * Checks which registered notifications MobileNotificationConnector hands to the platform, under
 * which ids and at what times. Entries are registered first and stay pending; SendGeneralPush
 * sends the general ones, losing focus sends general and event ones, and regaining focus cancels
 * all of them. A clock that stands still decides what is past, and the connector's night hours
 * decide what is moved or held back. Tests set the clock, register inside _rig.Run, trigger a send
 * and then compare the rig's scheduled list.
 */
using System.Globalization;
using Engine;
using Engine.Vendors;
using TorvaneGames.Notification;

namespace Sdk.Tests.Services.Notifications;

public sealed class NotificationSchedulerTests : IDisposable
{
    /// <summary>
    /// Noon on 10 March is the starting time of each test: 09:00 and 11:00 that day are past, 13:00
    /// and 21:00 still ahead.
    /// </summary>
    private readonly StillClock _clock = new(new DateTime(2026, 3, 10, 12, 0, 0));
    private readonly ServiceRig _rig;

    /// <summary>
    /// Built in the constructor because a C# field initialiser can't refer to another instance
    /// field, here _clock.
    /// </summary>
    public NotificationSchedulerTests() => _rig = new ServiceRig(clock: _clock);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Exact format and invariant culture keep the dates independent of the machine's settings.
    /// </summary>
    private static DateTime At(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// The component is added to an inactive object and the settings are changed before activation,
    /// because its set-up runs on creation and would otherwise read the defaults. Setting
    /// initializeOnAwake after activation would come too late.
    /// </summary>
    private MobileNotificationConnector Connector(Action<MobileNotificationSettings>? settings = null) => _rig.Run(() =>
    {
        var go = new GameObject("Notifications");
        go.SetActive(false);
        var c = go.AddComponent<MobileNotificationConnector>();
        settings?.Invoke(c.notificationSettings);
        go.SetActive(true);
        return c;
    });

    /// <summary>
    /// Keeps the platform's own order, so a test that compares it unsorted also checks the order of
    /// sending.
    /// </summary>
    private IEnumerable<(int Id, string Title, DateTime At)> Scheduled()
        => _rig.Notifications.Scheduled.Select(n => (n.Id, n.Notification.Title, n.Notification.FireTime));

    /// <summary>
    /// The start hour belongs to the night and the end hour does not: for 22 to 10, 22:00:00 is
    /// night and 10:00:00 is not. A time before midnight moves to the end hour of the next day, one
    /// after midnight to that of the same day, and a time outside the night comes back unchanged.
    /// With equal hours nothing is night.
    /// </summary>
    [Theory]
    // start, end, time, inside the night, where a notification at that time goes
    [InlineData(22, 10, "2026-03-10 21:59:59", false, "2026-03-10 21:59:59")]
    [InlineData(22, 10, "2026-03-10 22:00:00", true, "2026-03-11 10:00:00")]
    [InlineData(22, 10, "2026-03-10 23:30:00", true, "2026-03-11 10:00:00")]
    [InlineData(22, 10, "2026-03-10 03:00:00", true, "2026-03-10 10:00:00")]
    [InlineData(22, 10, "2026-03-10 09:59:59", true, "2026-03-10 10:00:00")]
    [InlineData(22, 10, "2026-03-10 10:00:00", false, "2026-03-10 10:00:00")]
    [InlineData(22, 10, "2026-03-10 18:00:00", false, "2026-03-10 18:00:00")]
    [InlineData(22, 10, "2026-12-31 23:00:00", true, "2027-01-01 10:00:00")]
    [InlineData(22, 10, "2026-11-30 22:15:00", true, "2026-12-01 10:00:00")]
    [InlineData(22, 10, "2028-02-28 23:59:59", true, "2028-02-29 10:00:00")]
    // A window that does not cross midnight.
    [InlineData(1, 6, "2026-03-10 00:59:59", false, "2026-03-10 00:59:59")]
    [InlineData(1, 6, "2026-03-10 01:00:00", true, "2026-03-10 06:00:00")]
    [InlineData(1, 6, "2026-03-10 05:30:00", true, "2026-03-10 06:00:00")]
    [InlineData(1, 6, "2026-03-10 23:00:00", false, "2026-03-10 23:00:00")]
    // An empty window.
    [InlineData(8, 8, "2026-03-10 08:30:00", false, "2026-03-10 08:30:00")]
    public void The_night_rule_and_its_end_across_days_months_and_years(int start, int end, string time, bool night, string moved)
    {
        var c = Connector(s => (s.startNightHour, s.endNightHour) = (start, end));
        Assert.Equal(night, c.OnNightTime(At(time)));
        Assert.Equal(At(moved), c.NextEndNightTime(At(time)));
    }

    [Fact]
    public void Losing_focus_after_six_schedules_the_next_daily_ones_under_their_own_ids()
    {
        // One hour after the first entry's time, so id 1 is already past when focus is lost.
        _clock.Set(At("2026-03-10 19:00:00"));
        var c = Connector();
        _rig.Run(() =>
        {
            // Id n is due at 18:00, n - 1 days after 10 March: id 2 on 11 March, id 30 on 8 April.
            for (var id = 1; id <= 30; id++) c.RegistPushMessage(id, "t" + id, "d", At("2026-03-10 18:00:00").AddDays(id - 1));
        });
        _rig.Host.Host.SetFocus(false);
        _rig.Step();

        var scheduled = Scheduled().ToArray();
        // Range takes a start and a count, so this is ids 2 to 30. A scheduler that numbered the
        // entries itself would begin at another id.
        Assert.Equal(Enumerable.Range(2, 29), scheduled.Select(n => n.Id));
        Assert.All(scheduled, n => Assert.Equal(At("2026-03-10 18:00:00").AddDays(n.Id - 1), n.At));
        Assert.All(_rig.Notifications.Scheduled, n => Assert.Equal("ChannelName", n.ChannelId));
        Assert.Equal("small_icon_name", _rig.Notifications.Scheduled[0].Notification.SmallIcon);

        // Coming back cancels everything, shown ones too.
        _rig.Notifications.AdvanceTo(At("2026-03-12 18:00:00"));
        _rig.Host.Host.SetFocus(true);
        _rig.Step();
        Assert.Empty(_rig.Notifications.All);
    }

    [Fact]
    public void Of_the_night_entries_only_the_first_goes_moved_to_the_morning_and_keeps_its_new_time()
    {
        var c = Connector(s => s.smallIconName = "icon");
        _rig.Run(() =>
        {
            // Seen from noon on 10 March, 23:30 is night and moves to 10:00 the next day. The
            // 03:00 entry would land on that same 10:00 and is left out, 15:00 goes as it is, and
            // 11:00 is past.
            c.RegistPushMessage(1, "late", "d", At("2026-03-10 23:30:00"));
            c.RegistPushMessage(2, "early", "d", At("2026-03-11 03:00:00"));
            c.RegistPushMessage(3, "day", "d", At("2026-03-11 15:00:00"));
            c.RegistPushMessage(4, "past", "d", At("2026-03-10 11:00:00"));
            c.SendGeneralPush();
        });
        Assert.Equal([(1, "late", At("2026-03-11 10:00:00")), (3, "day", At("2026-03-11 15:00:00"))], Scheduled().OrderBy(n => n.Id));
        // The move is written back to the pending entry, so entry 1 now reads 10:00. The entries
        // that were not sent stay in the list with their own times.
        Assert.Equal([At("2026-03-11 10:00:00"), At("2026-03-11 03:00:00"), At("2026-03-11 15:00:00"), At("2026-03-10 11:00:00")],
            c.PendingModels.Select(m => m.FireTime));

        _rig.Run(() =>
        {
            // Once night notifications are allowed, entry 2 goes at its registered 03:00. Three
            // ids after two sends also show that a second send replaces the first and does not add
            // to it.
            c.ChangeNightNotificationEnable(true);
            c.SendGeneralPush();
        });
        Assert.Equal([1, 2, 3], Scheduled().Select(n => n.Id).Order());
        Assert.Equal(At("2026-03-11 03:00:00"), Scheduled().Single(n => n.Id == 2).At);
    }

    [Fact]
    public void Registering_an_id_again_changes_its_texts_and_time_but_not_its_icon_or_place()
    {
        var c = Connector();
        _rig.Run(() =>
        {
            c.RegistPushMessage(7, "a", "a", At("2026-03-11 12:00:00"));
            c.RegistPushMessage(8, "b", "b", At("2026-03-11 13:00:00"));
            // The icon is set on the pending entry itself, so registering id 7 again must update
            // that entry; a new one would lose "special".
            c.Pending[7].SetSmallIcon("special");
            c.RegistPushMessage(7, "A", "AA", At("2026-03-12 12:00:00"));
        });
        // Entry 7 is still first although its time is now later than that of entry 8: the order is
        // that of first registration, not of time.
        var first = c.PendingModels.First();
        Assert.Equal((7, "A", "AA", "special", At("2026-03-12 12:00:00")), (first.identifier, first.title, first.desc, first.overrideSmallIconName, first.FireTime));
    }

    [Fact]
    public void Event_notifications_repeat_daily_from_id_100000_and_skip_times_already_past_today()
    {
        var c = Connector();
        _rig.Run(() =>
        {
            c.AddEventNotification(9, 0, "morning", "m", "");
            c.AddEventNotification(21, 0, "evening", "e", "");
            // Switches off the general notifications only: id 1 lies ahead but is not sent, while
            // the event ones still go.
            c.ChangeAllNotificationEnable(false);
            c.RegistPushMessage(1, "general", "g", At("2026-03-11 12:00:00"));
        });
        _rig.Host.Host.SetFocus(false);
        _rig.Step();

        // At noon the 09:00 event is past, so today gives just the evening one, with id 100000.
        // The six days after it give two each, 100001 to 100012, thirteen in all; the skipped
        // morning uses up no id.
        var expected = new List<(int, string, DateTime)> { (100000, "evening", At("2026-03-10 21:00:00")) };
        for (var d = 1; d < 7; d++)
        {
            // The list's length before the add serves as the id offset: one entry is present when
            // the first morning is added, so it gets 100001.
            expected.Add((100000 + expected.Count, "morning", At("2026-03-10 09:00:00").AddDays(d)));
            expected.Add((100000 + expected.Count, "evening", At("2026-03-10 21:00:00").AddDays(d)));
        }
        Assert.Equal(expected, Scheduled());
    }

    [Fact]
    public void A_failing_send_loses_only_that_notification()
    {
        var c = Connector();
        _rig.Run(() =>
        {
            c.RegistPushMessage(1, "one", "d", At("2026-03-11 12:00:00"));
            c.RegistPushMessage(2, "two", "d", At("2026-03-12 12:00:00"));
            c.AddEventNotification(20, 0, "event", "e", "");
            // One day means today alone, so the 20:00 event gives a single notification, 100000.
            c.SetEventDurationDays(1);
        });
        _rig.Notifications.FailNext(NotificationOperation.Schedule);
        // Cancelling an id that was never registered must do no harm and must not use up the
        // failure set for Schedule, which still has to hit notification 1.
        _rig.Run(() => c.CancelPushMessage(99));
        _rig.Host.Host.SetFocus(false);
        _rig.Step();
        Assert.Equal([2, 100000], Scheduled().Select(n => n.Id).Order());
        Assert.Contains(_rig.Warnings, w => w == "Notification 1 could not be scheduled: notification stand-in: Schedule failed");
    }

    [Fact]
    public void A_notification_is_cancelled_by_its_own_id_and_no_other()
    {
        var c = Connector();
        _rig.Run(() =>
        {
            // Placed on the platform directly, without the connector. SendGeneralPush clears
            // everything scheduled before it sends, so this one disappears and has to be placed
            // again before the cancelling is tested.
            _rig.Notifications.Schedule(new LocalNotification("elsewhere", "", At("2026-03-11 12:00:00")), "ChannelName");
            c.RegistPushMessage(100, "debug", "d", At("2026-03-11 12:00:00"));
            c.SendGeneralPush();
            Assert.DoesNotContain(_rig.Notifications.All, n => n.Notification.Title == "elsewhere");
            _rig.Notifications.Schedule(new LocalNotification("elsewhere", "", At("2026-03-11 12:00:00")), "ChannelName");
            // Only id 100 may go. A cancel that cleared everything, as the send does, would take
            // "elsewhere" with it.
            c.CancelPushMessage(100);
        });
        Assert.Equal(["elsewhere"], _rig.Notifications.Scheduled.Select(n => n.Notification.Title));
    }

    [Fact]
    public void Without_the_set_up_on_creation_registering_still_works_and_the_channel_is_not_registered()
    {
        var c = Connector(s => s.initializeOnAwake = false);
        _rig.Run(() =>
        {
            // Neither registering nor sending sets up the channel by itself; the channel list
            // stays empty until InitializeLocalPush is called.
            c.RegistPushMessage(1, "one", "d", At("2026-03-11 12:00:00"));
            c.SendGeneralPush();
        });
        Assert.Single(_rig.Notifications.Scheduled);
        Assert.Empty(_rig.Notifications.Channels);

        // GetResult rethrows a failure here, and the set-up has to end within this Run, as no step
        // follows.
        _rig.Run(() => c.InitializeLocalPush().GetAwaiter().GetResult());
        var channel = Assert.Single(_rig.Notifications.Channels);
        // The vibration pattern is blanked on the copy, so only the channel's other values are
        // compared.
        Assert.Equal(new NotificationChannel("ChannelName", "ChannelName", "ChannelDescription"), channel with { VibrationPattern = null });
    }

    [Fact]
    public void A_delivered_notification_is_written_to_the_engine_log()
    {
        var c = Connector();
        _rig.Run(() =>
        {
            c.RegistPushMessage(5, "hello", "body", At("2026-03-10 13:00:00"));
            c.SendGeneralPush();
        });
        // Advancing to exactly the fire time is enough for delivery; the log line is then looked
        // for after a step.
        _rig.Notifications.AdvanceTo(At("2026-03-10 13:00:00"));
        _rig.Step();
        // Only the beginning and end of the text are fixed; whatever stands between the id and the
        // title is left open.
        Assert.Contains(_rig.Host.Lines(LogType.Log), l => l.StartsWith("Notification received : 5\n", StringComparison.Ordinal) && l.EndsWith("\n .Title: hello\n .Body: body", StringComparison.Ordinal));
    }
}
