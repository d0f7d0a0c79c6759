/*
 * Runs the web host's entry point inside the test process and checks what it prints, the code it
 * returns and how it treats its home folder. Command lines that end by themselves go through the
 * RunAsync helper, which collects both outputs whole. Those that serve are started without
 * awaiting them, read line by line through Lines, and then stopped by cancelling their token,
 * after which the exit code is awaited. Each test case has a home folder of its own, removed when
 * the case ends, so the folder locks of different cases do not collide.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Threading.Channels;
using Engine;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Testing;

namespace Web.Tests;

/// <summary>The host's command line as a person meets it: its refusals, its help, its first line and its exit codes.</summary>
public sealed class WebHostProgramTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this folder is not shared
    /// between the rows of a theory.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("web-program-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>{0} in an argument or the sentence is a folder of the test's own, which holds a file "file".</summary>
    [Theory]
    [InlineData(new[] { "--urls", "https://127.0.0.1:5092" }, "option '--urls' needs an http address such as http://127.0.0.1:5000, not 'https://127.0.0.1:5092' (https is served with --lan)")]
    [InlineData(new[] { "--urls", "http://example.com:5094" }, "option '--urls' takes a loopback address (127.0.0.1, [::1], localhost), an IP address of this machine, or *, 0.0.0.0 or [::] for every interface, not the host name 'example.com'")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:0;http://game.test:0" }, "option '--urls' takes a loopback address (127.0.0.1, [::1], localhost), an IP address of this machine, or *, 0.0.0.0 or [::] for every interface, not the host name 'game.test'")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:80a" }, "option '--urls' needs a port from 0 to 65535, not 'http://127.0.0.1:80a'")]
    [InlineData(new[] { "--lan", "--urls", "http://0.0.0.0:6000" }, "option '--urls' needs an https address such as https://0.0.0.0:5443, not 'http://0.0.0.0:6000'")]
    [InlineData(new[] { "--lan", "--urls", "https://phone.test:6000" }, "option '--urls' takes a loopback address (127.0.0.1, [::1], localhost), an IP address of this machine, or *, 0.0.0.0 or [::] for every interface, not the host name 'phone.test'")]
    [InlineData(new[] { "--max-games", "1", "--max-games", "2" }, "option '--max-games' is given more than once")]
    [InlineData(new[] { "--home", "{0}", "--home", "{0}" }, "option '--home' is given more than once")]
    [InlineData(new[] { "--no-server", "--no-server" }, "option '--no-server' is given more than once")]
    [InlineData(new[] { "--lan", "--lan" }, "option '--lan' is given more than once")]
    [InlineData(new[] { "--engine-log", "--home", "{0}", "--engine-log" }, "option '--engine-log' is given more than once")]
    [InlineData(new[] { "--max-games", "0" }, "option '--max-games' needs a number from 1 to 10000, not '0'")]
    [InlineData(new[] { "--max-games" }, "option '--max-games' needs a value")]
    [InlineData(new[] { "--max-players", "1e3" }, "option '--max-players' needs a number from 1 to 1000000, not '1e3'")]
    [InlineData(new[] { "--port", "5000" }, "unknown option '--port'")]
    [InlineData(new[] { "serve" }, "unexpected value 'serve'")]
    [InlineData(new[] { "--home", "" }, "option '--home' needs a folder name")]
    [InlineData(new[] { "--home", "{0}/file" }, "option '--home' needs a folder, but '{0}/file' is a file")]
    [InlineData(new[] { "--home", "{0}/file/below" }, "option '--home' cannot use the folder '{0}/file/below': part of the path is missing or is not a folder")]
    [InlineData(new[] { "--home", "/proc/robobounce-web" }, "option '--home' cannot use the folder '/proc/robobounce-web': the system makes no folder there")]
    [InlineData(new[] { "--home", "{0}/locked" }, "option '--home' cannot use the folder '{0}/locked': '{0}/locked/robobounce.lock' is a folder, not a file")]
    [InlineData(new[] { "--home", "{0}", "--data", "{0}/missing" }, "option '--data' needs an existing folder, not '{0}/missing'")]
    [InlineData(new[] { "--home", "{0}", "--data", "{0}" }, "option '--data': '{0}' holds no game data (it needs Resources/TableData and StreamingAssets)")]
    public async Task A_command_line_or_a_home_folder_it_cannot_use_is_refused_with_one_sentence_and_code_2(string[] args, string sentence)
    {
        await File.WriteAllTextAsync(Path.Combine(_dir, "file"), "");
        // A folder is put where the lock file belongs, so the row with "{0}/locked" finds a home
        // folder that exists but cannot be locked.
        Directory.CreateDirectory(Path.Combine(_dir, "locked", FolderLock.FileName));
        var (code, output, errors) = await RunAsync(args.Select(a => Fill(a)).ToArray());

        Assert.Equal(2, code);
        // Comparing the whole list also proves that nothing else was printed: one sentence, then
        // the hint, and no stack trace.
        Assert.Equal(["robobounce-web: " + Fill(sentence), "Try 'robobounce-web --help'."], errors.TrimEnd().Split(Environment.NewLine));
        Assert.Equal("", output);
    }

    [Fact]
    public async Task A_home_folder_another_process_holds_is_refused_in_the_words_of_every_host_with_code_2()
    {
        // The test itself holds the lock, which is why the message below is expected to carry this
        // process's own id.
        using var held = FolderLock.Acquire(_dir);
        var (code, output, errors) = await RunAsync("--home", _dir, "--no-server");

        Assert.Equal(2, code);
        Assert.Equal($"robobounce-web: the home folder '{_dir}' is in use by another process ({Environment.ProcessId}); wait for it to end or give another folder", errors.TrimEnd());
        Assert.Equal("", output);
    }

    [Fact]
    public async Task Help_lists_every_option_in_one_column_and_the_exit_codes()
    {
        var (code, output, _) = await RunAsync("--help");

        Assert.Equal(0, code);
        // Carriage returns are removed first, so the lines split alike whichever line ending the
        // platform writes.
        var lines = output.Replace("\r", "").Split('\n');
        string[] options =
        [
            "--urls URL", "--lan", "--max-games N", "--max-players N", "--home DIR", "--data DIR", "--server-data DIR", "--server URL", "--no-server",
            "--engine-log", "--help",
        ];
        // Assert.Single both demands exactly one row per option and returns it. The space after
        // the option keeps a longer name or argument from matching.
        var rows = options.Select(o => Assert.Single(lines, l => l.StartsWith("  " + o + " ", StringComparison.Ordinal))).ToArray();
        // The pattern takes in the name, an optional argument in capitals and the padding, so its
        // length is the column where the description starts. One distinct length means that all
        // rows line up; a row that does not match would count as length 0 and break that.
        Assert.Single(rows.Select(r => Regex.Match(r, "^  --[a-z-]+( [A-Z]+)? +").Length).Distinct());
        foreach (var exit in new[] { "0", "1", "2", "4" })
            Assert.Contains(lines, l => l.StartsWith("  " + exit + "  ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("http://127.0.0.1:0", @"^RoboBounce is served at http://127\.0\.0\.1:\d+$")]
    [InlineData("http://localhost:0", @"^RoboBounce is served at http://127\.0\.0\.1:\d+$")]
    [InlineData("http://0.0.0.0:0", @"^RoboBounce is served on every network interface, reachable from the network( at http://[\d.]+:\d+(, http://[\d.]+:\d+)*| \(this machine has no network address at the moment\)), and on this machine at http://127\.0\.0\.1:\d+$")]
    public async Task The_first_line_says_where_it_listens_and_a_stop_ends_it_with_code_0(string url, string firstLine)
    {
        var output = new Lines();
        using var stop = new CancellationTokenSource();
        // Not awaited here, because the task runs until the token is cancelled; the test reads the
        // output meanwhile.
        var run = WebHostProgram.RunAsync(["--urls", url, "--home", _dir, "--no-server"], output, TextWriter.Null, stop.Token, logging: _ => { });

        Assert.Matches(firstLine, await output.NextAsync());
        await stop.CancelAsync();
        // The wait is bounded, so a host that ignores the stop fails the test instead of hanging
        // it.
        Assert.Equal(0, await run.WaitAsync(GamePage.Patience));
    }

    [Fact]
    public async Task A_stop_before_it_serves_ends_it_with_code_0_and_lets_the_home_folder_go()
    {
        var errors = new StringWriter();
        using var stop = new CancellationTokenSource();
        // Cancelled before the run starts, so the host meets the stop during its start-up and must
        // still return 0.
        await stop.CancelAsync();
        Assert.Equal(0, await WebHostProgram.RunAsync(["--urls", "http://127.0.0.1:0", "--home", _dir], new Lines(), errors, stop.Token, logging: _ => { }).WaitAsync(GamePage.Patience));
        Assert.Equal("robobounce-web: stopped before it served", errors.ToString().Trim());
        // Taking the lock is the check itself, so the block is empty: it can be had only if the
        // finished run released it.
        using (FolderLock.Acquire(_dir))
        {
        }
    }

    [Fact]
    public async Task The_game_server_it_starts_is_named_with_its_data_folder_and_report_store()
    {
        var output = new Lines();
        using var stop = new CancellationTokenSource();
        var run = WebHostProgram.RunAsync(["--urls", "http://127.0.0.1:0", "--home", _dir], output, TextWriter.Null, stop.Token, logging: _ => { });

        // The order matters: the address line comes first, and the game server's line is read
        // after it.
        Assert.StartsWith("RoboBounce is served at ", await output.NextAsync(), StringComparison.Ordinal);
        // The path goes into a regular expression, so its dots and backslashes must be escaped to
        // be matched literally.
        var data = Regex.Escape(Path.Combine(AppContext.BaseDirectory, "GameServerData"));
        Assert.Matches($@"^Game server: http://127\.0\.0\.1:\d+ \(started for these games; data: {data}, match reports: {data}/match-reports\.db\)$", await output.NextAsync());
        await stop.CancelAsync();
        Assert.Equal(0, await run.WaitAsync(GamePage.Patience));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_engine_log_of_every_game_is_printed_with_engine_log_and_only_then(bool engineLog)
    {
        var logs = new FakeLogCollector();
        var output = new Lines();
        using var stop = new CancellationTokenSource();
        string[] args = ["--urls", "http://127.0.0.1:0", "--home", _dir, "--no-server", .. engineLog ? new[] { "--engine-log" } : []];
        // The collector is attached as a log provider, so the test sees what the host logs without
        // reading the console.
        var run = WebHostProgram.RunAsync(args, output, TextWriter.Null, stop.Token, logging: b => b.AddProvider(new FakeLoggerProvider(logs)));
        // What follows the fixed prefix is the address with the port the system picked, which the
        // page needs to connect.
        var url = (await output.NextAsync())["RoboBounce is served at ".Length..];
        // Waiting until the title's start button shows gives the engine time to log its first
        // lines. Without that, the case that expects none would pass merely because nothing had
        // run yet.
        await using (var page = await GamePage.OpenAsync(new Uri(url.Replace("http://", "ws://", StringComparison.Ordinal) + "/ws?player=player-engine-log")))
            Assert.True(await page.UntilAsync(s => s.UiNames().Contains("btnStart")), "the title did not come up");
        await stop.CancelAsync();
        Assert.Equal(0, await run.WaitAsync(GamePage.Patience));

        // The game's own lines, marked with its player: the title's first show among them.
        var engine = logs.GetSnapshot().Where(r => r.Message.StartsWith("[player-e] ", StringComparison.Ordinal)).Select(r => r.Message).ToArray();
        // The marker is the beginning of the player id in the socket address above,
        // "player-engine-log", so changing that id means changing these strings too.
        if (engineLog) Assert.Contains(engine, l => l.StartsWith("[player-e] [Title_Ui] first show", StringComparison.Ordinal));
        else Assert.Empty(engine);
    }

    [Fact]
    public async Task An_address_that_is_not_this_machine_s_is_said_plainly_with_code_1()
    {
        // An address of the documentation range, no machine's.
        var (code, output, errors) = await RunAsync("--urls", "http://203.0.113.77:5094", "--home", _dir, "--no-server");

        // The address is well formed, so it passes the parser and fails only when the host tries
        // to listen: code 1, where a refused command line gives 2.
        Assert.Equal(1, code);
        Assert.Equal("robobounce-web: cannot listen on http://203.0.113.77:5094: it is not an address of this machine", errors.TrimEnd());
        Assert.Equal("", output);
    }

    [Fact]
    public void A_server_made_in_process_keeps_the_same_address_rule()
    {
        // Create is called directly, without the program around it, so the refusal arrives as an
        // exception instead of a printed sentence and an exit code.
        var e = Assert.Throws<ArgumentException>(() => WebServer.Create(new WebHostOptions { Urls = "http://example.com:0", HomePath = _dir }, _ => { }));
        Assert.Contains("not the host name 'example.com'", e.Message);
    }

    /// <summary>
    /// Text without {0} comes back unchanged, but a literal brace in a row would have to be
    /// doubled, since the text is a format string.
    /// </summary>
    private string Fill(string text) => string.Format(CultureInfo.InvariantCulture, text, _dir);

    /// <summary>
    /// Suits only command lines that end by themselves, as the token passed can never be cancelled.
    /// The outputs are read after the run has returned, so they are complete.
    /// </summary>
    private static async Task<(int Code, string Out, string Err)> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // Bounded: a line it should refuse and takes would have it serve until stopped.
        var code = await WebHostProgram.RunAsync(args, output, errors, CancellationToken.None, logging: _ => { }).WaitAsync(GamePage.Patience);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>What the host prints, line by line as it comes.</summary>
    private sealed class Lines : TextWriter
    {
        /// <summary>
        /// The host writes while the test reads, perhaps on different threads. The channel has no
        /// bound, so printing never waits for the reader, and lines not yet read are kept in order.
        /// </summary>
        private readonly Channel<string> _lines = Channel.CreateUnbounded<string>();

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// Only whole lines are captured: text sent through Write alone is dropped by the base
        /// class. A null counts as an empty line.
        /// </summary>
        public override void WriteLine(string? value) => _lines.Writer.TryWrite(value ?? "");

        /// <summary>
        /// Each call consumes one line, so calls must follow the order of printing. If no line
        /// comes in time it throws, which fails the test.
        /// </summary>
        public async Task<string> NextAsync() => await _lines.Reader.ReadAsync().AsTask().WaitAsync(GamePage.Patience);
    }
}
