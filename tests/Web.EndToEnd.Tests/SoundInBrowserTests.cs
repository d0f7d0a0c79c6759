using System.Text.Json;
using Microsoft.Playwright;
using S = Web.PageProtocol.Sound;

namespace Web.EndToEnd.Tests;

/// <summary>What the page plays, read from its audio's way out, in a browser that starts audio only after a gesture.</summary>
[Collection(BrowserCollection.Name)]
public sealed class SoundInBrowserTests(BrowserFixture fixture)
{
    // Quieter than the softest moment of a tune (between its notes), louder than the silence of no sound at all.
    private const double Audible = 1e-4;

    /// <summary>The loudest sample of each reading while the audio clock ran those seconds (of as many as asked).</summary>
    private sealed record Heard(string State, double Seconds, double Asked, double[] Peaks)
    {
        private bool Ran => State == "running" && Seconds >= Asked && Peaks.Length > 10;

        /// <summary>Sound all along: a tune, not a click or nothing.</summary>
        public bool Music => Ran && Peaks.Count(p => p > Audible) >= Peaks.Length * 0.9;

        public bool Silent => Ran && Peaks.All(p => p <= Audible);

        public override string ToString() => $"{State}, {Seconds:0.00} s: {string.Join(' ', Peaks.Select(p => p.ToString("0.#####", System.Globalization.CultureInfo.InvariantCulture)))}";
    }

    private static async Task<Heard> ListenAsync(IPage page, double seconds)
    {
        var r = await page.EvaluateAsync<JsonElement>("s => robo.listen(s)", seconds);
        return new Heard(r.GetProperty("state").GetString()!, r.GetProperty("seconds").GetDouble(), seconds, r.GetProperty("peaks").EnumerateArray().Select(p => p.GetDouble()).ToArray());
    }

    private async Task<GameInBrowser> TitleAsync(IBrowserContext context)
    {
        var game = new GameInBrowser(await context.NewPageAsync());
        await game.Page.GotoAsync(fixture.Url);
        await game.WaitForTitleAsync();
        // Nothing has unlocked audio yet.
        Assert.Equal("none", (await ListenAsync(game.Page, 1)).State);
        return game;
    }

    /// <summary>A tap on the title where there is no button (between the stage row and START): a gesture that plays nothing.</summary>
    private static async Task TapAsync(GameInBrowser game, bool touch)
    {
        var start = await game.Page.EvaluateAsync<JsonElement>("() => robo.uiRect('btnStart')");
        var x = (float)(start.GetProperty("x").GetDouble() + start.GetProperty("width").GetDouble() / 2);
        var y = (float)(start.GetProperty("y").GetDouble() - start.GetProperty("height").GetDouble() / 2);
        if (touch) await game.Page.Touchscreen.TapAsync(x, y); else await game.Page.Mouse.ClickAsync(x, y);
    }

    [Theory]
    [InlineData("desktop")]
    [InlineData("phone")]
    public async Task The_title_music_cued_before_the_first_tap_starts_with_that_tap(string size)
    {
        await using var context = await fixture.NewContextAsync(size == "phone" ? BrowserFixture.Phone : BrowserFixture.Desktop, strict: true);
        var game = await TitleAsync(context);
        Assert.Contains("Title", await game.Page.EvaluateAsync<string[]>($"() => robo.cues.filter(c => c.kind === {(int)SoundCueKind.Play}).map(c => c.group)"));

        await TapAsync(game, touch: size == "phone");
        await game.WaitAsync("() => robo.sound.ctx && robo.sound.ctx.state === 'running'");
        var heard = await ListenAsync(game.Page, 2);
        Assert.True(heard.Music, heard.ToString());
    }

