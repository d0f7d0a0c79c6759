namespace Web.Tests;

/// <summary>
/// The built host with its home on a disk that is full, for real (a tmpfs of its own): no game is said to be saved
/// that was not, each page is told, the saves already there stay as they were, and the stop's code says it.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private const string Returning = "player-returning";
    private const string Newcomer = "player-newcomer1";
    private const string PreviousSave = """{"strings":{},"ints":{"level":7},"floats":{}}""";

    private readonly string _home = Directory.CreateTempSubdirectory("web-full-disk-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Fact]
    public async Task On_a_full_disk_no_game_is_said_to_be_saved_each_page_is_told_the_saves_there_stay_and_the_stop_exits_with_code_4()
    {
        var store = Path.Combine("players", Returning, "prefs.json");
        Directory.CreateDirectory(Path.Combine(_home, "players", Returning));
        await File.WriteAllTextAsync(Path.Combine(_home, store), PreviousSave);
        await using var host = OwnDiskHost.Start("robobounce-web", _home, OwnDiskHost.Disk.Full, "--urls", "http://127.0.0.1:0", "--home", _home, "--no-server");
        var url = (await host.LineAsync("RoboBounce is served at "))["RoboBounce is served at ".Length..];
        var socket = url.Replace("http://", "ws://", StringComparison.Ordinal) + "/ws?player=";

        await using var back = await GamePage.OpenAsync(new Uri(socket + Returning));
        await using (var newcomer = await GamePage.OpenAsync(new Uri(socket + Newcomer)))
        {
            Assert.True(await newcomer.UntilAsync(_ => newcomer.Notice != null), "the page was not told");
            Assert.Equal(PageNotice.SaveFailed.Text, newcomer.Notice);
        }
        // Its page gone, the newcomer's game ended: unsaved, and said so.
        Assert.Contains($"Game of player {Newcomer} ended, but it could not be saved (No space left on device", await host.LineAsync($"Game of player {Newcomer} ended"));

        Assert.True(await back.UntilAsync(_ => back.Notice != null), "the page was not told");
        Assert.Equal(4, await host.StopAsync());
        Assert.True(await back.ClosedAsync());
        Assert.Equal(PageNotice.SaveFailed.Text, back.Error);
        Assert.Contains(host.Lines, l => l.Contains($"Game of player {Returning} ended, but it could not be saved (No space left on device", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Lines, l => l.Contains("saved and ended", StringComparison.Ordinal));
        Assert.Equal(["robobounce-web: stopped, but 2 games could not be saved (the log names each player and why); the previous saves are left as they were"], host.Errors);
        Assert.Equal(PreviousSave, await File.ReadAllTextAsync(Path.Combine(host.Left, store)));
        Assert.False(File.Exists(Path.Combine(host.Left, "players", Newcomer, "prefs.json")));
    }
}
