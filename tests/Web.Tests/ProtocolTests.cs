/*
 * Runs the web host from start to finish: each test starts its own host, opens pages on it by
 * player id, sends messages as a browser page would, and checks what comes back. A test waits
 * either on the page's own state, through UntilAsync and ClosedAsync, or on the server's
 * GameSession, through the polling helper Until. Sends return a number, and a test must see it
 * reached in Ack or InputApplied before it judges the effect. HidingTab wraps a host, a page and a
 * settable clock for the tests on hiding. Pages are declared after their host, so await using
 * closes them before it.
 */
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Testing;

namespace Web.Tests;

public sealed class ProtocolTests
{
    [Fact]
    public async Task A_page_gets_a_hello_then_a_full_first_frame_then_deltas()
    {
        await using var host = await WebTestHost.StartAsync();
        await using var page = await host.OpenAsync("player-one-0001");
        Assert.True(await page.UntilAsync(s => s.Frame > 0));
        Assert.Equal(PageProtocol.Version, (int)page.Hello!["v"]!);
        Assert.Equal(1, page.State.Fulls);
        await page.EnterStageAsync(1);
        // Entering a stage brings in more than a hundred renderers, and the count of full frames
        // must still be 1 afterwards, so the whole stage has to arrive as deltas.
        Assert.True(await page.UntilAsync(s => s.Renderers.Count > 100 && s.Camera != null));
        Assert.Equal(1, page.State.Fulls);
        Assert.Contains(page.State.Renderers.Values, r => r.Contains("\"Block_Goal\""));
    }

    [Fact]
    public async Task Input_is_applied_at_the_start_of_the_next_frame()
    {
        await using var host = await WebTestHost.StartAsync();
        await using var page = await host.OpenAsync("player-input-01");
        await page.EnterStageAsync(1);
        Assert.True(await page.UntilAsync(s => s.UiNames().Contains("Text_Tip")), "the tutorial did not open");
        // Read before the press is sent, so that the frame acknowledging it can be shown to be a
        // later one.
        var before = page.State.Frame;
        var down = await page.KeyAsync("Escape", true);
        // The first frame that says it applied the press comes right after it arrived, and the back key closes the tutorial.
        Assert.True(await page.UntilAsync(s => s.Ack >= down));
        Assert.True(page.State.Frame > before);
        await page.KeyAsync("Escape", false);
        Assert.True(await page.UntilAsync(s => !s.UiNames().Contains("Text_Tip")), "the back key did not close the tutorial");
    }

    [Fact]
    public async Task A_hidden_page_pauses_its_game_and_a_shown_one_goes_on()
    {
        await using var host = await WebTestHost.StartAsync();
        await using var page = await host.OpenAsync("player-hidden-1");
        await page.EnterStageAsync(1);
        Assert.True(await page.UntilAsync(s => s.UiNames().Contains("Text_Tip")));
        // The back key closes the tutorial, as in the input test, before the clock is watched.
        await page.KeyAsync("Escape", true);
        await page.KeyAsync("Escape", false);
        // Each UI value is itself a JSON text, so it is parsed before its name can be compared.
        // The result is null while no such element, or no text on it, has arrived.
        string? Clock(PageState s) => s.Ui.Values.Select(v => JsonNode.Parse(v)!).FirstOrDefault(n => (string?)n[PageProtocol.Ui.Name] == "Text_TimeValue")?[PageProtocol.Ui.Text]?.GetValue<string>();
        var first = "";
        // Skips a missing text and the two readings 0:42.00 and 0:00.00, so the wait ends on a
        // reading somewhere else; the next wait then needs a further change to show the clock is
        // moving.
        Assert.True(await page.UntilAsync(s => (first = Clock(s) ?? "") != "" && first != "0:42.00" && first != "0:00.00"), "the stage clock did not run");
        var running = Clock(page.State);
        Assert.True(await page.UntilAsync(s => Clock(s) != running), "the stage clock did not run");

        var game = host.Server.Hub.Find("player-hidden-1")!;
        await page.SendAsync("{\"t\":\"visible\",\"v\":false}");
        // The frame count is read only once the game is suspended; read earlier, it could still
        // grow and fail the comparison below.
        Assert.True(await Until(() => game.Suspended), "the hidden game did not go to the background");
        var paused = Clock(page.State);
        var frames = game.FramesRun;
        // Input still reaches its queue, but no frame runs while the page is hidden.
        var key = await page.KeyAsync("ArrowLeft", true);
        // InputApplied reaching the key's number while FramesRun stays put shows that input is
        // taken in without a frame to carry it.
        Assert.True(await Until(() => game.InputApplied >= key));
        Assert.Equal(frames, game.FramesRun);

        await page.SendAsync("{\"t\":\"visible\",\"v\":true}");
        Assert.True(await page.UntilAsync(s => Clock(s) != paused), "the game did not go on when the page came back");
        // The clock counts down, so the paused reading minus the new one is the game time used up.
        // From 0:41.50 to 0:41.46 is 0.04 and passes; had the hidden time been counted, the
        // difference would grow with it.
        Assert.True(Seconds(paused!) - Seconds(Clock(page.State)!) < 0.1, $"the clock jumped from {paused} to {Clock(page.State)}");
    }

