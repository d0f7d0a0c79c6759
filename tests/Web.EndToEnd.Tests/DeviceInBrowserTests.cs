using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Microsoft.Playwright;

namespace Web.EndToEnd.Tests;

/// <summary>Each page is its own phone: the browser's language, time zone and screen shape are the game's device.</summary>
[Collection(BrowserCollection.Name)]
public sealed class DeviceInBrowserTests(BrowserFixture fixture)
{
    private static BrowserNewContextOptions Phone(string locale, string zone, int width = 390, int height = 844)
    {
        var o = BrowserFixture.Phone;
        o.Locale = locale;
        o.TimezoneId = zone;
        o.ViewportSize = new ViewportSize { Width = width, Height = height };
        return o;
    }

    [Fact]
    public async Task A_korean_phone_gets_the_game_and_the_page_in_korean_filling_its_screen()
    {
        await using var context = await fixture.NewContextAsync(Phone("ko-KR", "Asia/Seoul"));
        var game = new GameInBrowser(await context.NewPageAsync());
        await game.Page.GotoAsync(fixture.Url);
        await game.WaitForTitleAsync();
        await game.PictureAsync("phone-ko-title");
        var box = await game.Page.Locator("#game").BoundingBoxAsync() ?? throw new InvalidOperationException("no game box");
        Assert.Equal((390f, 844f), (box.Width, box.Height));
        Assert.Equal("ko", await game.Page.EvaluateAsync<string>("() => document.documentElement.lang"));
        // The page's own words too: the video overlay, waiting for its first video.
        Assert.Equal("스폰서 동영상", await game.Page.Locator("#video .video-title").TextContentAsync());
        var texts = await game.Page.EvaluateAsync<string[]>("() => robo.texts()");
        Assert.Contains(texts, t => t.Any(c => c is >= '\uAC00' and <= '\uD7A3'));

        // In play the stage banner folds away (its height scale tweened to 0), and the page draws it so.
        var (x, y) = await game.CentreOfAsync("btnStart");
        await game.Page.Touchscreen.TapAsync(x, y);
        // Shown whole (under the first play's tutorial): then its box on the page is where its text stands.
        await game.WaitAsync($"() => {{ const e = robo.node('Text_StageName'); return e && !e[{PageProtocol.Ui.Matrix}]; }}");
        var banner = await game.Page.EvaluateAsync<double[]>("() => { const r = robo.uiRect('Text_StageName'); return [r.x, r.y, r.width, r.height]; }");
        await game.CloseTutorialAsync();
        await game.WaitAsync($"() => {{ const m = robo.node('Text_StageName')?.[{PageProtocol.Ui.Matrix}]; return m && Math.abs(m[{PageProtocol.UiMatrix.M11}]) < 0.001; }}");
        var frame = await game.Page.EvaluateAsync<int>("() => robo.state.frame");
        await game.WaitAsync($"() => robo.state.frame > {frame + 60}");
        await game.PictureAsync("phone-ko-play");
        var inked = await game.Page.EvaluateAsync<int>("""
            r => {
              const c = document.getElementById('ui'), b = c.getBoundingClientRect(), k = c.width / b.width;
              const px = c.getContext('2d').getImageData(Math.round((r[0] - b.left) * k), Math.round((r[1] - b.top) * k), Math.round(r[2] * k), Math.round(r[3] * k)).data;
              let n = 0;
              for (let i = 3; i < px.length; i += 4) if (px[i] > 40) n++;
              return n;
            }
            """, banner);
        Assert.Equal(0, inked);
    }

    [Theory]
    [InlineData("es-ES", "Europe/Madrid", SystemLanguage.Spanish, "desktop")]
    [InlineData("ko-KR", "Asia/Seoul", SystemLanguage.Korean, "phone")]
    public async Task The_page_says_in_the_games_language_why_a_link_does_not_open(string locale, string zone, SystemLanguage language, string size)
    {
        var options = size == "phone" ? Phone(locale, zone) : BrowserFixture.Desktop;
        (options.Locale, options.TimezoneId) = (locale, zone);
        // A browser that blocks a tab no tap asked for.
        await using var context = await fixture.NewContextAsync(options, strict: true);
        var game = new GameInBrowser(await context.NewPageAsync());
        await game.Page.GotoAsync(fixture.Url);
        await game.WaitForTitleAsync();
        var texts = PageTexts.Load(Path.Combine(AppContext.BaseDirectory, "Data"), m => Assert.Fail(m));
        var toast = game.Page.Locator("#toast");

        // A promoted app's store link is for the store app of a phone.
        await game.WaitForUiAsync("btnCrossPromotion");
        await game.ClickUiAsync("btnCrossPromotion");
        await game.WaitForInteractableAsync("App0");
        await game.ClickUiAsync("App0");
        await game.WaitAsync("() => robo.links().length === 1");
        var app = Regex.Match(await game.Page.EvaluateAsync<string>("() => robo.links()[0].url"), "[?&]id=([^&]+)").Groups[1].Value;
        Assert.Equal(texts.Text("Page/Store_Page", language)!.Replace("{0}", app, StringComparison.Ordinal), await toast.TextContentAsync());
        await game.PictureAsync($"{size}-{locale}-store-toast");

        // One gesture opens one tab: a second is blocked, and the page offers its link instead.
        var tab = context.WaitForPageAsync();
        await game.Page.EvaluateAsync("u => { robo.openLink(u[0]); robo.openLink(u[1]); }", new[] { fixture.Url + "/texts", "https://example.com/robobounce" });
        await (await tab).CloseAsync();
        Assert.Equal(["store", "tab", "blocked"], await game.Page.EvaluateAsync<string[]>("() => robo.links().map(l => l.how)"));
        Assert.Equal(texts.Text("Page/Tab_Blocked", language)!.Replace("{0}", "example.com/robobounce", StringComparison.Ordinal), await toast.TextContentAsync());
        Assert.Equal("https://example.com/robobounce", await toast.Locator("a").GetAttributeAsync("href"));
        await game.PictureAsync($"{size}-{locale}-blocked-tab-toast");
    }
}
