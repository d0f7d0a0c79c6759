using System.Text.Json;
using Microsoft.Playwright;

namespace Web.EndToEnd.Tests;

[Collection(BrowserCollection.Name)]
public sealed class PlayInBrowserTests(BrowserFixture fixture)
{
    [Fact]
    public async Task The_page_draws_the_game_and_a_stage_plays_with_keys_pause_resume_and_quit()
    {
        await using var context = await fixture.NewContextAsync(BrowserFixture.Desktop);
        var game = new GameInBrowser(await context.NewPageAsync());

        // The title is drawn, with its start button centred across the game's box as the snapshot lays it out.
        await game.Page.GotoAsync(fixture.Url);
        await game.WaitForTitleAsync();
        Assert.False(await game.Page.IsVisibleAsync("#splash .logo"));
        var title = await game.PictureAsync("desktop-title");
        Assert.True(title.Length > 20_000, $"the title picture is {title.Length} bytes: blank?");
        var box = await game.Page.Locator("#ui").BoundingBoxAsync() ?? throw new InvalidOperationException("no UI canvas");
        var (startX, startY) = await game.CentreOfAsync("btnStart");
        Assert.InRange(startX, box.X + box.Width / 2 - 1, box.X + box.Width / 2 + 1);
        Assert.InRange(startY, box.Y + box.Height / 2, box.Y + box.Height);

        // A click on start enters the stage, with its tutorial on the first play.
        await game.ClickUiAsync("btnStart");
        await game.WaitForUiAsync("Text_PlayScore");
        // A page without touches is shown the keys, not the joystick.
        await game.WaitForUiAsync("Key_Up");
        Assert.False(await game.HasUiAsync("Knob"));
        await game.PictureAsync("desktop-tutorial");
        await game.CloseTutorialAsync();
        await game.WaitAsync("() => robo.names().includes('Button_Pause')");

        // Holding an arrow moves the robot.
        var start = await game.RobotAsync();
        await game.Page.Keyboard.DownAsync("ArrowLeft");
        await game.WaitForRobotXAsync(start[0], 0.5f);
        await game.Page.Keyboard.UpAsync("ArrowLeft");
        var play = await game.PictureAsync("desktop-play");
        Assert.True(play.Length > 20_000, $"the stage picture is {play.Length} bytes: blank?");

        // The back key opens the pause popup; a click where the snapshot puts its resume button resumes.
        await game.OpenPauseAsync();
        await game.PictureAsync("desktop-pause");
        await game.ClickUiAsync("Button_ResumeGame");
        await game.WaitForNoUiAsync("Button_ResumeGame");

        // Quitting from the pause popup returns to the title.
        await game.OpenPauseAsync();
        await game.ClickUiAsync("Button_Quit");
        await game.WaitAsync("() => !robo.names().includes('Text_PlayScore') && robo.state.renderers.size === 0");
        await game.WaitForTitleAsync();
    }

    [Fact]
    public async Task On_a_phone_a_touch_drag_on_the_joystick_steers()
    {
        await using var context = await fixture.NewContextAsync(BrowserFixture.Phone);
        var game = new GameInBrowser(await context.NewPageAsync());
        await game.Page.GotoAsync(fixture.Url);
        await game.WaitForTitleAsync();
        await game.PictureAsync("phone-title");
        var (sx, sy) = await game.CentreOfAsync("btnStart");
        await game.Page.Touchscreen.TapAsync(sx, sy);
        await game.WaitForUiAsync("Text_PlayScore");
        // A touch page is shown the joystick.
        await game.WaitForUiAsync("Knob");
        Assert.False(await game.HasUiAsync("Key_Up"));
        await game.PictureAsync("phone-tutorial");
        await game.CloseTutorialAsync();
        await game.WaitForUiAsync("Joystick");
        var start = await game.RobotAsync();
        var (x, y) = await game.CentreOfAsync("Joystick");

        // A real touch: start on the stick, drag to its right rim and hold there.
        var cdp = await context.NewCDPSessionAsync(game.Page);
        await Touch(cdp, "touchStart", x, y);
        for (var i = 1; i <= 5; i++) await Touch(cdp, "touchMove", x + i * 14, y);
        await game.WaitForRobotXAsync(start[0], 0.5f);
        await game.PictureAsync("phone-play");
        await Touch(cdp, "touchEnd", x + 70, y);
        await game.WaitAsync("() => robo.stats.frames > 0");
    }

