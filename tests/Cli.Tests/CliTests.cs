/*
 * Pins down the command line's contract by calling CliProgram.ExecuteAsync with two string writers
 * and comparing text and exit codes. Runs that are accepted must return 0 and report on the output
 * writer; refused lines must return 2, write to the error writer and leave the output empty. The
 * expected messages are compared in full, so a change of wording, limits or default run length in
 * the host has to be repeated in the test data here. Each test makes its own writers and shares no
 * state with the others.
 */
using Cli;

namespace Cli.Tests;

public class CliTests
{
    /// <summary>
    /// A run is made of whole frames, so its length is rounded up to the next one: 0.03 seconds at
    /// 0.02 per frame takes 2 frames and reports 0.04 simulated seconds. The other rows divide
    /// evenly, 1 / 0.02 = 50 and 1 / 0.05 = 20.
    /// </summary>
    [Theory]
    [InlineData("1", "0.02", "ran 50 frames, 1.00 simulated seconds")]
    [InlineData("1", "0.05", "ran 20 frames, 1.00 simulated seconds")]
    [InlineData("0.03", "0.02", "ran 2 frames, 0.04 simulated seconds")]
    public async Task Run_boots_the_first_scene_and_reports_the_frames_it_ran(string seconds, string step, string ran)
    {
        var output = new StringWriter();
        var code = await CliProgram.ExecuteAsync(["run", "--seconds", seconds, "--frame-step", step, "--bench"], output, new StringWriter());
        var text = output.ToString();
        Assert.Equal(0, code);
        Assert.Contains("scene: Entry", text);
        // The added line break pins the end of the line, so extra text after the seconds fails the
        // test; carriage returns are removed to make that work with either kind of line ending.
        Assert.Contains(ran + "\n", text.Replace("\r", ""));
        Assert.Contains("frames per wall second", text);
    }

