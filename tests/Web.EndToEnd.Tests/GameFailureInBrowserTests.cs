/*
 * Tests what a player sees in a browser when a game cannot start, fails midway, cannot be saved or
 * finds a damaged save. The first two tests run a server of their own inside the test and make it
 * fail through its hooks; the third starts the built host on a full disk, and the last uses the
 * server shared through the fixture. Each prepares its fault before the page opens, then drives
 * the page through GameInBrowser and reads the message card or the notice. The tests that create a
 * home folder delete it at the end, after their host is disposed.
 */
using Microsoft.Playwright;

namespace Web.EndToEnd.Tests;

[Collection(BrowserCollection.Name)]
public sealed class GameFailureInBrowserTests(BrowserFixture fixture)
{
    [Theory]
    [InlineData("desktop")]
    [InlineData("phone")]
    public async Task A_game_that_cannot_start_shows_the_person_why_with_a_way_to_try_again(string size)
    {
        // The GUID keeps the desktop and phone runs, and any leftovers of an earlier run, out of
        // each other's saves.
        var home = Path.Combine(Path.GetTempPath(), "robobounce-web-e2e-start-" + Guid.NewGuid().ToString("N"));
        // The hook below captures this variable itself, not its value, so a later write reaches
        // the server already running. Volatile access is used because the hook need not run on the
        // test's thread.
        var broken = true;
        try
        {
            // Every game of this host throws as it starts, until the test mends it.
            await using var server = WebServer.Create(new WebHostOptions
            {
                Urls = "http://127.0.0.1:0",
                HomePath = home,
                BeforeStart = _ =>
                {
                    if (Volatile.Read(ref broken)) throw new InvalidOperationException("a fault of the test");
                },
            }, logging: _ => { });
            await server.StartAsync();
            await using var context = await fixture.NewContextAsync(size == "phone" ? BrowserFixture.Phone : BrowserFixture.Desktop);
            var game = new GameInBrowser(await context.NewPageAsync());
            // Port 0 lets the system pick a free port, so the address is known only once the
            // server has started.
            await game.Page.GotoAsync(server.Addresses.First());

            // The text filter makes the wait pass only for this message. Without it, any earlier
            // text in the same element could satisfy the wait and fail the exact comparison below.
            var text = game.Page.Locator("#message-text", new PageLocatorOptions { HasTextString = "could not start" });
            await text.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = GameInBrowser.Patience });
            Assert.Equal("The game could not start.", await text.InnerTextAsync());
            Assert.True(await game.Page.IsVisibleAsync("#message-retry"));
            // The message stands alone: the page's name under it is not drawn through it.
            Assert.False(await game.Page.IsVisibleAsync("#splash .logo"));
            await game.PictureAsync(size + "-start-failure");

