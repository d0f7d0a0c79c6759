using System.Net.WebSockets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Testing;

namespace Web.Tests;

/// <summary>Made-up players cost the disk a bounded number of save folders; a folder with progress or an open game stays.</summary>
public sealed class PlayerFoldersTests
{
    private static string[] Folders(WebTestHost host)
        => Directory.GetDirectories(Path.Combine(host.Home, "players")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    private static async Task VisitAsync(WebTestHost host, string player)
    {
        await using (var page = await host.OpenAsync(player))
            Assert.True(await page.UntilAsync(s => s.Frame > 0), $"{player} got no game: {page.Error}");
        Assert.True(await ProtocolTests.Until(() => host.Server.Hub.Find(player) == null), $"the game of {player} did not end");
    }

    [Fact]
    public async Task Past_the_most_players_a_new_one_takes_the_room_of_one_who_never_started_a_stage_and_none_is_taken_from_progress_or_an_open_game()
    {
        var logs = new FakeLogCollector();
        await using var host = await WebTestHost.StartAsync(maxPlayers: 3, logging: b => b.AddProvider(new FakeLoggerProvider(logs)));
        await using (var played = await host.OpenAsync("player-played-01"))
            await played.EnterStageAsync(1);
        Assert.True(await ProtocolTests.Until(() => host.Server.Hub.Find("player-played-01") == null), "the game did not end");
        await using var open = await host.OpenAsync("player-open-0001");
        Assert.True(await open.UntilAsync(s => s.Frame > 0));

        // Short visits: each new visitor takes the room of the one before.
        for (var i = 1; i <= 4; i++)
        {
            await VisitAsync(host, $"player-visitor-{i}");
            Assert.Equal(["player-open-0001", "player-played-01", $"player-visitor-{i}"], Folders(host));
        }
        Assert.Contains(logs.GetSnapshot(), r => r.Message == "Removed the save folder of player player-visitor-3, who never started a stage, to make room for player player-visitor-4 (at most 3 players)");

        // The last room taken by an open game, and none to free: a new player is told so.
        await using var second = await host.OpenAsync("player-open-0002");
        Assert.True(await second.UntilAsync(s => s.Frame > 0));
        await using var refused = await host.OpenAsync("player-one-more");
        Assert.True(await refused.ClosedAsync());
        Assert.Equal((PageNotice.PlayersFullTerm, WebSocketCloseStatus.NormalClosure), (refused.ErrorTerm, refused.CloseStatus));
        Assert.Equal(PageNotice.PlayersFull(3).Text, refused.Error);
        Assert.Equal(["player-open-0001", "player-open-0002", "player-played-01"], Folders(host));
        var warning = Assert.Single(logs.GetSnapshot(), r => r.Level >= LogLevel.Warning);
        Assert.Equal("A new player player-one-more was turned away: the home folder keeps the saves of 3 players already (--max-players), none to remove", warning.Message);
        // A player who has a folder always comes back.
        await VisitAsync(host, "player-played-01");
    }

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
            ];
            foreach (var (name, marked, saved) in folders)
            {
                var folder = Directory.CreateDirectory(Path.Combine(home, "players", name)).FullName;
                var store = Path.Combine(folder, "prefs.json");
                await File.WriteAllTextAsync(store, "{}");
                File.SetLastWriteTimeUtc(store, now.AddHours(-saved));
                if (marked is not { } hours) continue;
                await File.WriteAllTextAsync(Path.Combine(folder, PlayerFolders.MarkName), "");
                File.SetLastWriteTimeUtc(Path.Combine(folder, PlayerFolders.MarkName), now.AddHours(-hours));
            }
            // The host judges the marks' times by its clock; a faked clock (libfaketime) shifts the times the system
            // reports of files, so the test's clock is shifted alike.
            var probe = Path.Combine(home, "probe");
            await File.WriteAllTextAsync(probe, "");
            File.SetLastWriteTimeUtc(probe, now);
            var shift = File.GetLastWriteTimeUtc(probe) - now;
            File.Delete(probe);
            var logs = new FakeLogCollector();
            await using var host = await WebTestHost.StartAsync(home: home, clock: new FixedClock(now + shift), logging: b => b.AddProvider(new FakeLoggerProvider(logs)));
            await using (var page = await host.OpenAsync("player-recent-01"))
                Assert.True(await page.UntilAsync(s => s.Frame > 0));

            Assert.Equal(["player-back-0001", "player-progress1", "player-recent-01"], Folders(host));
            Assert.Contains(logs.GetSnapshot(), r => r.Message == "Removed the save folder of a player who never started a stage and did not come back for 24 hours");
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