    /// <summary>
    /// The clock limits are worked out from the last second the calendar holds,
    /// 9999-12-31T23:59:59. Thirty days of planning bring it to 9999-12-01T23:59:59, and the
    /// default run of 10 simulated seconds to 23:59:49, so 23:59:50 is refused. The endless run
    /// with --minutes 2 is allowed 240 simulated seconds, which moves its limit to 23:55:59. Two
    /// rows show less obvious parsing: --take-continues counts as a second --continue, and
    /// --stage=3 without a command is answered as an option that belongs to play.
    /// </summary>
    [Theory]
    [InlineData("run --seconds zero", "option '--seconds' needs a positive number, not 'zero'")]
    [InlineData("run --seconds -1", "option '--seconds' needs a positive number, not '-1'")]
    [InlineData("run --nope 1", "unknown option '--nope'")]
    [InlineData("walk", "unknown command 'walk'")]
    [InlineData("run --seconds", "option '--seconds' needs a value")]
    [InlineData("play --stage", "option '--stage' needs a value")]
    [InlineData("run --seed 1.5", "option '--seed' needs a whole number, not '1.5'")]
    [InlineData("run --seed 1 --seed 2", "option '--seed' is given more than once")]
    [InlineData("play --stage 1 --autopilot --autopilot", "option '--autopilot' is given more than once")]
    [InlineData("play --stage 1 --continue --take-continues", "option '--continue' is given more than once")]
    [InlineData("run --offline --quiet-log --offline", "option '--offline' is given more than once")]
    [InlineData("run --offline now", "unexpected value 'now'")]
    [InlineData("run --autopilot", "option '--autopilot' belongs to 'play'")]
    [InlineData("--stage=3", "option '--stage' belongs to 'play'")]
    [InlineData("play --stage 0", "option '--stage' needs a stage from 1 to 90, not '0'")]
    [InlineData("play --stage 91", "option '--stage' needs a stage from 1 to 90, not '91'")]
    [InlineData("play --stage two", "option '--stage' needs a stage from 1 to 90, not 'two'")]
    [InlineData("play --stage 1 --keys 2:Up", "key entry '2:Up' must end in + (press) or - (release)")]
    [InlineData("play --stage 1 --keys 1:Jump+", "key entry '1:Jump+' names an unknown key 'Jump' (Up, Down, Left, Right, W, A, S, D, Escape)")]
    [InlineData("play --endless --progress -2", "option '--progress' needs a number of seconds, not '-2'")]
    [InlineData("run --online-at 1", "option '--online-at' needs '--offline'")]
    [InlineData("play", "play needs either '--stage N' or '--endless'")]
    [InlineData("run --server ftp://127.0.0.1:5080", "option '--server' needs a server address such as http://127.0.0.1:5080, not 'ftp://127.0.0.1:5080'")]
    [InlineData("run --server http://example.com", "option '--server' takes plain http only to this machine (127.0.0.1 or localhost), not 'http://example.com'")]
    [InlineData("run --server", "option '--server' needs a value")]
    [InlineData("run --ads maybe", "option '--ads' needs fill, nofill, error or hang, not 'maybe'")]
    [InlineData("play --stage 1 --sign-in yes", "option '--sign-in' needs ok, fail or never, not 'yes'")]
    [InlineData("run --take-continues", "option '--take-continues' belongs to 'play'")]
    [InlineData("run --continue", "option '--continue' belongs to 'play'")]
    [InlineData("run --unlock-all", "option '--unlock-all' belongs to 'play'")]
    [InlineData("run --server http://127.0.0.1:5080 --with-server", "give '--server URL' or '--with-server', not both")]
    [InlineData("run --frame-step 1e-30", "option '--frame-step' needs simulated seconds per frame from 0.001 to 0.1, not '1e-30'")]
    [InlineData("run --frame-step 100", "option '--frame-step' needs simulated seconds per frame from 0.001 to 0.1, not '100'")]
    [InlineData("run --frame-step NaN", "option '--frame-step' needs simulated seconds per frame from 0.001 to 0.1, not 'NaN'")]
    [InlineData("run --quiet-log --verbose", "give '--quiet-log' or '--verbose', not both")]
    [InlineData("run --clock 18:30", "option '--clock' needs a local time as yyyy-MM-ddTHH:mm or yyyy-MM-ddTHH:mm:ss, not '18:30'")]
    [InlineData("run --clock 2026-02-30T12:00", "option '--clock' needs a local time as yyyy-MM-ddTHH:mm or yyyy-MM-ddTHH:mm:ss, not '2026-02-30T12:00'")]
    [InlineData("run --clock 9999-12-31T23:59", "option '--clock' needs a time from 0001-01-02T00:00 to 9999-12-01T23:59:49 for this run (the clock runs on through its 10 simulated seconds, and the game plans 30 days ahead), not '9999-12-31T23:59'")]
    [InlineData("run --clock 9999-12-01T23:59:50", "option '--clock' needs a time from 0001-01-02T00:00 to 9999-12-01T23:59:49 for this run (the clock runs on through its 10 simulated seconds, and the game plans 30 days ahead), not '9999-12-01T23:59:50'")]
    [InlineData("play --endless --minutes 2 --clock 9999-12-01T23:56", "option '--clock' needs a time from 0001-01-02T00:00 to 9999-12-01T23:55:59 for this run (the clock runs on through its 240 simulated seconds, and the game plans 30 days ahead), not '9999-12-01T23:56'")]
    [InlineData("run --clock 0001-01-01T23:59", "option '--clock' needs a time from 0001-01-02T00:00 to 9999-12-01T23:59:49 for this run (the clock runs on through its 10 simulated seconds, and the game plans 30 days ahead), not '0001-01-01T23:59'")]
    public async Task Bad_command_lines_are_refused_with_one_clear_line_and_a_hint(string line, string message)
    {
        var output = new StringWriter();
        var err = new StringWriter();
        // Arguments are cut at single spaces without any quoting, so a row cannot hold a value
        // that contains a space.
        var code = await CliProgram.ExecuteAsync(line.Split(' '), output, err);
        Assert.Equal(2, code);
        // Compares the whole error text, which allows exactly two lines. TrimEnd removes the
        // closing line break, which would otherwise add an empty third item.
        Assert.Equal(["robobounce: " + message, "Try 'robobounce --help'."], err.ToString().TrimEnd().Split(Environment.NewLine));
        // A refused line must be caught before the run prints anything.
        Assert.Equal("", output.ToString());
    }