            // Mended, a try again plays.
            Volatile.Write(ref broken, false);
            // The flag is cleared before this click, because the retry starts a game that runs the
            // hook again and would otherwise fail the same way.
            await game.Page.ClickAsync("#message-retry");
            await game.WaitForTitleAsync();
            Assert.True(await game.Page.Locator("#message").IsHiddenAsync());
        }
        finally
        {
            // The server is declared inside the try, so it is disposed before this runs. The
            // folder may not exist if the test failed early, hence the check.
            if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
        }
    }

    [Theory]
    [InlineData("desktop")]
    [InlineData("phone")]
    public async Task A_game_that_fails_midway_shows_the_person_that_it_stopped_over_the_dimmed_game(string size)
    {
        var home = Path.Combine(Path.GetTempPath(), "robobounce-web-e2e-fault-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Every game of this host throws on its 400th frame, with the title up.
            await using var server = WebServer.Create(new WebHostOptions
            {
                Urls = "http://127.0.0.1:0",
                HomePath = home,
                AfterFrame = (g, _) =>
                {
                    // FramesRun is compared for equality, so frames up to 399 pass untouched. The
                    // title has to reach the page within them, or the wait for btnStart below runs
                    // out.
                    if (g.FramesRun == 400) throw new InvalidOperationException("a fault of the test");
                },
            }, logging: _ => { });
            await server.StartAsync();
            await using var context = await fixture.NewContextAsync(size == "phone" ? BrowserFixture.Phone : BrowserFixture.Desktop);
            var game = new GameInBrowser(await context.NewPageAsync());
            await game.Page.GotoAsync(server.Addresses.First());
            await game.WaitForUiAsync("btnStart");

            var text = game.Page.Locator("#message-text", new PageLocatorOptions { HasTextString = "stopped" });
            await text.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = GameInBrowser.Patience });
            Assert.Equal("The game stopped on an error.", await text.InnerTextAsync());
            Assert.True(await game.Page.IsVisibleAsync("#message-retry"));
            // The names come from the page's own state, so this fails if the page clears that
            // state when the game stops.
            Assert.True(await game.HasUiAsync("btnStart"), "the last frame's screen is still drawn under the message");
            await game.PictureAsync(size + "-failure-midway");
        }
        finally
        {
            if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
        }
    }

    [Fact]
    public async Task A_game_that_cannot_be_saved_is_told_to_the_person_in_the_page_s_language_while_playing_and_at_the_host_s_stop()
    {
        // The built host with its home on a full disk of its own, for real; the player comes back to a save.
        const string player = "e2e-full-disk";
        var home = Directory.CreateTempSubdirectory("robobounce-web-e2e-full-").FullName;
        try
        {
            var store = Path.Combine(home, "players", player, "prefs.json");
            Directory.CreateDirectory(Path.GetDirectoryName(store)!);
            // The save has to be in place before the host starts on the full disk. Its folder is
            // named after the player id that the page is given below.
            await File.WriteAllTextAsync(store, """{"strings":{},"ints":{"level":7},"floats":{}}""");
            await using var host = TestKit.OwnDiskHost.Start("robobounce-web", home, TestKit.OwnDiskHost.Disk.Full, "--urls", "http://127.0.0.1:0", "--home", home, "--no-server");
            // Cuts the 24 characters of the prefix off the printed line, leaving the address with
            // the port that was chosen.
            var url = (await host.LineAsync("RoboBounce is served at "))["RoboBounce is served at ".Length..];
            var korean = BrowserFixture.Phone;
            korean.Locale = "ko-KR";
            await using var context = await fixture.NewContextAsync(korean);
            // An init script runs before the page's own scripts, so the page finds this player id
            // on its first load. Added after the navigation, it would come too late.
            await context.AddInitScriptAsync($"localStorage.setItem('robobounce.player', '{player}')");
            var game = new GameInBrowser(await context.NewPageAsync());
            await game.Page.GotoAsync(url);

            const string words = "게임을 저장할 수 없어서 마지막 저장 이후에 플레이한 내용은 저장되지 않았어요.";
            await game.WaitForTitleAsync();
            var notice = game.Page.Locator("#notice");
            await notice.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = GameInBrowser.Patience });
            // Only the start is compared, so the notice may go on after these words.
            Assert.StartsWith(words, await game.Page.Locator("#notice-text").InnerTextAsync());
            await game.PictureAsync("phone-save-failed");

            Assert.Equal(4, await host.StopAsync());
            // The same words are now expected in the message card, not in the notice that showed
            // them during play.
            var message = game.Page.Locator("#message-text", new PageLocatorOptions { HasTextString = words });
            await message.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = GameInBrowser.Patience });
            await game.PictureAsync("phone-save-failed-at-stop");
        }
        finally
        {
            // No existence check is needed, as the folder was created before the try.
            Directory.Delete(home, recursive: true);
        }
    }

    [Fact]
    public async Task A_damaged_saved_game_is_told_to_the_person_over_a_fresh_title()
    {
        const string player = "e2e-damaged-save";
        var folder = fixture.Server.Hub.SavePathOf(player);
        Directory.CreateDirectory(folder);
        // The JSON breaks off inside a string, so it cannot be parsed.
        await File.WriteAllTextAsync(Path.Combine(folder, "prefs.json"), "{\"strings\": {\"half a save");
        await using var context = await fixture.NewContextAsync(BrowserFixture.Phone);
        await context.AddInitScriptAsync($"localStorage.setItem('robobounce.player', '{player}')");
        var game = new GameInBrowser(await context.NewPageAsync());
        await game.Page.GotoAsync(fixture.Url);

        await game.WaitForTitleAsync();
        var notice = game.Page.Locator("#notice");
        await notice.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = GameInBrowser.Patience });
        Assert.StartsWith("Your saved game could not be read", await game.Page.Locator("#notice-text").InnerTextAsync());
        await game.PictureAsync("phone-damaged-save");
        // Checked once, without waiting: the .bad file has to exist by the time the notice is
        // visible.
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json.bad")));

        // Read and closed, the title is the game's again.
        var (x, y) = await game.CentreOfAsync("btnStart");
        await game.Page.Locator("#notice-ok").TapAsync();
        // Also checked without waiting, so the notice has to be gone as soon as the tap has been
        // handled.
        Assert.True(await notice.IsHiddenAsync());
        // This taps bare coordinates, which land on whatever lies on top. The stage therefore
        // opens only if nothing still covers the start button.
        await game.Page.Touchscreen.TapAsync(x, y);
        await game.WaitForUiAsync("Text_PlayScore");
    }
}
