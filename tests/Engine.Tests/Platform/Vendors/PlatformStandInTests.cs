using System.Text.Json;
using Engine.Vendors;

namespace Engine.Tests.Platform.Vendors;

public sealed class PlatformStandInTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test case its own folder, so cases running side by side cannot
    /// see each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "standins-" + Guid.NewGuid().ToString("N"));
    private readonly TestHost _host;

    public PlatformStandInTests()
    {
        // The folder must exist before the host is given it as its persistent path.
        Directory.CreateDirectory(_dir);
        _host = new TestHost(persistent: _dir);
    }

    public void Dispose()
    {
        // The host goes first so that nothing it owns still uses the folder while it is deleted,
        // along with the links and FIFOs planted in it.
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    private string PathOf(string name) => Path.Combine(_dir, name);

    [Theory]
    [InlineData(SignInProfile.Ok, true, true)]
    [InlineData(SignInProfile.Fail, true, false)]
    [InlineData(SignInProfile.Never, false, false)]
    public void Desktop_sign_in_answers_on_the_next_frame_by_profile(SignInProfile profile, bool answers, bool success)
    {
        var games = StandInGameServices.Desktop(_host.Engine, profile, null);
        (bool Ok, string Message)? got = null;
        _host.Host.Run(() => games.Authenticate((ok, message) => got = (ok, message)));
        // Still null after Run returns: the callback does not come inside Authenticate, whatever
        // the profile.
        Assert.Null(got);
        // Three frames leave room for a late answer, so that Never is seen to stay silent and not
        // merely to be slow.
        _host.Step(3);
        Assert.Equal(answers, got != null);
        if (got is { } g) Assert.Equal(success, g.Ok);
        Assert.Equal(success, games.LocalPlayer.IsAuthenticated);
        Assert.Equal(success ? "standin-player" : "", games.LocalPlayer.Id);
        Assert.Equal("", games.IdToken);
    }

    [Fact]
    public void The_sign_in_script_comes_before_the_default_and_can_wait_frames()
    {
        var games = new StandInGameServices(_host.Engine);
        // The unscripted answer is not used while a script entry is waiting. With afterFrames 3,
        // two steps bring nothing and the third delivers the message.
        games.ScriptSignIn(SignInAnswer.Fail, "no account", afterFrames: 3);
        string? message = null;
        _host.Host.Run(() => games.Authenticate((_, m) => message = m));
        _host.Step(2);
        Assert.Null(message);
        _host.Step();
        Assert.Equal("no account", message);
    }

    [Fact]
    public void A_board_keeps_the_players_best_score_once_in_the_file_and_the_next_run_reads_it_back()
    {
        var games = StandInGameServices.Desktop(_host.Engine, SignInProfile.Ok, PathOf(StandInGameServices.FileName));
        var answers = new List<bool>();
        _host.Host.Run(() =>
        {
            // The middle score is the highest, so keeping either the first or the last one would
            // be caught: from 120, 300 and 200 the board must hold 300. The score sent with a null
            // board id is answered false and is missing from SubmittedScores.
            games.SubmitScore(120, "board.stage", answers.Add);
            games.SubmitScore(300, "board.stage", answers.Add);
            games.SubmitScore(200, "board.stage", answers.Add);
            games.SubmitScore(7, "board.stars", answers.Add);
            games.SubmitScore(5, null, answers.Add);
        });
        _host.Step();
        Assert.Equal(new[] { true, true, true, true, false }, answers);
        // Every submission is seen by the driver; the board holds the best, once.
        Assert.Equal(new long[] { 120, 300, 200, 7 }, games.SubmittedScores.Select(s => s.Score));
        Assert.Equal(new[] { ("standin-player", 300L) }, games.Leaderboard("board.stage").Select(r => (r.PlayerId, r.Score)));
        Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(PathOf(StandInGameServices.FileName))!),
            f => Path.GetFileName(f).StartsWith(StandInGameServices.FileName + ".", StringComparison.Ordinal)); // no temporary file left

        var next = new StandInGameServices(_host.Engine, PathOf(StandInGameServices.FileName));
        Assert.Equal(new[] { "board.stage", "board.stars" }, next.LeaderboardIds);
        Assert.Equal(300, next.Leaderboard("board.stage").Single().Score);
        Assert.Empty(next.SubmittedScores);
        ScorePage? page = null;
        // The page arrives through the callback during the next step, so it is null until then.
        _host.Host.Run(() => next.LoadScores("board.stage", 1, 10, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, p => page = p));
        _host.Step();
        Assert.Equal((300L, 1), (page!.Scores.Single().Score, page.Scores.Single().Rank));
        // Asking for the screen only records a request, which can be read at once without a step.
        next.ShowLeaderboardScreen("board.stage");
        Assert.Equal(new[] { "leaderboard board.stage" }, next.ScreenRequests);
    }

    [Fact]
    public void A_file_that_lists_every_submission_is_read_as_each_players_best()
    {
        var path = PathOf(StandInGameServices.FileName);
        File.WriteAllText(path, """
            { "Scores": [ { "LeaderboardId": "stage", "Score": 1200, "Frame": 1 }, { "LeaderboardId": "stage", "Score": 4500, "Frame": 2 },
              { "LeaderboardId": "stage", "Score": 900, "Frame": 3 }, { "LeaderboardId": "stage", "PlayerId": "friend", "PlayerName": "Friend", "Score": 2000, "Frame": 4 },
              { "LeaderboardId": null, "Score": 5 } ] }
            """);
        // Rows without a PlayerId count for the local player, whose best of 1200, 4500 and 900 is
        // 4500. The friend keeps 2000, and the row whose board id is null creates no board.
        var games = new StandInGameServices(_host.Engine, path);
        Assert.Equal(new[] { ("standin-player", 4500L), ("friend", 2000L) }, games.Leaderboard("stage").Select(r => (r.PlayerId, r.Score)));
        Assert.Equal(new[] { "stage" }, games.LeaderboardIds);
    }

    [Fact]
    public void A_damaged_stand_in_file_is_named_set_aside_and_the_stand_in_starts_empty()
    {
        var path = PathOf(StandInGameServices.FileName);
        File.WriteAllText(path, "{ not json");
        // The constructor itself reads the file, so by the next line the bad text has already been
        // moved aside and logged.
        var games = new StandInGameServices(_host.Engine, path);
        Assert.Empty(games.SubmittedScores);
        Assert.Equal("{ not json", File.ReadAllText(path + ".bad"));
        Assert.True(_host.Log.Contains(StandInGameServices.FileName + ".bad"));

        // A second damage keeps its own copy beside the first.
        File.WriteAllText(path, "[ also not");
        Assert.Empty(new StandInGameServices(_host.Engine, path).SubmittedScores);
        // The first copy must not be overwritten: when ".bad" is taken, the next one gets ".bad1".
        Assert.Equal("{ not json", File.ReadAllText(path + ".bad"));
        Assert.Equal("[ also not", File.ReadAllText(path + ".bad1"));
    }

    public static TheoryData<string, string> UnusableStandInFiles()
    {
        // Each of the three files is paired with each obstacle: nine cases, or six when the
        // process is privileged, because permission bits would not stop it from reading.
        var cases = new TheoryData<string, string>();
        foreach (var name in new[] { StandInGameServices.FileName, StandInNotifications.FileName, StandInAnalytics.FileName })
        {
            cases.Add(name, "a folder");
            cases.Add(name, "a link to nothing");
            // Root reads every file; the Cli's tests run a real denial as another user.
            if (!Environment.IsPrivilegedProcess) cases.Add(name, "a file it may not read");
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(UnusableStandInFiles))]
    public void A_stand_in_file_that_cannot_be_opened_stops_the_stand_ins_naming_it_and_is_left_as_it_is(string name, string what)
    {
        var path = PathOf(name);
        switch (what)
        {
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a link to nothing":
                // The target is never created, so the link exists while opening it finds nothing.
                File.CreateSymbolicLink(path, path + ".gone");
                break;
            default:
                File.WriteAllText(path, "[]");
                // Taking away all permission bits makes the open fail although the content is
                // valid JSON. Setting a Unix mode works only on Unix systems.
                File.SetUnixFileMode(path, UnixFileMode.None);
                break;
        }
        // Taken after the obstacle is planted, so an equal listing afterwards shows that nothing
        // was renamed, set aside or newly created.
        var listing = Directory.GetFileSystemEntries(_dir);

        var e = Assert.Throws<UnusableFileException>(() => VendorServices.Desktop(_host.Engine));
        Assert.Equal(path, e.FilePath);
        Assert.StartsWith($"'{path}' ", e.Message);
        Assert.Equal(listing, Directory.GetFileSystemEntries(_dir));
    }

    public static TheoryData<string, string, string> OverlongStandInFiles()
    {
        // The third value is the reason expected word for word in the log. Analytics is left out
        // because its log may grow past the limit, as a later test shows.
        var cases = new TheoryData<string, string, string>();
        foreach (var name in new[] { StandInGameServices.FileName, StandInNotifications.FileName })
        {
            cases.Add(name, FileInPlace.LinkToDevZero, "it is a link to '/dev/zero', a character device, not a regular file");
            cases.Add(name, FileInPlace.Fifo, "it is a FIFO, not a regular file");
            cases.Add(name, "a byte over the limit", "it is larger than 4 MiB");
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(OverlongStandInFiles))]
    public void A_stand_in_file_longer_than_its_limit_or_no_regular_file_is_read_no_further_and_set_aside(string name, string what, string why)
    {
        var path = PathOf(name);
        // Two brackets plus MaxBytes - 1 spaces make MaxBytes + 1 bytes. The text is still valid
        // JSON, so length alone can be the ground for refusing it.
        if (what == "a byte over the limit") File.WriteAllText(path, "[]" + new string(' ', StandInFiles.MaxBytes - 1));
        else FileInPlace.Put(path, what);

        // A FIFO opened to read waits for a writer.
        Deadline.Run(() => VendorServices.Desktop(_host.Engine).Dispose());
        Assert.True(_host.Log.Contains($"Stand-in file '{name}' could not be read ({why}); kept as '{name}.bad'"), string.Join("\n", _host.Log.Entries.Select(e => e.Message)));
        // The link itself is renamed, so ".bad" still points to the device; its target is not
        // copied. For the FIFO and the long file LinkTarget is null, as they are not links.
        Assert.Equal(what == FileInPlace.LinkToDevZero ? "/dev/zero" : null, new FileInfo(path + ".bad").LinkTarget);
    }

    public static TheoryData<string> AnalyticsLogsNotOurs() => ["a link to another file", "a second name of another file", FileInPlace.Fifo];

    [Theory]
    [MemberData(nameof(AnalyticsLogsNotOurs))]
    public void An_analytics_log_that_is_not_a_file_of_its_own_is_replaced_by_one_and_never_written_through(string what)
    {
        var path = PathOf(StandInAnalytics.FileName);
        var other = Path.Combine(_dir, "notes.txt");
        // This text stands for a file that belongs to somebody else; it has to be unchanged at the
        // end, whichever way the log's path leads to it.
        File.WriteAllText(other, "the user's own notes\n");
        switch (what)
        {
            case "a link to another file":
                File.CreateSymbolicLink(path, other);
                break;
            case "a second name of another file":
                // A hard link is a second name for the same data, so appending through the log's
                // path would alter the notes. It has no link target to give it away, unlike the
                // symbolic link above. The call returns 0 on success.
                Assert.Equal(0, Mono.Unix.Native.Syscall.link(other, path));
                break;
            default:
                FileInPlace.Put(path, what);
                break;
        }

        // A FIFO opened to write waits for a reader.
        Deadline.Run(() =>
        {
            using var vendors = VendorServices.Desktop(_host.Engine);
            vendors.Analytics.SendDesignEvent("App_Launch");
            vendors.Analytics.SendDesignEvent("Stage_Start", 2f);
        });

        Assert.Equal("the user's own notes\n", File.ReadAllText(other));
        Assert.Null(new FileInfo(path).LinkTarget);
        // Exactly the two events, in order: the new log starts empty and takes over nothing from
        // what stood in its place.
        Assert.Equal(["App_Launch", "Stage_Start"], File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
        // One warning for two events, so the replacement happens once and the second event goes to
        // the new file quietly.
        Assert.Single(_host.Log.Entries, e => e.Type == LogType.Warning && e.Message.StartsWith($"Stand-in file '{StandInAnalytics.FileName}' was ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_analytics_log_is_appended_to_however_long_it_has_grown()
    {
        var path = PathOf(StandInAnalytics.FileName);
        var earlier = """{"event":"App_Launch","value":null,"frame":1,"time":0}""" + "\n";
        // Integer division rounds down, so one more line takes the file just over the limit while
        // keeping whole lines. At 55 bytes a line and 4 MiB that is 76,261 lines, or 4,194,355
        // bytes.
        File.WriteAllText(path, string.Concat(Enumerable.Repeat(earlier, StandInFiles.MaxBytes / earlier.Length + 1)));
        var before = new FileInfo(path).Length;

        using (var vendors = VendorServices.Desktop(_host.Engine))
            vendors.Analytics.SendDesignEvent("Stage_Start", 2f);

        Assert.False(File.Exists(path + ".bad"));
        Assert.DoesNotContain(_host.Log.Entries, l => l.Type == LogType.Warning);
        var lines = File.ReadAllLines(path);
        // The old size divided by the line length gives back the number of earlier lines; one more
        // means the event was appended and nothing was cut.
        Assert.Equal(before / earlier.Length + 1, lines.Length);
        Assert.Equal("Stage_Start", JsonDocument.Parse(lines[^1]).RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void Analytics_appends_one_json_line_per_event_and_never_writes_the_key_or_secret()
    {
        var analytics = new StandInAnalytics(_host.Engine, PathOf(StandInAnalytics.FileName));
        analytics.Initialize("game-key-123", "secret-456");
        analytics.SendDesignEvent("App_Launch");
        analytics.SendDesignEvent("level", 3f);

        // Read without a step or a dispose in between, so each event must have reached the file by
        // the time SendDesignEvent returns.
        var lines = File.ReadAllLines(PathOf(StandInAnalytics.FileName));
        Assert.Equal(2, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("App_Launch", first.GetProperty("event").GetString());
        // An event sent without a value still has the property, holding JSON null, so readers can
        // rely on its being there.
        Assert.Equal(JsonValueKind.Null, first.GetProperty("value").ValueKind);
        Assert.Equal(3f, JsonDocument.Parse(lines[1]).RootElement.GetProperty("value").GetSingle());
        // The log messages are searched along with the file, since a key could leak through
        // either.
        var everything = File.ReadAllText(PathOf(StandInAnalytics.FileName)) + string.Join("\n", _host.Log.Entries.Select(e => e.Message));
        Assert.DoesNotContain("game-key-123", everything);
        Assert.DoesNotContain("secret-456", everything);
    }

    [Fact]
    public void Analytics_can_be_made_to_throw_on_start_or_on_one_event()
    {
        var analytics = new StandInAnalytics(_host.Engine) { ThrowOnInitialize = true };
        analytics.ThrowOnEvent("Play_Start");
        Assert.Throws<InvalidOperationException>(() => analytics.Initialize("k", "s"));
        // The failure is tied to the event id and repeats no state: another id still goes through,
        // and the event that threw is not recorded, which leaves Single exactly one.
        Assert.Throws<InvalidOperationException>(() => analytics.SendDesignEvent("Play_Start"));
        analytics.SendDesignEvent("Play_Fail");
        Assert.Equal("Play_Fail", analytics.Events.Single().Id);
    }

    /// <summary>
    /// All notes share one day and differ only by hour, so their order in time can be read from the
    /// number alone.
    /// </summary>
    private static LocalNotification Note(string title, int hour) => new(title, "text", new DateTime(2026, 12, 19, hour, 0, 0));

    [Fact]
    public void Notifications_keep_explicit_ids_and_the_schedule_survives_in_the_file()
    {
        var notes = new StandInNotifications(_host.Engine, PathOf(StandInNotifications.FileName));
        notes.RegisterChannel(new NotificationChannel("ch", "ChannelName", "desc"));
        notes.Schedule(Note("a", 18), "ch", 100);
        notes.Schedule(Note("b", 12), "ch", 1);
        Assert.Equal(1, notes.Schedule(Note("c", 20), "ch") - 1); // the platform's ids count up from 1, past taken ones
        // An update keeps the id and the place in the list: 100 still comes first below, now with
        // the new title and the 19:00 time.
        notes.UpdateScheduled(100, Note("a2", 19), "ch");
        notes.CancelScheduled(1);

        Assert.Equal(NotificationStatus.Scheduled, notes.GetStatus(100));
        Assert.Equal(NotificationStatus.Unknown, notes.GetStatus(1));
        // No frame has run since the changes, so calls made outside one must reach the file
        // without waiting for a step.
        var again = new StandInNotifications(_host.Engine, PathOf(StandInNotifications.FileName));
        Assert.Equal(new[] { (100, "a2"), (2, "c") }, again.Scheduled.Select(n => (n.Id, n.Notification.Title)));
        Assert.Equal(new DateTime(2026, 12, 19, 19, 0, 0), again.Scheduled[0].Notification.FireTime);
    }

    [Fact]
    public void The_changes_a_frame_makes_to_the_notifications_reach_their_file_whole_and_once_at_its_end()
    {
        var folder = PathOf("notes");
        Directory.CreateDirectory(folder);
        var notes = new StandInNotifications(_host.Engine, Path.Combine(folder, StandInNotifications.FileName));
        // As an app going to the background does: every notification cancelled, then each scheduled again.
        void Reschedule() => GameTask.Post(_host.Engine, () =>
        {
            notes.CancelAllScheduled();
            for (var id = 1; id <= 30; id++) notes.Schedule(Note("n", 18), "ch", id);
        });
        Reschedule();
        _host.Step();
        Assert.Equal(30, new StandInNotifications(_host.Engine, Path.Combine(folder, StandInNotifications.FileName)).Scheduled.Count);

        // A file in the folder's place: each write fails, and says so in one line.
        Directory.Delete(folder, recursive: true);
        // With a plain file where the folder was, the path below it cannot be created. The frame
        // makes 31 changes, one cancel and 30 schedules, yet a single warning is expected because
        // only one write is tried.
        File.WriteAllText(folder, "");
        Reschedule();
        _host.Step();
        Assert.Single(_host.Lines(LogType.Warning), l => l.StartsWith("Stand-in file 'notifications.json' could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void Due_notifications_are_delivered_on_the_main_loop_and_cancel_all_clears_them()
    {
        var notes = new StandInNotifications(_host.Engine);
        notes.Schedule(Note("early", 10), "ch", 7);
        notes.Schedule(Note("late", 22), "ch", 8);
        var received = new List<(int, string)>();
        notes.Received += (id, _, title, _) => received.Add((id, title));

        // Noon lies between the 10:00 and 22:00 notes, so only id 7 falls due. Advancing the clock
        // does not raise Received by itself; the next step does.
        notes.AdvanceTo(new DateTime(2026, 12, 19, 12, 0, 0));
        Assert.Empty(received);
        _host.Step();
        Assert.Equal(new[] { (7, "early") }, received);
        Assert.Equal(NotificationStatus.Delivered, notes.GetStatus(7));

        // Cancelling the scheduled ones removes id 8 but leaves the delivered id 7, which only
        // CancelAllDisplayed clears. Both calls are needed to empty the list.
        notes.CancelAllScheduled();
        Assert.Equal(NotificationStatus.Unknown, notes.GetStatus(8));
        Assert.Equal(NotificationStatus.Delivered, notes.GetStatus(7));
        notes.CancelAllDisplayed();
        Assert.Empty(notes.All);
        Assert.Equal((1, 1), (notes.CancelAllScheduledCalls, notes.CancelAllDisplayedCalls));
    }

    [Fact]
    public void A_notification_call_can_be_made_to_fail_once()
    {
        var notes = new StandInNotifications(_host.Engine);
        // Armed for a single call: the first Schedule throws and uses it up, and the same call
        // then succeeds. Finding one entry shows that the failed attempt left none behind.
        notes.FailNext(NotificationOperation.Schedule);
        Assert.Throws<InvalidOperationException>(() => notes.Schedule(Note("x", 18), "ch", 1));
        notes.Schedule(Note("x", 18), "ch", 1);
        Assert.Single(notes.Scheduled);
    }

    [Theory]
    [InlineData(ReviewError.PlayStoreNotFound, false)]
    [InlineData(ReviewError.NoError, true)]
    public async Task Store_review_answers_its_request_a_frame_later(ReviewError result, bool infoGiven)
    {
        var review = new StandInStoreReview(_host.Engine, result);
        var client = review.CreateClient();
        Task<(ReviewError Error, ReviewInfo? Info)>? request = null;
        _host.Host.Run(() => request = client.RequestFlowAsync());
        Assert.False(request!.IsCompleted);
        _host.Step();
        Assert.True(request.IsCompletedSuccessfully);
        // The task is known to be complete here, so the await only unpacks the result and cannot
        // hang the test.
        var (error, info) = await request;
        Assert.Equal(result, error);
        Assert.Equal(infoGiven, info != null);
        // Only the request was made, so Launches stays at zero.
        Assert.Equal((1, 1, 0), (review.ClientsCreated, review.Requests, review.Launches));
    }

    [Fact]
    public void The_host_profile_chooses_the_desktop_stand_ins_and_files_go_to_the_persistent_folder()
    {
        // A second host on the same folder; the using disposes it when the method ends, before
        // Dispose deletes that folder.
        using var host = new TestHost(persistent: _dir, standIns: new StandInProfile { Ads = AdProfile.Hang, SignIn = SignInProfile.Never });
        var vendors = host.Engine.Vendors;
        Assert.Equal(AdProfile.Hang, ((StandInAdNetwork)vendors.AdNetwork).Profile);
        Assert.Equal(SignInAnswer.NeverAnswer, ((StandInGameServices)vendors.GameServices).DefaultSignIn);
        vendors.Analytics.SendDesignEvent("App_Launch");
        Assert.True(File.Exists(PathOf(StandInAnalytics.FileName)));
        Assert.Equal(AdProfile.NoFill, StandInProfile.ParseAds("NoFill"));
        // An unknown profile name is refused with an exception, with no fallback to a default
        // profile.
        Assert.Throws<FormatException>(() => StandInProfile.ParseSignIn("maybe"));
    }
}
