/*
 * Checks how many save folders the host keeps, which of them it removes to make room, and when it
 * turns a new player away. Some tests run a whole host through WebTestHost and judge it by the
 * folders on disk, the page's notice and the log. Others drive PlayerFolders directly through Open
 * and Room with a FixedClock, and read Reads to see how often the home folder was read. A folder
 * counts as removable once it carries the mark, which a game that never started a stage leaves
 * when it ends, so VisitAsync waits for that end before a test goes on.
 */
using System.Net.WebSockets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Testing;

namespace Web.Tests;

/// <summary>Made-up players cost the disk a bounded number of save folders; a folder with progress or an open game stays.</summary>
public sealed class PlayerFoldersTests
{
    /// <summary>
    /// Sorted by ordinal, because the directory listing comes in no promised order and the tests
    /// compare whole lists. Expected lists must therefore be written in ordinal order too.
    /// </summary>
    private static string[] Folders(WebTestHost host)
        => Directory.GetDirectories(Path.Combine(host.Home, "players")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>
    /// Builds the folder keeper without a host: no log output, and a fresh object nobody else holds
    /// as its last argument. The root passed here is the folder that directly holds the players'
    /// folders, not a home with "players" below it.
    /// </summary>
    private static PlayerFolders Open(string root, int max, TimeProvider clock)
        => new(root, max, clock, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, new object());

    // As the hub asks: again once the read of the home folder it was given is done.
    private static bool Room(PlayerFolders folders, string player)
    {
        // Three outcomes: room at once; a refusal with no read to wait for, which is final; or a
        // read under way, after which the second answer counts. That second call ignores any
        // further read, so the helper cannot loop.
        if (folders.MakeRoom(player, [], out var reading)) return true;
        if (reading == null) return false;
        Assert.True(reading.Wait(GamePage.Patience), "the read of the home folder did not end");
        return folders.MakeRoom(player, [], out _);
    }

    /// <summary>
    /// One short visit that starts no stage: the game runs at least one frame, the page closes, and
    /// the game is gone from the hub on return. Callers rely on that last part, as a game still
    /// open would keep its folder from being removed.
    /// </summary>
    private static async Task VisitAsync(WebTestHost host, string player)
    {
        // The block form disposes the page at its end, which ends the visit. With a plain using
        // declaration the page would stay open during the wait below, and that wait would fail.
        await using (var page = await host.OpenAsync(player))
            Assert.True(await page.UntilAsync(s => s.Frame > 0), $"{player} got no game: {page.Error}");
        Assert.True(await ProtocolTests.Until(() => host.Server.Hub.Find(player) == null), $"the game of {player} did not end");
    }

    /// <summary>
    /// Fills a home of three with one player who has progress and one whose game stays open, so the
    /// third place is the one that changes hands. It ends with that place held by an open game too,
    /// where a newcomer must be refused.
    /// </summary>
    [Fact]
    public async Task Past_the_most_players_a_new_one_takes_the_room_of_one_who_never_started_a_stage_and_none_is_taken_from_progress_or_an_open_game()
    {
        var logs = new FakeLogCollector();
        await using var host = await WebTestHost.StartAsync(maxPlayers: 3, logging: b => b.AddProvider(new FakeLoggerProvider(logs)));
        // Entering stage 1 is what sets this folder apart from the visitors': it stays after its
        // game has ended, though nobody is playing in it.
        await using (var played = await host.OpenAsync("player-played-01"))
            await played.EnterStageAsync(1);
        Assert.True(await ProtocolTests.Until(() => host.Server.Hub.Find("player-played-01") == null), "the game did not end");
        // Held open to the end of the test, so its folder has to survive each newcomer although
        // this player has started no stage.
        await using var open = await host.OpenAsync("player-open-0001");
        Assert.True(await open.UntilAsync(s => s.Frame > 0));

        // Short visits: each new visitor takes the room of the one before.
        for (var i = 1; i <= 4; i++)
        {
            await VisitAsync(host, $"player-visitor-{i}");
            // With i = 2 the home held open, played and visitor-1. Visitor-2 makes a fourth, so
            // visitor-1's folder goes and the count is three again.
            Assert.Equal(["player-open-0001", "player-played-01", $"player-visitor-{i}"], Folders(host));
        }
        Assert.Contains(logs.GetSnapshot(), r => r.Message == "Removed the save folder of player player-visitor-3, who never started a stage, to make room for player player-visitor-4 (at most 3 players)");

        // The last room taken by an open game, and none to free: a new player is told so.
        await using var second = await host.OpenAsync("player-open-0002");
        // This player takes the place of visitor-4, whose game has ended. From here the three
        // folders are two open games and one with progress, so none can be freed.
        Assert.True(await second.UntilAsync(s => s.Frame > 0));
        await using var refused = await host.OpenAsync("player-one-more");
        Assert.True(await refused.ClosedAsync());
        // A full home is an expected answer, so the socket closes normally. A save that cannot be
        // opened closes with InternalServerError instead, as the test of things in a folder's
        // place checks.
        Assert.Equal((PageNotice.PlayersFullTerm, WebSocketCloseStatus.NormalClosure), (refused.ErrorTerm, refused.CloseStatus));
        Assert.Equal(PageNotice.PlayersFull(3).Text, refused.Error);
        Assert.Equal(["player-open-0001", "player-open-0002", "player-played-01"], Folders(host));
        // Single also proves that the removals made above were logged below warning level; only
        // the refusal rises to it.
        var warning = Assert.Single(logs.GetSnapshot(), r => r.Level >= LogLevel.Warning);
        Assert.Equal("A new player player-one-more was turned away: the home folder keeps the saves of 3 players already (--max-players), none to remove", warning.Message);
        // A player who has a folder always comes back.
        await VisitAsync(host, "player-played-01");
    }

    /// <summary>
    /// Lays out folders of chosen ages before the host starts, then lets one player join. The limit
    /// of 24 hours is tried from both sides, at 23 and 25 hours, next to a folder without a mark
    /// and one saved after it was marked.
    /// </summary>
    [Fact]
    public async Task At_the_first_game_the_folders_of_players_who_never_started_a_stage_and_did_not_come_back_for_a_day_go_and_no_other()
    {
        var now = new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        var home = Directory.CreateTempSubdirectory("web-folders-").FullName;
        try
        {
            // name: when its mark was left (null: none), when its save was last written
            (string Name, double? MarkedHoursAgo, double SavedHoursAgo)[] folders =
            [
                ("player-gone-0001", 25, 25),
                ("player-recent-01", 23, 23),
                ("player-progress1", null, 24 * 30),
                ("player-back-0001", 25, 24), // played again since, and the mark stayed
                ("player-returns-1", 25, 25), // the player who comes back now
            ];
            foreach (var (name, marked, saved) in folders)
            {
                var folder = Directory.CreateDirectory(Path.Combine(home, "players", name)).FullName;
                var store = Path.Combine(folder, "prefs.json");
                await File.WriteAllTextAsync(store, "{}");
                // Set after the write, since writing the file would put the present time back. The
                // keepsake and the mark below follow the same order.
                File.SetLastWriteTimeUtc(store, now.AddHours(-saved));
                var keepsake = Path.Combine(folder, "keepsake");
                await File.WriteAllTextAsync(keepsake, name);
                File.SetLastWriteTimeUtc(keepsake, now.AddHours(-saved));
                // A null leaves the folder with no mark at all. The player with progress is such a
                // case, and stays despite a save 30 days old.
                if (marked is not { } hours) continue;
                await File.WriteAllTextAsync(Path.Combine(folder, PlayerFolders.MarkName), "");
                File.SetLastWriteTimeUtc(Path.Combine(folder, PlayerFolders.MarkName), now.AddHours(-hours));
            }
            // The host judges the marks' times by its clock; a faked clock (libfaketime) shifts the times the system
            // reports of files, so the test's clock is shifted alike.
            var probe = Path.Combine(home, "probe");
            await File.WriteAllTextAsync(probe, "");
            File.SetLastWriteTimeUtc(probe, now);
            // Sets a known time on a file and reads it back: the difference is what the system
            // adds to reported file times. It is zero on an ordinary clock, and the host's clock
            // then starts at exactly now.
            var shift = File.GetLastWriteTimeUtc(probe) - now;
            File.Delete(probe);
            var logs = new FakeLogCollector();
            await using var host = await WebTestHost.StartAsync(home: home, clock: new FixedClock(now + shift), logging: b => b.AddProvider(new FakeLoggerProvider(logs)));
            await using (var page = await host.OpenAsync("player-returns-1"))
                Assert.True(await page.UntilAsync(s => s.Frame > 0));
            // Waits for an empty hub rather than for one player, so the folders are compared after
            // the game has closed.
            Assert.True(await ProtocolTests.Until(() => host.Server.Hub.Count == 0), "the game did not end");

            // Only player-gone-0001 is missing. player-back-0001 has a mark 25 hours old too, but
            // its save is an hour newer than the mark. player-returns-1 is as old as the removed
            // one and stays because its player is the one joining.
            Assert.Equal(["player-back-0001", "player-progress1", "player-recent-01", "player-returns-1"], Folders(host));
            Assert.Contains(logs.GetSnapshot(), r => r.Message == "Removed the save folder of a player who never started a stage and did not come back for 24 hours");
            // The player who came back kept what their folder held.
            Assert.Equal("player-returns-1", await File.ReadAllTextAsync(Path.Combine(host.Home, "players", "player-returns-1", "keepsake")));
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before this runs and no
            // longer works in the folder being deleted.
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// Follows Reads through a full home of three: refusals and marks must not raise it, and one
    /// read after the waiting time must be enough to notice a folder deleted behind the keeper's
    /// back.
    /// </summary>
    [Fact]
    public void A_full_home_turns_new_players_away_without_reading_it_again_and_sees_a_folder_removed_by_hand_after_a_while()
    {
        var root = Directory.CreateTempSubdirectory("web-players-").FullName;
        try
        {
            string[] kept = ["player-kept-0001", "player-kept-0002", "player-kept-0003"];
            foreach (var name in kept) File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(root, name)).FullName, "prefs.json"), "{}");
            var clock = new FixedClock(new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc));
            var folders = Open(root, kept.Length, clock);
            // The constructor has read the home once. The later counts are measured from this one.
            Assert.Equal(1, folders.Reads);

            // The clock stands still here, so fifty refusals fall within the waiting time after
            // the first read and cause no new one.
            for (var i = 0; i < 50; i++) Assert.False(Room(folders, $"player-new-{i:D4}"));
            Assert.Equal(1, folders.Reads);
            // A folder the host marks is room at once, without reading the home.
            folders.Mark(kept[0]);
            Assert.True(Room(folders, "player-new-marked"));
            // Making room only removes the old folder; the new player's is created here by the
            // test. It brings the home back to three, which the refusal below depends on.
            Directory.CreateDirectory(Path.Combine(root, "player-new-marked"));
            Assert.Equal(1, folders.Reads);
            Assert.False(Directory.Exists(Path.Combine(root, kept[0])));

            // One removed by hand is seen once the home is read again, a while after the last read.
            Directory.Delete(Path.Combine(root, kept[1]), recursive: true);
            // Two folders are on disk, but the keeper still counts three from what it knows, and
            // the clock has not moved since its last read.
            Assert.False(Room(folders, "player-new-by-hand"));
            // Moves by exactly the waiting time, so a read must already be allowed when that time
            // is reached, not only once it is exceeded.
            clock.Advance(PlayerFolders.ReadAgainAfter);
            Assert.True(Room(folders, "player-new-by-hand"));
            Directory.CreateDirectory(Path.Combine(root, "player-new-by-hand"));
            Assert.Equal(2, folders.Reads);
            // The home is full again with kept[2], new-marked and new-by-hand. The waiting time
            // now runs from the second read, so the count stays at two.
            Assert.False(Room(folders, "player-new-late"));
            Assert.Equal(2, folders.Reads);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Holds the read of the home at a fixed point with two events: the host sets one when it has
    /// read, and the test sets the other to let it go on. In between, another player's whole visit
    /// must succeed.
    /// </summary>
    [Fact]
    public async Task A_full_home_is_read_again_off_the_lock_so_a_player_joins_and_ends_while_the_read_is_held_and_the_read_loses_nothing_the_host_did_meanwhile()
    {
        var home = Directory.CreateTempSubdirectory("web-folders-").FullName;
        using var reading = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        try
        {
            string[] kept = ["player-kept-0001", "player-kept-0002"];
            foreach (var name in kept)
                await File.WriteAllTextAsync(Path.Combine(Directory.CreateDirectory(Path.Combine(home, "players", name)).FullName, "keepsake"), name);
            var clock = new FixedClock(DateTime.UtcNow);
            var logs = new FakeLogCollector();
            await using var host = await WebTestHost.StartAsync(home: home, maxPlayers: 2, clock: clock, logging: b => b.AddProvider(new FakeLoggerProvider(logs)),
                afterHomeRead: () =>
                {
                    // Held once it has read the home: what the host does meanwhile is newer than what it found.
                    reading.Set();
                    // The wait has a limit, so a test that fails before releasing does not hold
                    // the read for ever. It is twice the patience of the test's own waits, to
                    // outlast a single one of them.
                    release.Wait(2 * GamePage.Patience);
                });
            try
            {
                // Deleted after the host has started, so the room it leaves can be found only by
                // reading the home again.
                Directory.Delete(Path.Combine(home, "players", kept[1]), recursive: true);
                clock.Advance(PlayerFolders.ReadAgainAfter);

                await using var newcomer = await host.OpenAsync("player-newcomer1");
                Assert.True(reading.Wait(GamePage.Patience), "the full home was not read again");
                // A player who has a folder plays while the read is held; their game ends and marks the folder.
                await VisitAsync(host, kept[0]);
                // The newcomer depends on the held read and has no frame yet, while the visit
                // above ran from start to end. A read done under the lock would have blocked that
                // visit as well.
                Assert.False(newcomer.State.Frame > 0);
                release.Set();
                Assert.True(await newcomer.UntilAsync(s => s.Frame > 0), $"the newcomer got no game: {newcomer.Error}");

                // The mark left during the read stayed: that folder is the room of one more player.
                await VisitAsync(host, "player-one-more1");
                // The home holds kept[0] and the newcomer, whose game is open, so kept[0] is the
                // one to go. Had the finished read replaced what the host knew with its older
                // findings, the mark would be lost and this player refused.
                Assert.Contains(logs.GetSnapshot(), r => r.Message == "Removed the save folder of player player-kept-0001, who never started a stage, to make room for player player-one-more1 (at most 2 players)");
                Assert.Equal(["player-newcomer1", "player-one-more1"], Folders(host));
            }
            finally
            {
                // Frees the read even when an assertion above failed, and does so before the host
                // is disposed at the end of the outer try. Setting the event twice does no harm.
                release.Set();
            }
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// Each case first deletes a marked folder by hand, then leaves nothing, a file or a link at
    /// its path. The keeper still has the mark in memory and must cope with what it finds there.
    /// </summary>
    [Theory]
    [InlineData("removed")]
    [InlineData("a file in its place")]
    [InlineData("a link in its place")]
    public void A_marked_folder_gone_by_hand_is_room_for_a_new_player_at_once_without_reading_the_home(string how)
    {
        var root = Directory.CreateTempSubdirectory("web-players-").FullName;
        try
        {
            string[] kept = ["player-kept-0001", "player-kept-0002", "player-kept-0003"];
            foreach (var name in kept) File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(root, name)).FullName, "prefs.json"), "{}");
            var folders = Open(root, kept.Length, new FixedClock(DateTime.UtcNow));
            folders.Mark(kept[0]);
            var gone = Path.Combine(root, kept[0]);
            Directory.Delete(gone, recursive: true);
            if (how == "a file in its place") File.WriteAllText(gone, "");
            else if (how == "a link in its place") Directory.CreateSymbolicLink(gone, Path.Combine(root, kept[1]));

            Assert.True(Room(folders, "player-new-0001"));
            Assert.Equal(1, folders.Reads);
            // The link pointed at this folder, so its save would be gone if making room had
            // deleted through the link.
            Assert.Equal("{}", File.ReadAllText(Path.Combine(root, kept[1], "prefs.json")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Tells two kinds of clock change apart: Step moves the time of day, Advance lets time pass.
    /// If the next look were planned by time of day, the one made ten years ahead would put it off
    /// for ten years.
    /// </summary>
    [Fact]
    public void The_hourly_look_for_unused_folders_goes_by_the_time_that_passed_not_the_time_of_day_so_a_clock_set_back_does_not_hold_it()
    {
        var root = Directory.CreateTempSubdirectory("web-players-").FullName;
        try
        {
            var clock = new FixedClock(DateTime.UtcNow);
            var folders = Open(root, 10, clock);
            // The first look at a time of day ten years ahead, then the clock is set right.
            clock.Step(TimeSpan.FromDays(3650));
            folders.RemoveUnusedNowAndThen([]);
            clock.Step(-TimeSpan.FromDays(3650));
            const string player = "player-gone-0001";
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(root, player)).FullName, "prefs.json"), "{}");
            // The folder was made after Open had read the home, so the player is asked for as a
            // joining game would be. With at most ten players there is room.
            Assert.True(Room(folders, player));
            folders.Mark(player);

            // Long enough for both conditions: the mark is older than the time unplayed folders
            // are kept, and more than an hour has passed since the last look.
            clock.Advance(PlayerFolders.UnplayedKeptFor + TimeSpan.FromHours(1));
            folders.RemoveUnusedNowAndThen([]);
            Assert.False(Directory.Exists(Path.Combine(root, player)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Two folders fill the home and only one is marked, so making room has to delete the one full
    /// of links. Both the first read and the removal meet those links.
    /// </summary>
    [Fact]
    public void A_marked_folder_holding_links_to_itself_and_beyond_is_read_and_removed_without_following_them()
    {
        var root = Directory.CreateTempSubdirectory("web-players-").FullName;
        var outside = Directory.CreateTempSubdirectory("web-outside-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(outside, "notes.txt"), "the user's own");
            var kept = Directory.CreateDirectory(Path.Combine(root, "player-kept-0001")).FullName;
            File.WriteAllText(Path.Combine(kept, "prefs.json"), "{}");
            var marked = Directory.CreateDirectory(Path.Combine(root, "player-marked-01")).FullName;
            File.WriteAllText(Path.Combine(marked, "prefs.json"), "{}");
            // Two links to the folder itself double the paths through them at every level.
            Directory.CreateSymbolicLink(Path.Combine(marked, "a"), ".");
            Directory.CreateSymbolicLink(Path.Combine(marked, "b"), ".");
            Directory.CreateSymbolicLink(Path.Combine(marked, "elsewhere"), outside);
            Directory.CreateSymbolicLink(Path.Combine(marked, "other"), kept);
            // Written by hand before Open, so the keeper learns of the mark from reading the home
            // and not from a call to Mark.
            File.WriteAllText(Path.Combine(marked, PlayerFolders.MarkName), "");

            // Run under a deadline because following the links would not fail but take far too
            // long: two links to the folder itself give 2 paths at one level, 4 at the next and
            // over a million at twenty.
            var folders = Deadline.Run(() => Open(root, 2, new FixedClock(DateTime.UtcNow)));
            Assert.True(Deadline.Run(() => Room(folders, "player-new-0001")));

            Assert.False(Directory.Exists(marked));
            Assert.Equal("the user's own", File.ReadAllText(Path.Combine(outside, "notes.txt")));
            Assert.Equal("{}", File.ReadAllText(Path.Combine(kept, "prefs.json")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// The names double as test data and as keys of the two switches below. The last two are handed
    /// to FileInPlace.Put, so a new name needs its own case there or must be one that Put knows.
    /// </summary>
    public static TheoryData<string> InAFoldersPlace =>
        ["a file", "a link to a file", "a link to another player's folder", "a link to nothing", FileInPlace.Fifo, FileInPlace.LinkToDevZero];

    /// <summary>
    /// Puts something other than a real folder at the player's path, then checks the page's notice,
    /// the single log line and that nothing on disk changed. A second player joins at the end to
    /// show that the place was not counted.
    /// </summary>
    [Theory]
    [MemberData(nameof(InAFoldersPlace))]
    public async Task What_is_no_folder_of_its_own_where_a_players_folder_goes_is_told_to_the_page_and_logged_in_one_line_left_as_it_is_and_takes_no_room(string what)
    {
        var home = Directory.CreateTempSubdirectory("web-folders-").FullName;
        try
        {
            var players = Directory.CreateDirectory(Path.Combine(home, "players")).FullName;
            var other = Directory.CreateDirectory(Path.Combine(players, "player-other-001")).FullName;
            await File.WriteAllTextAsync(Path.Combine(other, "prefs.json"), "{\"other\":1}");
            const string player = "player-in-place1";
            var path = Path.Combine(players, player);
            // Lies outside the players' folder, so it is not taken for a player. One case writes
            // it; the link to nothing leaves it missing.
            var target = Path.Combine(home, "elsewhere.txt");
            switch (what)
            {
                case "a file":
                    await File.WriteAllTextAsync(path, "not a folder");
                    break;
                case "a link to a file":
                    await File.WriteAllTextAsync(target, "not a folder");
                    File.CreateSymbolicLink(path, target);
                    break;
                case "a link to another player's folder":
                    Directory.CreateSymbolicLink(path, other);
                    break;
                case "a link to nothing":
                    File.CreateSymbolicLink(path, target);
                    break;
                default:
                    FileInPlace.Put(path, what);
                    break;
            }
            // A snapshot to compare before and after. The content is read only for names
            // containing "file", as a folder or a missing target cannot be read as text. The other
            // player's folder is listed whole, so a file left in it through the link would show.
            string State() => string.Join(" | ", new FileInfo(path).LinkTarget, Path.Exists(path), what.Contains("file", StringComparison.Ordinal) ? File.ReadAllText(path) : "",
                string.Join(", ", Directory.GetFileSystemEntries(other).Order(StringComparer.Ordinal).Select(f => $"{Path.GetFileName(f)}: {File.ReadAllText(f)}")));
            var before = State();

            // The other player's folder fills the home; what stands in the place takes no room.
            var logs = new FakeLogCollector();
            await using var host = await WebTestHost.StartAsync(home: home, maxPlayers: 2, logging: b => b.AddProvider(new FakeLoggerProvider(logs)));
            await using (var page = await host.OpenAsync(player))
            {
                Assert.True(await page.ClosedAsync());
                Assert.Equal((PageNotice.SaveCannotOpen.Term, PageNotice.SaveCannotOpen.Text), (page.ErrorTerm, page.Error));
                Assert.Equal(WebSocketCloseStatus.InternalServerError, page.CloseStatus);
            }
            // Exactly one entry at warning level or above, so the failure must not be reported a
            // second time from elsewhere.
            var error = Assert.Single(logs.GetSnapshot(), r => r.Level >= LogLevel.Warning);
            // The expected wording has two forms: a plain entry is named by its kind, while a link
            // is named with its target and the target's kind. A link to a real folder is refused
            // too, since it is not the player's own.
            var kind = what switch
            {
                "a file" => "a regular file, not a folder",
                "a link to a file" => $"a link to '{target}', a regular file, not a folder of its own",
                "a link to another player's folder" => $"a link to '{other}', a folder, not a folder of its own",
                "a link to nothing" => $"a link to '{target}', which is not there, not a folder of its own",
                FileInPlace.Fifo => "a FIFO, not a folder",
                _ => "a link to '/dev/zero', a character device, not a folder of its own",
            };
            Assert.Equal($"The saved game of player {player} cannot be used, so the game does not start and the save is left as it is: '{path}' is {kind}", error.Message);
            // No exception is attached, which would add a stack trace to the one line.
            Assert.Null(error.Exception);
            Assert.Equal(0, host.Server.Hub.Count);
            // With the other player's folder this makes two, the most allowed. If the thing at the
            // path had been counted, this visitor would find the home full.
            await VisitAsync(host, "player-one-more1");
            Assert.Equal(before, State());
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