    [Fact]
    public async Task A_reload_keeps_the_progress()
    {
        await using var context = await fixture.NewContextAsync(BrowserFixture.Desktop);
        var game = new GameInBrowser(await context.NewPageAsync());
        await game.Page.GotoAsync(fixture.Url);
        await game.StartFromTitleAsync();
        // The first play shows the tutorial; closing it is remembered in the player's save.
        await game.CloseTutorialAsync();
        var player = await game.Page.EvaluateAsync<string>("() => localStorage.getItem('robobounce.player')");

        await game.Page.ReloadAsync();
        await game.StartFromTitleAsync();
        Assert.Equal(player, await game.Page.EvaluateAsync<string>("() => localStorage.getItem('robobounce.player')"));
        // Play starts without the tutorial this time: the robot answers the keys at once.
        Assert.False(await game.HasUiAsync("Text_Tip"));
        var start = await game.RobotAsync();
        await game.Page.Keyboard.DownAsync("ArrowRight");
        await game.WaitForRobotXAsync(start[0], 0.5f);
        await game.Page.Keyboard.UpAsync("ArrowRight");
        Assert.False(await game.HasUiAsync("Text_Tip"));
    }

    [Fact]
    public async Task The_ranking_shows_each_board_by_its_name_with_the_players_best_score_once()
    {
        // A player who has scores already, in a file that lists every submission: the game services keep them in
        // the player's save folder.
        const string player = "e2e-ranking-player";
        var folder = fixture.Server.Hub.SavePathOf(player);
        Directory.CreateDirectory(folder);
        await File.WriteAllTextAsync(Path.Combine(folder, "game-services.json"), """
            { "Scores": [ { "LeaderboardId": "leaderboard_total_score", "Score": 1200, "Frame": 1 }, { "LeaderboardId": "leaderboard_total_score", "Score": 4500, "Frame": 2 },
              { "LeaderboardId": "leaderboard_total_stars", "Score": 7, "Frame": 2 } ] }
            """);
        var desktop = BrowserFixture.Desktop;
        desktop.Locale = "es-ES";
        await using var context = await fixture.NewContextAsync(desktop);
        await context.AddInitScriptAsync($"localStorage.setItem('robobounce.player', '{player}')");
        var game = new GameInBrowser(await context.NewPageAsync());
        await game.Page.GotoAsync(fixture.Url);
        await game.WaitForTitleAsync();

        // The button waits for the platform services, which start after the server's remote settings.
        await game.WaitForInteractableAsync("btnLeaderboard");
        await game.ClickUiAsync("btnLeaderboard");
        await game.Page.Locator("#board").WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = GameInBrowser.Patience });
        Assert.Equal("Clasificación", await game.Page.Locator("#board .board-title").InnerTextAsync());
        Assert.Equal(["PUNTUACIÓN TOTAL", "ESTRELLAS EN TOTAL"], await game.Page.Locator("#board .board-name").AllInnerTextsAsync());
        var rows = await game.Page.Locator("#board .board-row").AllInnerTextsAsync();
        Assert.Equal(2, rows.Count);
        Assert.Contains("4500", rows[0].Replace(".", "").Replace("\u00a0", ""));
        Assert.Contains("7", rows[1]);
        Assert.Equal("Cerrar", await game.Page.Locator("#board-close").InnerTextAsync());
        await game.PictureAsync("desktop-ranking-es");

        // The back key closes it and leaves the title as it was.
        await game.Page.Keyboard.PressAsync("Escape");
        Assert.True(await game.Page.Locator("#board").IsHiddenAsync());
        await game.WaitForUiAsync("btnStart");
    }

    [Fact]
    public async Task A_rewarded_video_shows_over_the_game_with_its_countdown_then_the_reward_starts_the_stage()
    {
        await using var context = await fixture.NewContextAsync(BrowserFixture.Phone);
        var game = new GameInBrowser(await context.NewPageAsync());
        await game.Page.GotoAsync(fixture.Url);
        await game.WaitForTitleAsync();
        // The stand-in's video ad loads a moment after the title is up.
        await game.WaitAsync("() => robo.stats.frames > 90");

        var (x, y) = await game.CentreOfAsync("btnStartBuffLife");
        await game.Page.Touchscreen.TapAsync(x, y);
        var video = game.Page.Locator("#video");
        await video.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = GameInBrowser.Patience });
        var count = int.Parse(await game.Page.Locator("#video-count").InnerTextAsync(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(count, 1, 3);
        await game.PictureAsync("phone-video");
        // The countdown runs down as the game's frames go by.
        await game.WaitAsync("() => Number(document.getElementById('video-count').textContent) < 3 || document.getElementById('video').hidden");

        // The reward: the stage starts, and the video is gone.
        await game.WaitForUiAsync("Text_PlayScore");
        await video.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = GameInBrowser.Patience });
    }

    [Fact]
    public async Task A_second_page_of_the_browser_can_take_the_game_and_the_first_says_it_moved()
    {
        await using var context = await fixture.NewContextAsync(BrowserFixture.Desktop);
        var first = new GameInBrowser(await context.NewPageAsync());
        await first.Page.GotoAsync(fixture.Url);
        await first.WaitForTitleAsync();

        // The same browser's second page finds the game open in the first: it may only take it.
        var second = new GameInBrowser(await context.NewPageAsync());
        await second.Page.GotoAsync(fixture.Url);
        var playHere = second.Page.Locator("#message-play-here");
        await playHere.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = GameInBrowser.Patience });
        Assert.Equal("This game is already open in another page.", await second.Page.Locator("#message-text").InnerTextAsync());
        Assert.True(await second.Page.Locator("#message-retry").IsHiddenAsync());
        await second.PictureAsync("desktop-second-page");
        // The offer stays up, with its button, until the person takes it: the page does not try again by itself.
        Assert.Equal("kept", await second.Page.EvaluateAsync<string>("""
            () => new Promise(done => {
              const card = document.getElementById('message'), here = document.getElementById('message-play-here'), text = document.getElementById('message-text');
              const offered = () => !card.hidden && !here.hidden && text.textContent === 'This game is already open in another page.';
              if (!offered()) { done('not offered'); return; }
              const watch = new MutationObserver(() => { if (!offered()) { watch.disconnect(); done('gone, the page said: ' + text.textContent); } });
              watch.observe(card, { attributes: true, childList: true, subtree: true, characterData: true });
              setTimeout(() => { watch.disconnect(); done('kept'); }, 8000);
            })
            """));

        await playHere.ClickAsync();
        await second.WaitForTitleAsync();
        Assert.True(await second.Page.Locator("#message").IsHiddenAsync());
        await first.Page.Locator("#message-play-here").WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = GameInBrowser.Patience });
        Assert.Equal("The game moved to another page.", await first.Page.Locator("#message-text").InnerTextAsync());
        await first.PictureAsync("desktop-moved");
        // The first page does not take it back by itself.
        var frame = await second.Page.EvaluateAsync<int>("() => robo.state.frame");
        await second.WaitAsync($"() => robo.state.frame > {frame + 120}");
        Assert.True(await first.Page.Locator("#message-play-here").IsVisibleAsync());
    }

    [Theory]
    [InlineData("new")]
    [InlineData("duplicated")]
    public async Task Another_tab_is_offered_the_game_at_once_and_the_first_tabs_reload_takes_it_back_unasked(string tab)
    {
        await using var context = await fixture.NewContextAsync(BrowserFixture.Desktop);
        var first = new GameInBrowser(await context.NewPageAsync());
        await first.Page.GotoAsync(fixture.Url);
        await first.WaitForTitleAsync();

        var second = new GameInBrowser(await context.NewPageAsync());
        if (tab == "duplicated")
        {
            // A duplicated tab starts with a copy of the first one's session storage.
            var stored = await first.Page.EvaluateAsync<string>("() => JSON.stringify(Object.entries(sessionStorage))");
            await second.Page.AddInitScriptAsync($"if (!sessionStorage.length) for (const [k, v] of {stored}) sessionStorage.setItem(k, v);");
        }
        await second.Page.GotoAsync(fixture.Url);
        // No waiting for the first page to go: it stays, and this one may take the game or leave it.
        await second.Page.Locator("#message-play-here").WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 3000 });
        Assert.Equal("This game is already open in another page.", await second.Page.Locator("#message-text").InnerTextAsync());
        await second.PictureAsync($"desktop-{tab}-tab-offered");

        // The first tab's reload is the same page to the host, and the game comes back to it, not the offer.
        var player = await first.Page.EvaluateAsync<string>("() => localStorage.getItem('robobounce.player')");
        var page = fixture.Server.Hub.Find(player)!.PageId;
        // The page in front draws: the message card goes with the first animation frame after the game came.
        await first.Page.BringToFrontAsync();
        await first.Page.ReloadAsync();
        await first.WaitAsync("() => robo.names().includes('btnStart') || !document.getElementById('message-play-here').hidden");
        Assert.True(await first.Page.Locator("#message-play-here").IsHiddenAsync(), await first.Page.Locator("#message-text").InnerTextAsync());
        await first.WaitForTitleAsync();
        await first.WaitAsync("() => document.getElementById('message').hidden");
        Assert.NotNull(page);
        Assert.Equal(page, fixture.Server.Hub.Find(player)!.PageId);
    }

    [Fact]
    public async Task The_shipped_page_plays_with_its_figures_and_without_the_tests_probe()
    {
        await using var context = await fixture.Browser.NewContextAsync(BrowserFixture.Desktop);
        var page = await context.NewPageAsync();
        await page.GotoAsync(fixture.Url);
        // F2 shows the figures, among them the game frame shown.
        await page.Keyboard.PressAsync("F2");
        await page.WaitForFunctionAsync("() => /#([1-9][0-9]*)/.test(document.getElementById('stats').textContent)", null,
            new PageWaitForFunctionOptions { Timeout = GameInBrowser.Patience, PollingInterval = 50 });
        Assert.True(await page.EvaluateAsync<bool>("() => typeof window.robo === 'undefined'"));
        var fetched = await page.EvaluateAsync<string[]>("() => performance.getEntriesByType('resource').map(e => new URL(e.name).pathname)");
        Assert.DoesNotContain(fetched, path => path.Contains("testing", StringComparison.OrdinalIgnoreCase) || path.Contains("probe", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task The_mouse_wheel_scrolls_the_stage_list()
    {
        await using var context = await fixture.NewContextAsync(BrowserFixture.Desktop);
        var game = new GameInBrowser(await context.NewPageAsync());
        await game.Page.GotoAsync(fixture.Url);
        await game.WaitForTitleAsync();
        await game.ClickUiAsync("btnStage");
        // The list's first row: its first cell, the highest on the screen.
        await game.WaitForUiAsync("StageListItem0");
        var top = await game.Page.EvaluateAsync<int>(
            $"() => [...robo.state.ui.values()].filter(e => e[{PageProtocol.Ui.Name}] === 'StageListItem0').sort((a, b) => b[{PageProtocol.Ui.Y}] - a[{PageProtocol.Ui.Y}])[0][{PageProtocol.Ui.Id}]");
        var cellY = $"() => robo.state.ui.get({top})[{PageProtocol.Ui.Y}]";
        var before = await game.Page.EvaluateAsync<float>(cellY);
        var (x, y) = await game.CentreOfAsync("Scroll");
        await game.Page.Mouse.MoveAsync(x, y);
        // Down the page, less than a row: the rows move up by as much on the game's screen.
        await game.Page.Mouse.WheelAsync(0, 40);
        await game.WaitAsync(FormattableString.Invariant($"() => ({cellY})() > {before + 80}"));
        await game.PictureAsync("desktop-stage-list-scrolled");
    }

    private static Task<JsonElement?> Touch(ICDPSession cdp, string type, float x, float y)
        => cdp.SendAsync("Input.dispatchTouchEvent", new Dictionary<string, object>
        {
            ["type"] = type,
            ["touchPoints"] = type == "touchEnd" ? Array.Empty<object>() : new object[] { new Dictionary<string, object> { ["x"] = x, ["y"] = y, ["id"] = 1 } },
        });
}
