/*
 * Runs a real web host per test, damages one thing in it, then checks that the page, the log and
 * the disk agree on what happened. The damage is an exception thrown from a host hook, an
 * unreadable file, an altered player record, or a folder where the store file belongs. GamePage
 * fills Error and Notice only while UntilAsync or ClosedAsync consumes messages, so those calls
 * come before the checks on them. Games end on their own time after a page closes, so the tests
 * poll Hub.Count before they rely on a freed seat or on saved files.
 */
using System.Net.WebSockets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Testing;

namespace Web.Tests;

/// <summary>A game whose engine throws, at its start or midway: its page is told, the seat is freed, other games go on.</summary>
public sealed class GameFailureTests
{
    private const string Broken = "player-broken-01";

    /// <summary>
    /// Each row is the moment of failure, the text the page must get, and a fragment the log
    /// message must hold. The first value also selects which of the two hooks the test installs, so
    /// it must match the strings compared there.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        { "at the start", "the game could not start", "could not start" },
        { "midway", "the game stopped on an error", "failed after" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_game_tells_its_page_logs_the_cause_frees_its_seat_and_harms_no_other_game(string when, string told, string logged)
    {
        var logs = new FakeLogCollector();
        // Both hooks capture this variable, not its value, so clearing it later disarms them in
        // the running host without a restart.
        var faultOn = true;
        // Midway: the game thread throws once, on its 30th frame.
        Action<GameSession, Engine.Hosting.HeadlessHost>? afterFrame = when == "midway"
            ? (g, _) =>
            {
                // The player check confines the fault to one game, since the host calls this hook
                // for the frames of all its games.
                if (faultOn && g.PlayerId == Broken && g.FramesRun == 30) throw new InvalidOperationException("a fault of the test");
            }
        : null;
        // At the start: the engine does not come up.
        Action<GameSession>? beforeStart = when == "at the start"
            ? g =>
            {
                if (faultOn && g.PlayerId == Broken) throw new InvalidOperationException("a fault of the test");
            }
        : null;
        // Two seats are just enough for the healthy game and the failing one, so a later page can
        // only get in if the failed game gave its seat back.
        await using var host = await WebTestHost.StartAsync(maxGames: 2, logging: b => b.AddProvider(new FakeLoggerProvider(logs)), afterFrame: afterFrame,
            beforeStart: beforeStart);
        await using var good = await host.OpenAsync("player-fine-0001");
        Assert.True(await good.UntilAsync(s => s.Frame > 0));

        // A page that reads nothing, so it does not answer the close either: the seat is free all the same.
        await using var page = await host.OpenAsync(Broken, read: false);
        // Waits for both signs together: the error record and a count of 1, which is the healthy
        // game alone. Nothing has been read from the failed page yet, so its seat cannot depend on
        // an answer from it.
        Assert.True(await ProtocolTests.Until(() => logs.GetSnapshot().Any(r => r.Level == LogLevel.Error) && host.Server.Hub.Count == 1),
            "the failed game kept its seat");
        // Only now are the waiting messages received; ClosedAsync then works through them up to
        // the close, which fills Error and CloseStatus.
        page.StartReading();
        Assert.True(await page.ClosedAsync());
        // The same text must arrive twice: in the error message and as the reason in the WebSocket
        // close itself.
        Assert.Equal(told, page.Error);
        Assert.Equal(WebSocketCloseStatus.InternalServerError, page.CloseStatus);
        Assert.Equal(told, page.CloseReason);
        var error = Assert.Single(logs.GetSnapshot(), r => r.Level == LogLevel.Error);
        Assert.Contains(Broken, error.Message);
        Assert.Contains(logged, error.Message);
        Assert.NotNull(error.Exception);

        // The cap is 2: another player gets the freed seat while the first one goes on.
        await using var other = await host.OpenAsync("player-other-001");
        Assert.True(await other.UntilAsync(s => s.Frame > 0), "the freed seat was not given to another page");
        var frame = good.State.Frame;
        Assert.True(await good.UntilAsync(s => s.Frame > frame + 30), "the other game stopped");
        // Gives the second seat back before the failed player returns; without this and the wait
        // below, the host would still be full at 2 games.
        await other.DisposeAsync();
        Assert.True(await ProtocolTests.Until(() => host.Server.Hub.Count == 1));

        // Once the fault is gone the same player plays again.
        faultOn = false;
        await using var again = await host.OpenAsync(Broken);
        // 60 is twice the frame count at which the midway case threw, so a fault that was still
        // armed would show here.
        Assert.True(await again.UntilAsync(s => s.Frame > 60), $"the player could not play again: {again.Error}");
    }

    [Fact]
    public async Task A_damaged_saved_game_is_kept_aside_the_page_is_told_and_the_game_starts_fresh()
    {
        var logs = new FakeLogCollector();
        await using var host = await WebTestHost.StartAsync(logging: b => b.AddProvider(new FakeLoggerProvider(logs)));
        const string player = "player-damaged-1";
        var folder = host.Server.Hub.SavePathOf(player);
        Directory.CreateDirectory(folder);
        var store = Path.Combine(folder, "prefs.json");
        // JSON cut off inside a string, so no parser can complete it. It starts with a brace like
        // a sound store does, which is why the checks below also compare the whole text.
        const string garbage = "{\"strings\": {\"half a save";
        await File.WriteAllTextAsync(store, garbage);

        await using (var page = await host.OpenAsync(player))
        {
            Assert.True(await page.UntilAsync(s => s.UiNames().Contains("btnStart")), $"the title did not come up: {page.Error}");
            Assert.StartsWith("Your saved game could not be read, so a new game has started.", page.Notice);
            await page.EnterStageAsync(1);
        }
        // The page closed: the game saved into a new store and left the damaged one as it was.
        Assert.True(await ProtocolTests.Until(() => host.Server.Hub.Count == 0), "the game did not end");
        // Read only after the count fell to 0, because the game may still be writing while it
        // holds its seat.
        Assert.Equal(garbage, await File.ReadAllTextAsync(store + ".bad"));
        Assert.StartsWith("{", await File.ReadAllTextAsync(store));
        Assert.NotEqual(garbage, await File.ReadAllTextAsync(store));
        var warning = Assert.Single(logs.GetSnapshot(), r => r.Level == LogLevel.Warning && r.Message.Contains(player));
        Assert.Contains(store + ".bad", warning.Message);
    }

    /// <summary>
    /// A marker, not file content: the test compares against it and makes a symbolic link instead
    /// of writing text.
    /// </summary>
    private const string ToDevice = "a link to /dev/zero";

    /// <summary>
    /// The rows cover a cut-off file, a link to a device whose reading never ends, and two files
    /// that are valid JSON but hold null where data belongs. The last column is false for
    /// notifications: that loss is logged, and the page gets no notice.
    /// </summary>
    public static TheoryData<string, string, string, bool> DamagedStandInFiles => new()
    {
        // the file, what it holds, what the log calls it, the page told
        { "game-services.json", "{\"Scores\": [half a file", "leaderboard scores", true },
        { "game-services.json", ToDevice, "leaderboard scores", true },
        { "game-services.json", "{\"Scores\": null}", "leaderboard scores", true },
        { "notifications.json", "[null]", "scheduled notifications", false },
    };

    [Theory]
    [MemberData(nameof(DamagedStandInFiles))]
    public async Task A_damaged_file_of_the_scores_is_kept_aside_told_and_logged_and_keeps_its_folder_from_being_removed(string file, string content, string what, bool told)
    {
        var logs = new FakeLogCollector();
        // With room for one player, the folder left behind by the first decides whether a second
        // is let in.
        await using var host = await WebTestHost.StartAsync(maxPlayers: 1, logging: b => b.AddProvider(new FakeLoggerProvider(logs)));
        const string player = "player-scores-01";
        var folder = host.Server.Hub.SavePathOf(player);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, file);
        if (content == ToDevice) File.CreateSymbolicLink(path, "/dev/zero");
        else await File.WriteAllTextAsync(path, content);

        await using (var page = await host.OpenAsync(player))
        {
            Assert.True(await page.UntilAsync(s => s.UiNames().Contains("btnStart")), $"the title did not come up: {page.Error}");
            Assert.Equal(told ? PageNotice.ScoresKeptAside.Text : null, page.Notice);
        }
        Assert.True(await ProtocolTests.Until(() => host.Server.Hub.Count == 0), "the game did not end");
        // The filter takes in errors too, so the warning must be the only record of that level or
        // higher.
        var warning = Assert.Single(logs.GetSnapshot(), r => r.Level >= LogLevel.Warning);
        Assert.Equal($"The {what} of player {player} could not be read; kept as {path}.bad, starting empty", warning.Message);
        // The link itself must have been moved aside, still pointing at the device, rather than
        // its content copied.
        if (content == ToDevice) Assert.Equal("/dev/zero", new FileInfo(path + ".bad").LinkTarget);
        else Assert.Equal(content, await File.ReadAllTextAsync(path + ".bad"));

        // The player never started a stage, yet the folder holds their kept file: a new player finds no room.
        await using var other = await host.OpenAsync("player-newcomer1");
        Assert.True(await other.ClosedAsync());
        Assert.Equal(PageNotice.PlayersFullOneTerm, other.ErrorTerm);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public async Task A_player_record_one_character_off_in_a_sound_store_is_kept_aside_the_page_is_told_and_the_log_names_the_player()
    {
        var logs = new FakeLogCollector();
        await using var host = await WebTestHost.StartAsync(logging: b => b.AddProvider(new FakeLoggerProvider(logs)));
        const string player = "player-record-01";
        await using (var page = await host.OpenAsync(player))
            Assert.True(await page.UntilAsync(s => s.UiNames().Contains("btnStart")), $"the title did not come up: {page.Error}");
        Assert.True(await ProtocolTests.Until(() => host.Server.Hub.Count == 0), "the game did not end");
        // The first visit made a sound store. It is altered only once that game has ended, or the
        // game's own save could overwrite the change.
        SavedRecord.PutOneCharacterOff(Path.Combine(host.Server.Hub.SavePathOf(player), "prefs.json"));

        await using (var page = await host.OpenAsync(player))
        {
            // The condition ignores the page state and looks at Notice, which is tested again
            // after each message.
            Assert.True(await page.UntilAsync(_ => page.Notice != null), "the page was not told");
            Assert.Equal(PageNotice.SaveKeptAside.Text, page.Notice);
        }
        var warning = Assert.Single(logs.GetSnapshot(), r => r.Level >= LogLevel.Warning);
        Assert.Equal($"The saved player record of player {player} does not decode; a new record is started; its text is kept in the save under \"KEY_PLAYER_LOCAL_DATA_BAD\"", warning.Message);
    }

    [Fact]
    public async Task A_saved_game_that_cannot_be_opened_is_told_to_its_page_the_game_does_not_start_over_it_and_the_host_logs_why()
    {
        var logs = new FakeLogCollector();
        await using var host = await WebTestHost.StartAsync(logging: b => b.AddProvider(new FakeLoggerProvider(logs)));
        const string player = "player-unopened1";
        var folder = host.Server.Hub.SavePathOf(player);
        var store = Path.Combine(folder, "prefs.json");
        // Creates a folder under the store's file name, so opening it as a file must fail.
        Directory.CreateDirectory(store);

        await using (var page = await host.OpenAsync(player))
        {
            Assert.True(await page.ClosedAsync());
            Assert.Equal(PageNotice.SaveCannotOpen.Text, page.Error);
            Assert.Equal(WebSocketCloseStatus.InternalServerError, page.CloseStatus);
        }
        Assert.True(await ProtocolTests.Until(() => host.Server.Hub.Count == 0), "the game kept its seat");
        var error = Assert.Single(logs.GetSnapshot(), r => r.Level == LogLevel.Error);
        Assert.Contains(player, error.Message);
        Assert.Contains($"'{store}' is a folder, not a file", error.Message);
        // Nothing was moved aside or added: the folder still holds that single entry, and the
        // entry is still empty.
        Assert.Equal([store], Directory.GetFileSystemEntries(folder));
        Assert.Empty(Directory.GetFileSystemEntries(store));
    }
}