    // The last of the daily notifications is the furthest the game plans ahead.
    [Theory]
    [InlineData("9999-12-01T23:59:49", "9999-12-30 18:00")]
    [InlineData("0001-01-02T00:00", "0001-01-31 18:00")]
    public async Task A_clock_at_either_end_of_what_it_takes_runs_and_plans_ahead_without_an_error(string clock, string last)
    {
        // Notification #30 falls 29 days after the starting day: 1 December gives 30 December, and
        // 2 January gives 31 January. The numbering does not shift when the clock starts after
        // 18:00, as the first row does.
        var output = new StringWriter();
        // No --seconds is given, so the default 10 simulated seconds apply; from 23:59:49 the run
        // ends at 23:59:59, still on the same day.
        Assert.Equal(0, await CliProgram.ExecuteAsync(["run", "--clock", clock], output, new StringWriter()));
        var text = output.ToString();
        Assert.Matches($"to #30 '[^']+' at {last}", text);
        Assert.DoesNotContain("error:", text);
    }

    [Fact]
    public async Task Help_lists_every_option_in_one_column_and_the_exit_codes()
    {
        var output = new StringWriter();
        Assert.Equal(0, await CliProgram.ExecuteAsync(new[] { "--help" }, output, new StringWriter()));
        var lines = output.ToString().Replace("\r", "").Split('\n');
        // Each entry is the option with its value name exactly as help prints it. A new option has
        // to be added here by hand, since nothing compares this list with the parser.
        string[] options =
        [
            "--seconds S", "--frame-step F", "--seed N", "--save DIR", "--data DIR", "--clock TIME", "--quiet-log", "--verbose", "--offline",
            "--online-at S", "--bench", "--server URL", "--with-server", "--ads PROFILE", "--sign-in PROFILE",
            "--stage N", "--endless", "--minutes M", "--autopilot", "--keys SCRIPT", "--progress S", "--continue", "--unlock-all",
        ];
        // Assert.Single demands exactly one row per option, and the trailing space keeps an entry
        // from matching a longer name. The check after it measures indent, option, value name and
        // padding together, so one distinct length means one shared text column.
        var rows = options.Select(o => Assert.Single(lines, l => l.StartsWith("  " + o + " ", StringComparison.Ordinal))).ToArray();
        // Every row's text starts in the same column.
        Assert.Single(rows.Select(r => System.Text.RegularExpressions.Regex.Match(r, "^  --[a-z-]+( [A-Z]+)? +").Length).Distinct());
        // This second name for --continue has no row of its own in the list above, so it may stand
        // anywhere in the help text.
        Assert.Contains(lines, l => l.Contains("--take-continues", StringComparison.Ordinal));
        // Exit code rows are recognised by two spaces on both sides of the digit, which keeps
        // numbers inside other help text from counting.
        foreach (var code in new[] { "0", "1", "2", "3", "4" })
            Assert.Contains(lines, l => l.StartsWith("  " + code + "  ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The "never" row matters most: an answer that does not come must neither hold up the run nor
    /// change its exit code.
    /// </summary>
    [Theory]
    [InlineData("ok", "sign-in: Succeed")]
    [InlineData("fail", "sign-in: Fail")]
    [InlineData("never", "sign-in: NeverAnswer")]
    public async Task The_title_signs_in_after_the_services_start_and_takes_any_answer(string profile, string line)
    {
        var output = new StringWriter();
        var code = await CliProgram.ExecuteAsync(["run", "--seconds", "2", "--sign-in", profile], output, new StringWriter());
        var text = output.ToString();
        Assert.Equal(0, code);
        Assert.Contains("platform services: started", text);
        Assert.Contains("[game services] " + line, text);
        // Shows that the run got as far as its normal quit with this sign-in answer.
        Assert.Contains("app: quit", text);
    }
}
