using System.Text.Json;
using Engine;
using GameServer;
using Microsoft.Playwright;
using TestKit;

namespace Web.EndToEnd.Tests;

/// <summary>What the game server gives, as the player of the browser game sees it.</summary>
[Collection(BrowserCollection.Name)]
public sealed class ServerInBrowserTests(BrowserFixture fixture)
{
    [Theory]
    [InlineData("desktop")]
    [InlineData("phone")]
    public async Task The_title_offers_the_cross_promotion_with_the_served_icons_and_opens_its_links_as_a_browser_can(string size)
    {
        await using var context = await fixture.NewContextAsync(size == "phone" ? BrowserFixture.Phone : BrowserFixture.Desktop);
        var game = new GameInBrowser(await context.NewPageAsync());
        await game.Page.GotoAsync(fixture.Url);
        await game.WaitForTitleAsync();
        // The host's own server answered: the button shows once the campaign list is in.
        await game.WaitForUiAsync("btnCrossPromotion");
        await game.PictureAsync(size + "-title-with-server");

        await game.ClickUiAsync("btnCrossPromotion");
        // Six apps besides this one, each with its served icon at the cache's 256 pixels.
        await game.WaitAsync("() => robo.pictures().filter(p => p.name === 'RawImage_Icon' && p.width === 256).length === 6");
        await game.PictureAsync(size + "-cross-promotion");

        // A store link cannot open in a browser: the page says so and opens nothing.
        await game.ClickUiAsync("App0");
        await game.WaitAsync("() => robo.links().length === 1");
        Assert.Equal("store", await game.Page.EvaluateAsync<string>("() => robo.links()[0].how"));
        Assert.True(await game.Page.IsVisibleAsync("#toast"));
        Assert.Single(context.Pages);

        // The list of all games opens over the popup on its head-to-head tab; its store tab lists the store's apps.
        await game.ClickUiAsync("btnAllGames");
        await game.WaitAsync("() => robo.texts().includes('OrbitDash')");
        await game.ClickUiAsync("Toggle_Store");
        await game.WaitAsync("() => ['TileCrush', 'StarFarm', 'PocketRacer', 'GemDrop', 'BeatPad'].every(n => robo.texts().includes(n))");
        await game.WaitAsync("() => robo.pictures().filter(p => p.name === 'RawImage_Icon' && p.width === 256).length >= 11");
        await game.PictureAsync(size + "-cross-promotion-list");

        // Its close button, then the popup's, lead back to the title.
        await game.ClickUiAsync("Button_Close");
        await game.WaitForNoUiAsync("Toggle_Store");
        await game.ClickUiAsync("btnClose");
        await game.WaitForNoUiAsync("App0");
        await game.WaitForUiAsync("btnStart");
    }

