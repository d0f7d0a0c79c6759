/*
 * Checks how a browser's language, time zone, offset and window size become the device a game runs
 * on, and what happens when several pages ask for one player's game. The first test calls
 * PageDevice.FromPage directly; the others start a host of their own with WebTestHost, so a player
 * id used in one test meets no game left by another. A host test opens a page with a player id and
 * a query string, waits on the page's state, and then compares the page, the hub's game or the
 * collected log. The waits come first because the game starts and the page receives its frames
 * asynchronously.
 */
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Engine;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Testing;

namespace Web.Tests;

/// <summary>Each page is its own device: what its browser says of language, time zone and screen, checked.</summary>
public sealed class PageDeviceTests
{
    /// <summary>
    /// The offset counts minutes behind UTC, so its sign turns over: -540 gives 9 hours ahead. The
    /// height keeps the window's shape on a width of 1080: 390 by 844 gives 1080 * 844 / 390 =
    /// 2337.2, so 2337, while 300 by 1000 would give 3600 and is held at 1080 * 21 / 9 = 2520. Null
    /// hours stand for a device with no time zone, which must then have no clock either.
    /// </summary>
    public static TheoryData<string, string, string, string, string, SystemLanguage, double?, int, string> Pages => new()
    {
        // language, zone, minutes behind UTC, width, height -> language, hours ahead of UTC, screen height, ignored
        { "ko-KR", "Asia/Seoul", "-540", "390", "844", SystemLanguage.Korean, 9, 2337, "" },
        { "zh-Hans-CN", "Asia/Shanghai", "-480", "1080", "1920", SystemLanguage.ChineseSimplified, 8, 1920, "" },
        { "zh-TW", "", "", "", "", SystemLanguage.ChineseTraditional, null, 1920, "" },
        { "es-419", "America/Mexico_City", "360", "360", "800", SystemLanguage.Spanish, -6, 2400, "" },
        { "pt_BR", "", "180", "", "", SystemLanguage.Portuguese, -3, 1920, "" },
        // A zone this system does not know falls back to the page's offset; a desktop window gets 9:16, a very tall one 9:21.
        { "ja", "Mars/Olympus_Mons", "-540", "1280", "800", SystemLanguage.Japanese, 9, 1920, "" },
        { "en-GB", "Europe/London", "0", "300", "1000", SystemLanguage.English, 0, 2520, "" },
        // What is no language, no zone and no size is set aside, and said.
        { "../../etc/passwd", "../../../etc/localtime", "99999", "NaN", "1e9", SystemLanguage.English, null, 1920, "language, time zone, screen" },
        { "ko-KR\n", "Asia/Seoul\n", "", "", "", SystemLanguage.English, null, 1920, "language, time zone" },
        { "", "", "", "", "", SystemLanguage.English, null, 1920, "" },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_page_says_what_device_it_is_and_what_it_cannot_use_falls_back(string language, string zone, string behind, string width,
        string height, SystemLanguage expected, double? hoursAhead, int screenHeight, string ignored)
    {
        var device = PageDevice.FromPage(language, zone, behind, width, height);
        Assert.Equal(expected, device.Language);
        // The base offset leaves daylight saving out, so the London row expects 0 in summer too.
        // With no time zone both sides are null and still compare equal.
        Assert.Equal(hoursAhead, device.TimeZone?.BaseUtcOffset.TotalHours);
        Assert.Equal((1080, screenHeight), (device.ScreenWidth, device.ScreenHeight));
        Assert.Equal(ignored, device.Ignored);
        // Clock and time zone go together: a row that expects no hours must give no clock, and one
        // that expects hours must give a clock set to that same zone.
        Assert.Equal(hoursAhead.HasValue, device.Clock() != null);
        if (device.Clock() is { } clock) Assert.Equal(device.TimeZone, clock.LocalTimeZone);
    }

    /// <summary>
    /// A null field means that nothing may be logged. In the second row the unusable zone is
    /// covered by the offset, -540 minutes giving 9 hours, so the player loses nothing and no line
    /// is due. In the third row only the language is dropped; the zone beside it must still be
    /// used.
    /// </summary>
    [Theory]
    [InlineData("tz=America", "time zone", null)] // a folder of the system's zones
    [InlineData("tz=America&tzo=-540", null, 9.0)] // the page's offset stands in
    [InlineData("lang=%ED%A0%80&tz=Asia%2FSeoul", "language", 9.0)] // half a surrogate pair, as UTF-8
    public async Task A_page_whose_device_the_game_cannot_use_plays_with_the_default_and_the_log_says_so_in_one_line(string device, string? field, double? hoursAhead)
    {
        var logs = new FakeLogCollector();
        await using var host = await WebTestHost.StartAsync(logging: b => b.AddProvider(new FakeLoggerProvider(logs)));
        await using var page = await host.OpenAsync("player-odd-device", device: device);
        // A frame on the page proves that its game is running, so the hub lookup below can rely on
        // finding it.
        Assert.True(await page.UntilAsync(s => s.Frame > 0), $"the page got no game: {page.CloseStatus} {page.CloseReason}");
        Assert.Equal(hoursAhead, host.Server.Hub.Find("player-odd-device")!.Device.TimeZone?.BaseUtcOffset.TotalHours);
        var said = logs.GetSnapshot().Where(r => r.Message.Contains("cannot use", StringComparison.Ordinal)).Select(r => r.Message);
        // Comparing the whole sequence checks the count as well as the words: a second line about
        // the same page would fail, and so would any line where none is expected.
        Assert.Equal(field == null ? [] : [$"The page of player player-odd-device sent a {field} the game cannot use; it plays with the default"], said);
        // Odd input from a browser is no fault of the host, so it must stay below the warning
        // level.
        Assert.DoesNotContain(logs.GetSnapshot(), r => r.Level >= LogLevel.Warning);
    }

    [Fact]
    public async Task A_japanese_phone_page_gets_a_game_in_japanese_on_its_own_screen()
    {
        await using var host = await WebTestHost.StartAsync();
        await using var page = await host.OpenAsync("player-device-01", device: "lang=ja-JP&tz=Asia%2FTokyo&tzo=-540&w=390&h=844");
        Assert.True(await page.UntilAsync(s => s.UiNames().Contains("btnStart")));
        // The screen as the page was told it in a full frame: 1080 wide, and 1080 * 844 / 390 =
        // 2337.2 rounded to 2337 high.
        Assert.Equal((1080, 2337), page.State.Screen);
        var game = host.Server.Hub.Find("player-device-01")!;
        Assert.Equal(("Tokyo", 9.0), (game.Device.TimeZone!.Id[^5..], game.Device.TimeZone.BaseUtcOffset.TotalHours));
        // The title speaks the player's language: its start button says スタート or the like, in kana.
        var texts = page.State.Ui.Values.Select(v => JsonNode.Parse(v)![PageProtocol.Ui.Text]?.GetValue<string>() ?? "");
        // The range U+3040 to U+30FF holds hiragana and katakana. One kana character in one
        // element is enough, so the exact wording of the title can change without breaking this.
        Assert.Contains(texts, t => t.Any(c => c is >= '\u3040' and <= '\u30FF'));
    }

    /// <summary>
    /// The language and tag expected are those of the text table that is used, not the browser's
    /// own tag: zh-TW and an empty language both end at English with the tag en.
    /// </summary>
    [Theory]
    [InlineData("es-ES", "Spanish", "es", "Clasificación")]
    [InlineData("zh-CN", "Chinese (Simplified)", "zh-CN", "排行榜")]
    [InlineData("zh-TW", "English", "en", "Leaderboard")] // as the game: traditional Chinese reads English
    [InlineData("", "English", "en", "Leaderboard")]
    public async Task The_page_gets_its_texts_in_the_language_its_game_speaks(string browser, string language, string tag, string leaderboard)
    {
        await using var host = await WebTestHost.StartAsync();
        using var http = new HttpClient();
        var json = JsonNode.Parse(await http.GetStringAsync(host.Http("/texts?lang=" + Uri.EscapeDataString(browser))))!;
        Assert.Equal(language, (string?)json["language"]);
        Assert.Equal(tag, (string?)json["lang"]);
        var texts = json["texts"]!.AsObject();
        Assert.Equal(leaderboard, (string?)texts["Page/Leaderboard"]);
        // A match that fails has an empty Value, so this fails when a translation has lost the {0}
        // placeholder that is to be filled in.
        Assert.Equal("{0}", System.Text.RegularExpressions.Regex.Match((string)texts["Page/Full"]!, @"\{0\}").Value);
        // Only the page's own terms and the shared OK button may be sent; another term of the
        // game's table showing up here fails the test.
        Assert.All(texts, t => Assert.True(t.Key.StartsWith("Page/", StringComparison.Ordinal) || t.Key == "Common/Common_Ok", t.Key));
        Assert.Contains("Page/Board_leaderboard_total_score", texts.Select(t => t.Key));
    }

    /// <summary>
    /// Each row holds only the opening words, so the rest of a sentence may be reworded freely. The
    /// key comes from PageNotice.SaveFailed, which ties the table to the term the host itself uses;
    /// a missing text reads as null and fails.
    /// </summary>
    [Theory]
    [InlineData("ko-KR", "게임을 저장할 수 없어서")]
    [InlineData("en-US", "Your game could not be saved")]
    [InlineData("zh-CN", "无法保存你的游戏")]
    [InlineData("ja-JP", "ゲームを保存できなかったため")]
    [InlineData("es-ES", "No se pudo guardar tu partida")]
    [InlineData("pt-BR", "Não foi possível salvar o seu jogo")]
    public async Task The_page_has_its_own_words_for_a_game_that_could_not_be_saved_in_each_language_of_the_table(string browser, string start)
    {
        await using var host = await WebTestHost.StartAsync();
        using var http = new HttpClient();
        var texts = JsonNode.Parse(await http.GetStringAsync(host.Http("/texts?lang=" + browser)))!["texts"]!;
        Assert.StartsWith(start, (string?)texts[PageNotice.SaveFailed.Term]);
    }

    /// <summary>
    /// Three pages use one player id in turn. The second asks plainly and is turned away while the
    /// first plays on; the third asks with take=1, gets the game, and the first is closed with a
    /// normal status and the term that says the game moved.
    /// </summary>
    [Fact]
    public async Task A_second_page_that_takes_the_game_gets_it_and_the_first_is_told_it_moved()
    {
        await using var host = await WebTestHost.StartAsync();
        await using var first = await host.OpenAsync("player-moves-001");
        await first.EnterStageAsync(1);
        // Kept now because the hub will hold another game under this id once the third page has
        // taken over.
        var before = host.Server.Hub.Find("player-moves-001")!;

        await using var second = await host.OpenAsync("player-moves-001");
        Assert.True(await second.ClosedAsync());
        Assert.Equal("Page/Open_Elsewhere", second.ErrorTerm);

        await using var third = await host.OpenAsync("player-moves-001", device: "take=1");
        Assert.True(await third.UntilAsync(s => s.UiNames().Contains("btnStart")), $"the game did not come to the page that took it: {third.Error}");
        Assert.True(await first.ClosedAsync());
        Assert.Equal(("Page/Moved", WebSocketCloseStatus.NormalClosure), (first.ErrorTerm, first.CloseStatus));
        // The first page's game saved and ended before the new one started from the save.
        Assert.True(before.Ended.IsCompleted);
        Assert.NotSame(before, host.Server.Hub.Find("player-moves-001"));
        // The game that was taken must have left the hub, so one player never counts as two games
        // here.
        Assert.Equal(1, host.Server.Hub.Count);
    }

    /// <summary>
    /// The page id travels in the same query string as the device values, which is why it is passed
    /// through the device argument.
    /// </summary>
    private const string Playing = "player-tabs-0001", FirstTab = "page=first-tab-page-id";

    [Theory]
    [InlineData("page=second-tab-page-id", null)]
    [InlineData("", null)]
    // An id that is no id is quoted in the log as far as an id goes, escaped: the page counts as one of its own.
    [InlineData("page=%1B%5B31m-and-more-xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx",
        @"(\u001B[31m-and-more-xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx...)")]
    [InlineData("page=first-tab-page-id%0A", @"(first-tab-page-id\u000A)")]
    public async Task Another_page_of_the_player_is_told_at_once_that_the_game_is_open_elsewhere(string page, string? logged)
    {
        var logs = new FakeLogCollector();
        await using var host = await WebTestHost.StartAsync(logging: b => b.AddProvider(new FakeLoggerProvider(logs)));
        await using var first = await host.OpenAsync(Playing, device: FirstTab);
        // The first page has to be playing before the second connects, or there would be no open
        // game to be refused.
        Assert.True(await first.UntilAsync(s => s.Frame > 0));

        await using var second = await host.OpenAsync(Playing, device: page);
        // At once: the host waits for no page to go but the playing page's own reload.
        Assert.True(await second.UntilAsync(_ => second.ErrorTerm != null, TimeSpan.FromSeconds(3)), "no answer in time");
        Assert.Equal("Page/Open_Elsewhere", second.ErrorTerm);
        if (logged != null) Assert.Contains(logs.GetSnapshot(), r => r.Message.Contains($"sent a page id the host cannot use {logged}", StringComparison.Ordinal));
    }

    /// <summary>
    /// The same id alone does not hand the game over. If the first page goes, the waiting one is
    /// let in; if it stays, the waiting one is closed and the first keeps playing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_page_with_the_id_of_the_playing_page_gets_its_game_only_once_that_page_has_gone(bool firstGoes)
    {
        await using var host = await WebTestHost.StartAsync();
        await using var first = await host.OpenAsync(Playing, device: FirstTab);
        Assert.True(await first.UntilAsync(s => s.Frame > 0));

        // A reload's hello, before the host has seen the first page close; or a page with a copy of its id.
        await using var again = await host.OpenAsync(Playing, device: FirstTab);
        if (firstGoes)
        {
            // Closing the first page early is what lets the second in. The await using disposes it
            // again at the end of the test, so disposing a test page twice has to work.
            await first.DisposeAsync();
            Assert.True(await again.UntilAsync(s => s.UiNames().Contains("btnStart")), $"the reload did not get its game: {again.Error}");
            return;
        }
        Assert.True(await again.ClosedAsync());
        Assert.Equal("Page/Open_Elsewhere", again.ErrorTerm);
        // Read only after the other page was refused, so ten more frames prove that the game went
        // on past the refusal.
        var frame = first.State.Frame;
        Assert.True(await first.UntilAsync(s => s.Frame > frame + 10), "the playing page lost its game");
    }
}
