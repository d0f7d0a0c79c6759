using Engine.Vendors;
using Microsoft.Playwright;

namespace Web.EndToEnd.Tests;

/// <summary>The continue offer when the lives run out, taken with the rewarded video, on the page.</summary>
[Collection(BrowserCollection.Name)]
public sealed class ContinueInBrowserTests(BrowserFixture fixture)
{
    [Fact]
    public async Task A_taken_continue_shows_the_video_with_its_countdown_then_play_goes_on_with_the_lives_back()
    {
        await using var context = await fixture.NewContextAsync(BrowserFixture.Desktop);
        var game = new GameInBrowser(await context.NewPageAsync());
        await game.Page.GotoAsync(fixture.Url);
        await PlayUntilTheOfferAsync(game);
        await game.PictureAsync("desktop-continue");

        await game.ClickUiAsync("Button_Ok");
        var video = game.Page.Locator("#video");
        await video.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = GameInBrowser.Patience });
        // The fixture's videos last 3 s.
        var count = int.Parse(await game.Page.Locator("#video-count").InnerTextAsync(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(count, 1, 3);
        await game.PictureAsync("desktop-continue-video");
        await game.WaitAsync($"() => Number(document.getElementById('video-count').textContent) < {count} || document.getElementById('video').hidden");

        // The reward: the offer and the video are gone and play goes on.
        await video.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = GameInBrowser.Patience });
        await game.WaitForNoUiAsync("Button_Ok");
        await AssertPlayGoesOnAsync(game);
    }

    [Fact]
    public async Task With_no_video_to_show_the_game_says_so_and_play_goes_on()
    {
        var home = Path.Combine(Path.GetTempPath(), "robobounce-web-e2e-nofill-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = WebServer.Create(new WebHostOptions { Urls = "http://127.0.0.1:0", HomePath = home, Ads = AdProfile.NoFill }, logging: _ => { });
            await server.StartAsync();
            await using var context = await fixture.NewContextAsync(BrowserFixture.Desktop);
            var game = new GameInBrowser(await context.NewPageAsync());
            await game.Page.GotoAsync(server.Addresses.First());
            await PlayUntilTheOfferAsync(game);

            await game.ClickUiAsync("Button_Ok");
            // The game's own notice, over the offer's close; no video lies over the game meanwhile.
            await game.WaitAsync("() => robo.texts().some(t => t.startsWith('There is no video to watch right now'))");
            Assert.True(await game.Page.Locator("#video").IsHiddenAsync());
            await game.PictureAsync("desktop-continue-no-video");
            await game.WaitForNoUiAsync("Button_Ok");
            await AssertPlayGoesOnAsync(game);
        }
        finally
        {
            if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>A first stage from the title, the robot steered off the grid until its lives are gone.</summary>
    private static async Task PlayUntilTheOfferAsync(GameInBrowser game)
    {
        await game.StartFromTitleAsync();
        await game.CloseTutorialAsync();
        await game.WaitForPlayAsync();
        await game.Page.Keyboard.DownAsync("ArrowLeft");
        await game.WaitAsync("() => robo.names().includes('Button_Ok') && robo.texts().includes('NO LIFE LEFT')");
        await game.Page.Keyboard.UpAsync("ArrowLeft");
        Assert.False(await game.HasUiAsync("Button_Pause"));
        Assert.Equal(0, await HeartsAsync(game));
    }

    /// <summary>The hearts the life slots show.</summary>
    private static Task<int> HeartsAsync(GameInBrowser game) => game.Page.EvaluateAsync<int>("() => robo.names().filter(n => n === 'Heart').length");

    /// <summary>Every life back (four on a first stage) and the robot in play again, steered by the keys.</summary>
    private static async Task AssertPlayGoesOnAsync(GameInBrowser game)
    {
        await game.WaitForPlayAsync();
        Assert.Equal(4, await HeartsAsync(game));
        var start = await game.RobotAsync();
        await game.Page.Keyboard.DownAsync("ArrowRight");
        await game.WaitForRobotXAsync(start[0], 0.5f);
        await game.Page.Keyboard.UpAsync("ArrowRight");
    }
}