    [Fact]
    public async Task Music_cued_before_the_first_tap_plays_as_the_newest_cues_left_it()
    {
        await using var context = await fixture.NewContextAsync(BrowserFixture.Desktop, strict: true);
        var game = await TitleAsync(context);
        // After the title's own cue: music stopped again, and music that gave way to newer music before its stop came.
        await CueAsync(game, (SoundCueKind.Play, -1, "Lobby"), (SoundCueKind.Stop, -1, "Lobby"),
            (SoundCueKind.Play, -2, "Result"), (SoundCueKind.Play, -3, "Main"), (SoundCueKind.Stop, -2, "Result"));

        await TapAsync(game, touch: false);
        await game.WaitAsync("() => robo.sound.ctx && robo.sound.ctx.state === 'running'");
        var heard = await ListenAsync(game.Page, 2);
        Assert.True(heard.Music, heard.ToString());
        // It plays alone: once it stops (and has faded), nothing sounds.
        await CueAsync(game, (SoundCueKind.Stop, -3, "Main"));
        await ListenAsync(game.Page, 1.5);
        var after = await ListenAsync(game.Page, 1);
        Assert.True(after.Silent, after.ToString());
    }

    /// <summary>Opens the title's options popup (a click on the page, which lets its audio run) and waits for the button's click to ring out.</summary>
    private static async Task OpenOptionsAsync(GameInBrowser game)
    {
        await game.WaitForTitleAsync();
        await game.ClickUiAsync("btnOption");
        await game.WaitForUiAsync("Slider_Bgm");
        await ListenAsync(game.Page, 0.5);
    }

    /// <summary>Drags a slider of the open popup from its middle to past its end: to 0 or to 1.</summary>
    private static async Task SlideAsync(GameInBrowser game, string slider, bool up)
    {
        var r = await game.Page.EvaluateAsync<JsonElement>("n => robo.uiRect(n)", slider);
        var (x, width) = ((float)r.GetProperty("x").GetDouble(), (float)r.GetProperty("width").GetDouble());
        var y = (float)(r.GetProperty("y").GetDouble() + r.GetProperty("height").GetDouble() / 2);
        await game.Page.Mouse.MoveAsync(x + width / 2, y);
        await game.Page.Mouse.DownAsync();
        await game.Page.Mouse.MoveAsync(up ? x + width + 20 : x - 20, y, new MouseMoveOptions { Steps = 8 });
        await game.Page.Mouse.UpAsync();
    }

    /// <summary>A second of what the page puts out, heard again until it is what the test waits for or a deadline passes.</summary>
    private static async Task<Heard> ListenUntilAsync(IPage page, Func<Heard, bool> wanted)
    {
        var heard = await ListenAsync(page, 1);
        for (var i = 0; i < 15 && !wanted(heard); i++) heard = await ListenAsync(page, 1);
        return heard;
    }

    [Fact]
    public async Task The_music_slider_sets_the_loudness_of_the_title_tune_while_it_plays()
    {
        await using var context = await fixture.NewContextAsync(BrowserFixture.Desktop);
        var game = new GameInBrowser(await context.NewPageAsync());
        await game.Page.GotoAsync(fixture.Url);
        await OpenOptionsAsync(game);
        var full = await ListenUntilAsync(game.Page, h => h.Music);
        Assert.True(full.Music, full.ToString());

        await SlideAsync(game, "Slider_Bgm", up: false);
        var down = await ListenUntilAsync(game.Page, h => h.Silent);
        Assert.True(down.Silent, down.ToString());

        await SlideAsync(game, "Slider_Bgm", up: true);
        var up = await ListenUntilAsync(game.Page, h => h.Music && h.Peaks.Max() > full.Peaks.Max() * 0.8);
        Assert.True(up.Music && up.Peaks.Max() > full.Peaks.Max() * 0.8, $"{up} against {full}");
        // The same tune all along, not one started again.
        Assert.Single(await game.Page.EvaluateAsync<long[]>($"() => robo.cues.filter(c => c.kind === {(int)SoundCueKind.Play} && c.group === 'Title').map(c => c.serial)"));
    }