    [Fact]
    public async Task A_page_that_hides_again_and_again_has_its_game_told_once_a_while_and_a_hide_that_lasts_is_told_and_saved()
    {
        await using var tab = await HidingTab.OpenAsync("player-flicker-1");
        for (var i = 0; i < 5; i++)
        {
            await tab.HideAsync();
            await tab.ShowAsync();
        }
        // The tab's clock stands still through the loop, so no interval passes: the first hide is
        // told and the other four are not.
        Assert.Equal(1, tab.Told);

        // A hide that lasts past the interval reaches the game, which saves.
        await tab.HideAsync();
        await tab.ToldAndSavedAsync(2);
    }

    /// <summary>
    /// The clock is set one hour back in one case and one hour forward in the other.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(+1)]
    public async Task The_interval_between_hides_is_the_time_gone_by_whatever_the_clock_is_set_to(int hours)
    {
        await using var tab = await HidingTab.OpenAsync("player-setclock1");
        await tab.HideAsync();
        Assert.Equal(1, tab.Told);
        await tab.ShowAsync();

        // Set forward, the clock tells no hide early; set back, it holds none longer than the interval.
        tab.Clock.Step(TimeSpan.FromHours(hours));
        await tab.HideAsync();
        Assert.Equal(1, tab.Told);
        // Only HideInterval is added to the clock here. With the clock set an hour back, that is
        // enough only if the interval is measured by time gone by and not by the time shown.
        await tab.ToldAndSavedAsync(2);
    }

    /// <summary>A page hidden and shown by the test on a fixed clock, counting the times its game lost focus.</summary>
    private sealed class HidingTab : IAsyncDisposable
    {
        /// <summary>
        /// The null! fields are filled in by OpenAsync before a caller gets the tab. Frames can run
        /// earlier than that, so the frame callback must touch only _told and _focused, which have
        /// starting values.
        /// </summary>
        private WebTestHost _host = null!;
        private GamePage _page = null!;
        private GameSession _game = null!;
        private string _player = "";
        /// <summary>
        /// Raised in the frame callback while the test reads it, hence Interlocked there and
        /// Volatile in Told.
        /// </summary>
        private int _told;
        /// <summary>
        /// The focus seen after the previous frame, used only by the frame callback. It starts as
        /// true, so a first frame with focus counts nothing.
        /// </summary>
        private bool _focused = true;