    [Fact]
    public async Task The_store_toast_goes_with_the_popup_it_spoke_of_and_leaves_the_leaderboard_uncovered()
    {
        await using var context = await fixture.NewContextAsync(BrowserFixture.Desktop);
        var game = new GameInBrowser(await context.NewPageAsync());
        await game.Page.GotoAsync(fixture.Url);
        await game.WaitForTitleAsync();
        await game.WaitForUiAsync("btnCrossPromotion");
        await game.ClickUiAsync("btnCrossPromotion");
        await game.WaitForInteractableAsync("App0");
        await game.ClickUiAsync("App0");
        var toast = game.Page.Locator("#toast");
        await toast.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = GameInBrowser.Patience });

        // The popup closes at once, and its app's toast with it.
        await game.ClickUiAsync("btnClose");
        await game.WaitForNoUiAsync("App0");
        Assert.True(await toast.IsHiddenAsync());
        await game.WaitForInteractableAsync("btnLeaderboard");
        await game.ClickUiAsync("btnLeaderboard");
        await game.Page.Locator("#board").WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = GameInBrowser.Patience });
        Assert.True(await toast.IsHiddenAsync());
        await game.PictureAsync("desktop-leaderboard-after-store-toast");
    }

    [Fact]
    public async Task The_video_promotion_plays_its_clip_where_its_picture_is_in_step_with_the_game()
    {
        // A player who has played long enough for the video promotion.
        var player = "e2e-video-" + Guid.NewGuid().ToString("N")[..12];
        var store = new PreferenceStore(Path.Combine(fixture.Server.Hub.SavePathOf(player), PreferenceStore.FileName));
        store.SetFloat("CheckedSecondsForVideoPlay", 400f);
        store.Save();
        await using var context = await fixture.NewContextAsync(BrowserFixture.Phone);
        await context.AddInitScriptAsync($"localStorage.setItem('robobounce.player', '{player}')");
        var game = new GameInBrowser(await context.NewPageAsync());
        await game.Page.GotoAsync(fixture.Url);
        await game.WaitForTitleAsync();
        await game.WaitForUiAsync("btnCrossPromotion");
        await game.ClickUiAsync("btnCrossPromotion");

        // The clip plays on the page where the promotion's picture is, at the game's time.
        await game.WaitAsync("() => robo.clips().length === 1 && robo.clips()[0].playing && robo.clips()[0].pagePlaying && robo.pictures().some(p => p.name === 'RawImage_Video')");
        var clip = await game.Page.EvaluateAsync<JsonElement>("() => robo.clips()[0]");
        Assert.Equal(4.0, clip.GetProperty("duration").GetDouble(), 1);
        Assert.True(clip.GetProperty("looping").GetBoolean());
        await game.WaitAsync("() => { const c = robo.clips()[0]; return c.time > 1 && c.time < 3; }");
        await game.PictureAsync("phone-cross-promotion-video");
        // It loops with the game's player and stays in step across the loop.
        await game.WaitAsync("() => robo.clips()[0].time > 3.5");
        await game.WaitAsync("() => { const c = robo.clips()[0]; return c.time > 0.5 && c.time < 2; }");
        await game.WaitAsync("() => { const c = robo.clips()[0]; return c.pagePlaying && Math.abs(c.pageTime - c.time) < 0.6; }");

        // Closing the popup stops the promotion: the page lets its clip go.
        await game.ClickUiAsync("btnClose");
        await game.WaitAsync("() => robo.clips().length === 0");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_newer_version_on_the_server_shows_the_update_popup_whose_buttons_do_what_they_say(bool forced)
    {
        var data = Path.Combine(Path.GetTempPath(), "robobounce-e2e-server-" + Guid.NewGuid().ToString("N"));
        var home = data + "-home";
        ShippedData.CopyTo(data);
        // 1.0.0 listed beside a newer one asks for an update; a list without it asks for a forced one.
        var versions = forced ? "[\"1.0.1\"]" : "[\"1.0.0\", \"1.0.1\"]";
        File.WriteAllText(Path.Combine(data, "versions.json"), $$"""{ "com.studio.robobounce": { "p": {{versions}}, "s": {{versions}} } }""");
        try
        {
            await using var server = WebServer.Create(new WebHostOptions { Urls = "http://127.0.0.1:0", HomePath = home, ServerDataPath = data }, logging: _ => { });
            await server.StartAsync();
            await using var context = await fixture.NewContextAsync(forced ? BrowserFixture.Phone : BrowserFixture.Desktop);
            var game = new GameInBrowser(await context.NewPageAsync());
            await game.Page.GotoAsync(server.Addresses.First());
            await game.WaitForUiAsync("Popup_AppUpdate");
            await game.WaitAsync("() => robo.texts().some(t => t.includes('1.0.1'))");
            await game.PictureAsync((forced ? "phone" : "desktop") + "-update-popup" + (forced ? "-forced" : ""));
            Assert.Equal(!forced, await game.HasUiAsync("btnUpdate"));
            Assert.Equal(!forced, await game.HasUiAsync("btnClose"));
            Assert.Equal(forced, await game.HasUiAsync("btnOnlyUpdate"));

            // Update opens the app's store page in a new tab (a stand-in address, so the tab shows an error); the popup stays.
            var tab = context.WaitForPageAsync();
            await game.ClickUiAsync(forced ? "btnOnlyUpdate" : "btnUpdate");
            await tab;
            await game.WaitAsync("url => robo.links().some(l => l.url === url && l.how === 'tab')", Game.Gameplay.QL_Constant.ANDROID_REVIEW);
            Assert.True(await game.HasUiAsync("Popup_AppUpdate"));

            if (forced)
            {
                // No way past it but the store; the back key still asks whether to quit, and the game goes on.
                await game.Page.BringToFrontAsync();
                await game.Page.Keyboard.PressAsync("Escape");
                await game.WaitForUiAsync("Button_Cancel");
                await game.ClickUiAsync("Button_Cancel");
                await game.WaitForNoUiAsync("Button_Cancel");
                Assert.True(await game.HasUiAsync("Popup_AppUpdate"));
            }
            else
            {
                // "Not now" closes it and the title plays.
                await game.ClickUiAsync("btnClose");
                await game.WaitForNoUiAsync("Popup_AppUpdate");
                await game.StartFromTitleAsync();
            }
        }
        finally
        {
            foreach (var dir in new[] { data, home })
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task With_its_server_stopped_mid_game_the_game_goes_on()
    {
        var home = Path.Combine(Path.GetTempPath(), "robobounce-e2e-stopped-" + Guid.NewGuid().ToString("N"));
        try
        {
            var gameServer = await GameServerHost.StartAsync(new GameServerOptions
            {
                Url = "http://127.0.0.1:0",
                ReportsPath = Path.Combine(home, "match-reports.json"),
            });
            await using var server = WebServer.Create(new WebHostOptions { Urls = "http://127.0.0.1:0", HomePath = home, ServerUrl = gameServer.BaseUrl }, logging: _ => { });
            await server.StartAsync();
            await using var context = await fixture.NewContextAsync(BrowserFixture.Desktop);
            var game = new GameInBrowser(await context.NewPageAsync());
            await game.Page.GotoAsync(server.Addresses.First());
            await game.WaitForTitleAsync();
            await game.WaitForUiAsync("btnCrossPromotion");
            await game.StartFromTitleAsync();
            await game.CloseTutorialAsync();

            await gameServer.DisposeAsync();

            // The stage plays on.
            await game.WaitForPlayAsync();
            var start = await game.RobotAsync();
            await game.Page.Keyboard.DownAsync("ArrowRight");
            await game.WaitForRobotXAsync(start[0], 0.5f);
            await game.Page.Keyboard.UpAsync("ArrowRight");
            await game.OpenPauseAsync();
            await game.ClickUiAsync("Button_Quit");
            await game.WaitForTitleAsync();

            // The campaign list is kept; icons not yet fetched cannot come, and each app still shows its name.
            await game.ClickUiAsync("btnCrossPromotion");
            await game.WaitAsync("() => ['SkyHopper', 'GemDrop', 'StarFarm'].every(n => robo.texts().includes(n))");
            Assert.Equal(0, await game.Page.EvaluateAsync<int>("() => robo.pictures().filter(p => p.width === 256).length"));
            await game.PictureAsync("desktop-cross-promotion-server-gone");
            await game.ClickUiAsync("btnClose");
            await game.StartFromTitleAsync();
            Assert.False(await game.Page.IsVisibleAsync("#message"));
        }
        finally
        {
            if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
        }
    }
}