    [Fact]
    public async Task A_title_tune_that_starts_with_the_music_at_0_is_kept_silent_and_heard_once_the_slider_raises_it()
    {
        await using var context = await fixture.NewContextAsync(BrowserFixture.Desktop);
        var game = new GameInBrowser(await context.NewPageAsync());
        await game.Page.GotoAsync(fixture.Url);
        await OpenOptionsAsync(game);
        await SlideAsync(game, "Slider_Bgm", up: false);
        // Closing the popup stores the volumes; the page opened again brings the title back with its music at 0.
        await game.ClickUiAsync("Button_Close");
        await game.WaitForNoUiAsync("Slider_Bgm");
        await game.Page.ReloadAsync();

        await OpenOptionsAsync(game);
        var silent = await ListenUntilAsync(game.Page, h => h.Silent);
        Assert.True(silent.Silent, silent.ToString());
        await SlideAsync(game, "Slider_Bgm", up: true);
        var heard = await ListenUntilAsync(game.Page, h => h.Music);
        Assert.True(heard.Music, heard.ToString());
        Assert.Single(await game.Page.EvaluateAsync<long[]>($"() => robo.cues.filter(c => c.kind === {(int)SoundCueKind.Play} && c.group === 'Title').map(c => c.serial)"));
    }

    [Fact]
    public async Task A_game_taken_back_plays_its_own_title_tune_and_none_of_the_game_before()
    {
        await using var context = await fixture.NewContextAsync(BrowserFixture.Desktop);
        var first = new GameInBrowser(await context.NewPageAsync());
        await first.Page.GotoAsync(fixture.Url);
        await OpenOptionsAsync(first);
        var before = await TitleTuneAsync(first);
        // The tune is silenced in this game only: the popup stays open, so the volume is not stored.
        await SlideAsync(first, "Slider_Bgm", up: false);
        var silenced = await ListenUntilAsync(first.Page, h => h.Silent);
        Assert.True(silenced.Silent, silenced.ToString());

        // Another page takes the game, and this one takes it back: a new game, its serials from the first again.
        var second = new GameInBrowser(await context.NewPageAsync());
        await second.Page.GotoAsync(fixture.Url);
        await second.Page.Locator("#message-play-here").ClickAsync(new LocatorClickOptions { Timeout = GameInBrowser.Patience });
        await first.Page.Locator("#message-play-here").ClickAsync(new LocatorClickOptions { Timeout = GameInBrowser.Patience });
        await first.WaitAsync($"() => robo.cues.filter(c => c.kind === {(int)SoundCueKind.Play} && c.group === 'Title').length === 2");
        Assert.Equal(before, await TitleTuneAsync(first));

        var heard = await ListenUntilAsync(first.Page, h => h.Music);
        Assert.True(heard.Music, heard.ToString());
        Assert.Equal([before], await first.Page.EvaluateAsync<long[]>("() => [...robo.sound.voices.keys()]"));
    }

    /// <summary>The serial of the newest title tune cued.</summary>
    private static Task<long> TitleTuneAsync(GameInBrowser game)
        => game.Page.EvaluateAsync<long>($"() => robo.cues.filter(c => c.kind === {(int)SoundCueKind.Play} && c.group === 'Title').at(-1).serial");

    /// <summary>Sound cues as the page's frames carry them.</summary>
    private static async Task CueAsync(GameInBrowser game, params (SoundCueKind Kind, long Serial, string Group)[] cues)
    {
        var arrays = cues.Select(c =>
        {
            var e = new object[5];
            (e[S.Kind], e[S.Serial], e[S.Group], e[S.Volume], e[S.Loop]) = ((int)c.Kind, c.Serial, c.Group, 1.0, true);
            return e;
        }).ToArray();
        await game.Page.EvaluateAsync("cues => cues.forEach(c => robo.sound.event(c))", arrays);
    }
}