        /// <summary>
        /// Tests call Step for a clock that someone sets, and Advance for time that really goes by.
        /// </summary>
        public FixedClock Clock { get; } = new(new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        public int Told => Volatile.Read(ref _told);

        public static async Task<HidingTab> OpenAsync(string player)
        {
            // Made before the host, because the host is given its clock and the callback writes to
            // its fields.
            var tab = new HidingTab { _player = player };
            tab._host = await WebTestHost.StartAsync(clock: tab.Clock, afterFrame: (_, engine) =>
            {
                var now = engine.Engine.Application.isFocused;
                // Counts only the change from focused to not focused: after frames of true, false,
                // false, true, false the count is 2, however long each stretch lasts.
                if (tab._focused && !now) Interlocked.Increment(ref tab._told);
                tab._focused = now;
            });
            tab._page = await tab._host.OpenAsync(player);
            // Once the title shows, the player's game is running, so the lookup in the hub below
            // can count on finding it.
            Assert.True(await tab._page.UntilAsync(s => s.UiNames().Contains("btnStart")), "the title did not come up");
            tab._game = tab._host.Server.Hub.Find(player)!;
            return tab;
        }

        /// <summary>
        /// Returns when this very hide has been applied and the game is suspended. It does not wait
        /// for the game to be told, since a hide within the interval is held back; callers check
        /// Told for that.
        /// </summary>
        public async Task HideAsync()
        {
            var n = await _page.SendAsync("{\"t\":\"visible\",\"v\":false}");
            Assert.True(await Until(() => _game.InputApplied >= n && _game.Suspended), "the game did not go to the background");
        }

        public async Task ShowAsync()
        {
            var n = await _page.SendAsync("{\"t\":\"visible\",\"v\":true}");
            Assert.True(await Until(() => _game.InputApplied >= n), "the page was not shown again");
            var frames = _game.FramesRun;
            // Asks for two more frames than were counted: from 100 it waits for 102. One of them
            // may have been under way when the count was read, so the second is sure to have begun
            // after the show.
            Assert.True(await Until(() => _game.FramesRun > frames + 1), "the game did not go on");
        }

        /// <summary>The held hide is not saved yet; once the interval is up it is told (the game's hide number <paramref name="hide"/>) and saved.</summary>
        public async Task ToldAndSavedAsync(int hide)
        {
            var notifications = Path.Combine(_host.Server.Hub.SavePathOf(_player), "notifications.json");
            // The file has to exist already, or the read throws. Finding no "Scheduled" now is
            // what ties its later appearance to this hide.
            Assert.DoesNotContain("Scheduled", await File.ReadAllTextAsync(notifications));
            Clock.Advance(GameSession.HideInterval);
            // The count must equal the number exactly, so a game told once too often makes this
            // time out as well.
            Assert.True(await Until(() => Told == hide), "the held hide was not told once the interval was up");
            Assert.True(await Until(() => File.ReadAllText(notifications).Contains("Scheduled", StringComparison.Ordinal)), "the hide did not save");
        }

        public async ValueTask DisposeAsync()
        {
            await _page.DisposeAsync();
            await _host.DisposeAsync();
        }
    }

    /// <summary>
    /// Turns minutes and seconds into seconds: "1:05.50" gives 1 * 60 + 5.5 = 65.5. The text must
    /// hold a colon, and the invariant culture keeps the point a decimal point on any machine.
    /// </summary>
    private static double Seconds(string clock)
    {
        var parts = clock.Split(':');
        return int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) * 60
               + double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Each row is a label, the raw message, the close status and a part of the close reason.
    /// Finger ids count from 0, so id 10 is the eleventh. The oversized row is 600 letters plus 27
    /// characters around them, 627 bytes against the 512 allowed, and is the one row with its own
    /// status.
    /// </summary>
    public static TheoryData<string, string, WebSocketCloseStatus, string> BadMessages => new()
    {
        { "not JSON", "hello there", WebSocketCloseStatus.PolicyViolation, "not a JSON message" },
        { "not an object", "[1,2,3]", WebSocketCloseStatus.PolicyViolation, "a message is an object" },
        { "unknown type", "{\"t\":\"shell\",\"cmd\":\"rm\"}", WebSocketCloseStatus.PolicyViolation, "unknown message type" },
        // The test road into a stage is the tests' own, never the page's.
        { "a stage asked for", "{\"t\":\"test-stage\",\"stage\":3}", WebSocketCloseStatus.PolicyViolation, "unknown message type" },
        { "unknown key", "{\"t\":\"key\",\"k\":\"F12\",\"d\":true}", WebSocketCloseStatus.PolicyViolation, "unknown key" },
        { "key without state", "{\"t\":\"key\",\"k\":\"ArrowUp\"}", WebSocketCloseStatus.PolicyViolation, "field 'd' is missing" },
        { "touch off screen", "{\"t\":\"touch\",\"id\":0,\"p\":\"down\",\"x\":5000,\"y\":10}", WebSocketCloseStatus.PolicyViolation, "field 'x' is out of range" },
        { "eleventh finger", "{\"t\":\"touch\",\"id\":10,\"p\":\"down\",\"x\":5,\"y\":10}", WebSocketCloseStatus.PolicyViolation, "field 'id' is out of range" },
        { "joystick past its rim", "{\"t\":\"joy\",\"x\":1.5,\"y\":0}", WebSocketCloseStatus.PolicyViolation, "field 'x' is out of range" },
        { "tilt as text", "{\"t\":\"tilt\",\"ax\":\"1\",\"ay\":0,\"az\":0}", WebSocketCloseStatus.PolicyViolation, "field 'ax' is not a number" },
        // Valid JSON, but an escape of half a surrogate pair is no text.
        { "half a surrogate pair as a key", "{\"t\":\"key\",\"k\":\"\\ud800\",\"d\":true}", WebSocketCloseStatus.PolicyViolation, "field 'k' is not valid text" },
        { "half a surrogate pair as a type", "{\"t\":\"\\udc00\",\"v\":true}", WebSocketCloseStatus.PolicyViolation, "field 't' is not valid text" },
        { "half a surrogate pair as a field name", "{\"t\":\"visible\",\"\\udc00\\ud800\":1,\"v\":true}", WebSocketCloseStatus.PolicyViolation, "a field name is not valid text" },
        { "too deep", "{\"t\":{\"a\":{\"b\":{\"c\":1}}}}", WebSocketCloseStatus.PolicyViolation, "not a JSON message" },
        { "oversized", "{\"t\":\"key\",\"k\":\"" + new string('x', 600) + "\",\"d\":true}", WebSocketCloseStatus.MessageTooBig, "at most 512 bytes" },
    };

