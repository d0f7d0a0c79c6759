using System.Text.Json;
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
}