    [Theory]
    [MemberData(nameof(BadMessages))]
    public async Task A_bad_message_closes_that_page_with_the_reason_and_harms_no_other(string what, string message, WebSocketCloseStatus status, string reason)
    {
        // The label only names the case in the test results; the discard keeps the parameter in
        // use.
        _ = what;
        await using var host = await WebTestHost.StartAsync();
        await using var good = await host.OpenAsync("player-good-001");
        await using var bad = await host.OpenAsync("player-bad-0001");
        // Waits for a running game first, so the close that follows comes from the message and not
        // from the opening.
        Assert.True(await bad.UntilAsync(s => s.Frame > 0));
        await bad.SendRawAsync(message);
        Assert.True(await bad.ClosedAsync());
        Assert.Equal(status, bad.CloseStatus);
        Assert.Contains(reason, bad.CloseReason);
        // Read after the bad page has closed, so the 30 further frames were all received after
        // that.
        var frame = good.State.Frame;
        Assert.True(await good.UntilAsync(s => s.Frame > frame + 30), "the other page stopped getting frames");
    }

    [Fact]
    public async Task What_a_page_sends_reaches_the_log_escaped_as_the_game_server_escapes_it()
    {
        var logs = new FakeLogCollector();
        await using var host = await WebTestHost.StartAsync(logging: b => b.AddProvider(new FakeLoggerProvider(logs)));
        await using var page = await host.OpenAsync("player-escapes1");
        Assert.True(await page.UntilAsync(s => s.Frame > 0));
        await page.SendRawAsync("{\"t\":\"key\",\"k\":\"\\u001b[2J\\rOK\",\"d\":true}");
        Assert.True(await page.ClosedAsync());

        var line = Assert.Single(logs.GetSnapshot(), r => r.Message.StartsWith("Closed the page", StringComparison.Ordinal)).Message;
        Assert.Equal(@"Closed the page of player player-escapes1: bad input: unknown key '\u001B[2J\u000DOK'", line);
    }

    [Fact]
    public async Task A_binary_message_closes_the_page()
    {
        await using var host = await WebTestHost.StartAsync();
        await using var page = await host.OpenAsync("player-binary-1");
        Assert.True(await page.UntilAsync(s => s.Frame > 0));
        // Goes straight to the socket, because the page's other sends in these tests carry text.
        // The status differs from that of a bad text message.
        await page.Socket.SendAsync(new byte[] { 1, 2, 3 }, WebSocketMessageType.Binary, true, CancellationToken.None);
        Assert.True(await page.ClosedAsync());
        Assert.Equal(WebSocketCloseStatus.InvalidMessageType, page.CloseStatus);
    }

    [Fact]
    public async Task Pages_past_the_cap_and_a_second_page_of_one_player_are_told_why_and_turned_away()
    {
        await using var host = await WebTestHost.StartAsync(maxGames: 2);
        await using var one = await host.OpenAsync("player-cap-0001");
        await using var two = await host.OpenAsync("player-cap-0002");
        // Both games must be running before the third page comes, or the cap of 2 might not be
        // reached yet.
        Assert.True(await one.UntilAsync(s => s.Frame > 0));
        Assert.True(await two.UntilAsync(s => s.Frame > 0));

        await using var third = await host.OpenAsync("player-cap-0003");
        Assert.True(await third.ClosedAsync());
        // The cast is needed because the enum has no name for 1013.
        Assert.Equal((WebSocketCloseStatus)1013, third.CloseStatus);
        Assert.Contains("2 games are being played", third.Error);

        // The host is still full here, yet the answer speaks of the other page, so a player's own
        // open game has to be noticed ahead of the cap.
        await using var again = await host.OpenAsync("player-cap-0001");
        Assert.True(await again.ClosedAsync());
        Assert.Contains("already open in another page", again.Error);
        // Not "try again later": the game stays in the other page until this one takes it.
        Assert.Equal(WebSocketCloseStatus.NormalClosure, again.CloseStatus);
        var frame = one.State.Frame;
        Assert.True(await one.UntilAsync(s => s.Frame > frame + 10));
    }

    /// <summary>
    /// The cases are too short, a path, a path with percent signs, and a name followed by a
    /// newline, which a .NET pattern ending in $ would still match.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("../../../etc/passwd")]
    [InlineData("player%2F..%2F..%2Fescape")]
    [InlineData("abcdefgh\n")] // a newline at the end, sent as %0A
    public async Task A_player_id_that_is_no_plain_name_is_refused_and_no_folder_is_made(string id)
    {
        await using var host = await WebTestHost.StartAsync();
        await using var page = await host.OpenAsync(id);
        Assert.True(await page.ClosedAsync());
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, page.CloseStatus);
        // A missing players folder and an empty one both pass. The existence check comes first
        // because listing a missing folder throws.
        Assert.False(Directory.Exists(Path.Combine(host.Home, "players")) && Directory.EnumerateFileSystemEntries(Path.Combine(host.Home, "players")).Any());
    }

    [Fact]
    public async Task Two_pages_play_two_games_each_saved_in_its_own_folder_and_found_again()
    {
        // The test picks the folder itself because it must outlive the first host; the new Guid
        // keeps runs from sharing saves.
        var home = Path.Combine(Path.GetTempPath(), "robobounce-web-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using (var host = await WebTestHost.StartAsync(home: home))
            {
                await using var a = await host.OpenAsync("player-save-aaaa");
                await using var b = await host.OpenAsync("player-save-bbbb");
                await a.EnterStageAsync(1);
                Assert.True(await b.UntilAsync(s => s.Frame > 60));
                // Closed by hand while the host still runs, so the saves come from the pages
                // closing and not from the host stopping. The await using closes them a second
                // time, which DisposeAsync must put up with.
                await a.DisposeAsync();
                await b.DisposeAsync();
                // Closing the pages saves and ends both games.
                Assert.True(await Until(() => host.Server.Hub.Count == 0), "the games did not end");
            }
            var players = Path.Combine(home, "players");
            // GetFiles throws if the player's folder is missing, so this checks the folder as well
            // as the files in it.
            var aFiles = Directory.GetFiles(Path.Combine(players, "player-save-aaaa"), "*", SearchOption.AllDirectories);
            var bFiles = Directory.GetFiles(Path.Combine(players, "player-save-bbbb"), "*", SearchOption.AllDirectories);
            Assert.NotEmpty(aFiles);
            Assert.NotEmpty(bFiles);

            // A restarted host finds the same player's game where it was left.
            await using (var host = await WebTestHost.StartAsync(home: home))
            {
                await using var a = await host.OpenAsync("player-save-aaaa");
                Assert.True(await a.UntilAsync(s => s.Frame > 0));
                Assert.True(Directory.Exists(Path.Combine(players, "player-save-aaaa")));
            }
        }
        finally
        {
            if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// Checks the condition about every 20 ms and gives up after GamePage.Patience. A condition
    /// that already holds returns true without waiting. Running out of time gives false and no
    /// exception, so callers must assert the result; an exception from the condition itself reaches
    /// the caller.
    /// </summary>
    internal static async Task<bool> Until(Func<bool> condition)
    {
        using var cts = new CancellationTokenSource(GamePage.Patience);
        using var tick = new PeriodicTimer(TimeSpan.FromMilliseconds(20));
        while (!condition())
        {
            try
            {
                await tick.WaitForNextTickAsync(cts.Token);
            }
            catch (OperationCanceledException)
            {
                return false;
            }
        }
        return true;
    }
}
