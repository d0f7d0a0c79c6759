/*
 * Drives the host's play command inside the test process and judges it by its exit code, its
 * printed lines and the files it leaves in a save folder. PlayAsync puts "play" before the given
 * options and returns the code with both outputs, leaving the verdict to the test, since good
 * runs, lost stages and refused options are all covered. The codes met here are 0 for a cleared
 * stage or an endless run that reached its minutes, 1 for a stage that was not cleared and 2 for
 * options that are refused. Runs that need saved files get a temporary folder of their own.
 */
using Cli;

namespace Cli.Tests;

/// <summary>The host's play command.</summary>
public sealed class CliPlayTests
{
    /// <summary>
    /// Unlike a helper that insists on success, this hands the code back, because several tests
    /// expect 1 or 2. Output and errors go to separate writers so that a test can require one of
    /// them to be empty.
    /// </summary>
    private static async Task<(int Code, string Out, string Err)> PlayAsync(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = await CliProgram.ExecuteAsync(["play", .. args], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public async Task The_autopilot_plays_a_stage_to_its_clear_printing_the_run_and_with_bench_its_figures()
    {
        var (code, text, _) = await PlayAsync("--stage", "2", "--unlock-all", "--autopilot", "--bench", "--quiet-log", "--progress", "2");
        Assert.Equal(0, code);
        Assert.Contains("scene: InGame", text);
        Assert.Contains("start: stage 2", text);
        Assert.Contains("tutorial: closed with the back key", text);
        Assert.Contains("status: Play", text);
        Assert.Contains("status: Success", text);
        // With progress asked for at a spacing of 2, a line must stand at exactly 2.0 s of play,
        // and the robot must still have its 4 lives there.
        Assert.Matches(@"play 2\.0s  time \d+\.\d\d  lives 4  line [\d.]+  combo \d+  score \d+", text);
        Assert.Contains("result: total", text);
        Assert.Contains("outcome: stage 2: Cleared", text);
        // The outcome names both scores: the in-game one and the result's total, as the result line gave it.
        var total = System.Text.RegularExpressions.Regex.Match(text, @"result: total (\d+),").Groups[1].Value;
        // The captured digits become part of this pattern, so the check fails if the two lines
        // disagree. Had the result line not matched, the capture would be empty and the pattern
        // would find no number after "result total", so it would fail as well.
        Assert.Matches(@"outcome: stage 2: .* play score \d+, result total " + total + ", best combo", text);
        Assert.Contains("simulated seconds per wall second", text);
        Assert.Matches(@"bench: \d+ physics steps, [\d.]+ bytes allocated per frame during play \(\d+ frames\)", text);
        Assert.Contains("MiB at peak", text);
        // The title is printed at the start too, so the last occurrence is needed: it shows that
        // the run went back to the title after the success.
        Assert.True(text.IndexOf("status: Success", StringComparison.Ordinal) < text.LastIndexOf("scene: Title", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("2026-03-10T12:00", 1)]
    // Past the day's 18:00, its notification is gone.
    [InlineData("2026-03-10T18:30", 2)]
    public async Task A_played_stage_leaves_its_analytics_its_scores_and_the_daily_notifications_in_the_save_folder(string clock, int firstId)
    {
        // A folder per run keeps the two theory rows from reading each other's files. The finally
        // block below removes it even when an assertion throws.
        var save = Directory.CreateTempSubdirectory("robobounce-cli-save-").FullName;
        try
        {
            var (code, text, _) = await PlayAsync("--stage", "1", "--autopilot", "--quiet-log", "--progress", "0", "--save", save, "--clock", clock);
            Assert.Equal(0, code);
            Assert.True(text.IndexOf("app: focus lost", StringComparison.Ordinal) < text.IndexOf("app: quit", StringComparison.Ordinal));

            var events = File.ReadAllLines(Path.Combine(save, "analytics.jsonl"))
                .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToArray();
            // The driver starts the stage as soon as the title is up, so the start can come before the launch event.
            Assert.Equal(["App_Launch", "Play_Clear", "Play_Start"], events.Order());
            // Sorting above hides the order of the events, so this line brings back the one part
            // that is fixed: the clear is written last.
            Assert.Equal("Play_Clear", events[^1]);
            // The search covers the whole text and ignores case, so a property name or a value
            // holding these three letters fails it.
            Assert.DoesNotContain("key", File.ReadAllText(Path.Combine(save, "analytics.jsonl")), StringComparison.OrdinalIgnoreCase);

            using var scores = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(save, "game-services.json")));
            var posted = scores.RootElement.GetProperty("Scores").EnumerateArray().Select(s => s.GetProperty("Score").GetInt64()).ToArray();
            Assert.Equal(3, posted.Length);
            // The first two posted scores have fixed values for this run. The third is not fixed
            // here but must equal the total in the printed result line, which ties the saved file
            // to what the player was shown.
            Assert.Equal([1L, 3L], posted[..2]);
            Assert.Contains($"result: total {posted[2]},", text);

            // Thirty days at 18:00 from the day of the run, the first day's only before six.
            using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(save, "notifications.json")));
            var notes = file.RootElement.EnumerateArray()
                .Select(n => (Id: n.GetProperty("Id").GetInt32(), At: DateTime.Parse(n.GetProperty("FireTime").GetString()!, System.Globalization.CultureInfo.InvariantCulture), Status: n.GetProperty("Status").GetString()))
                .ToArray();
            var first = new DateTime(2026, 3, 10, 18, 0, 0);
            // The second argument of Range is a count: from id 1 it is 30, giving 1 to 30, and
            // from id 2 it is 29, giving 2 to 30. Both rows therefore end at id 30.
            Assert.Equal(Enumerable.Range(firstId, 31 - firstId), notes.Select(n => n.Id));
            // The id sets the day even when the first notification is left out: id 1 falls on 10
            // March, id 2 on 11 March and id 30, 29 days after the first, on 8 April.
            Assert.All(notes, n => Assert.Equal((first.AddDays(n.Id - 1), "Scheduled"), (n.At, n.Status)));
            // The night window (22:00 to 10:00) holds none of them.
            Assert.All(notes, n => Assert.InRange(n.At.Hour, 10, 21));
        }
        finally
        {
            Directory.Delete(save, recursive: true);
        }
    }

    [Fact]
    public async Task Scripted_keys_steer_and_a_run_that_ends_in_a_fail_exits_with_1()
    {
        // Left off the start area: four falls, the offer declined, the run fails.
        var (code, text, _) = await PlayAsync("--stage", "1", "--keys", "0:Left+", "--quiet-log", "--progress", "0");
        // A stage played and lost gives 1, apart from the 2 of refused options, so a caller can
        // tell a lost run from a command that never started.
        Assert.Equal(1, code);
        Assert.Contains("lives: 3", text);
        Assert.Contains("lives: 0", text);
        Assert.Contains("continue offer (no life left): declined", text);
        Assert.Contains("status: Fail", text);
        Assert.Contains("outcome: stage 1: Failed", text);
        // A progress value of 0 turns the periodic lines off, so not even the first second of play
        // is reported.
        Assert.DoesNotContain("play 1.0s", text);
    }

    [Fact]
    public async Task The_endless_mode_runs_for_its_minutes()
    {
        var (code, text, _) = await PlayAsync("--endless", "--minutes", "0.5", "--autopilot", "--quiet-log", "--progress", "10");
        Assert.Equal(0, code);
        Assert.Contains("start: endless mode", text);
        Assert.Contains("map joined: ROUND", text);
        Assert.Contains("goal line: +", text);
        // Half a minute is 30.0 s of play. The outcome is Stopped because the endless mode has no
        // clear to reach, and the code is still 0.
        Assert.Contains("outcome: endless run: Stopped, 30.0 s of play", text);
    }

    [Theory]
    [InlineData("--stage", "0")]
    [InlineData("--stage", "91")]
    [InlineData("--keys", "2:Up")]
    [InlineData("--keys", "x:Up+")]
    [InlineData("--keys", "1:Jump+")]
    [InlineData("--minutes", "2")]
    public async Task Bad_play_options_are_refused_with_a_hint(params string[] args)
    {
        // The bad option follows a valid stage, so a missing stage cannot be the cause of the
        // refusal. The rows with "--stage" give that option a second time.
        var (code, _, err) = await PlayAsync(["--stage", "1", .. args]);
        Assert.Equal(2, code);
        Assert.Contains("--help", err);
    }

    [Fact]
    public async Task Play_needs_a_stage_or_the_endless_mode_and_run_takes_no_play_options()
    {
        // Refused in turn: neither a stage nor the endless mode, both at once, two sources of keys
        // at once, and a play option given to the run command.
        Assert.Equal(2, (await PlayAsync()).Code);
        Assert.Equal(2, (await PlayAsync("--stage", "3", "--endless")).Code);
        Assert.Equal(2, (await PlayAsync("--stage", "3", "--autopilot", "--keys", "1:Up+")).Code);
        Assert.Equal(2, await CliProgram.ExecuteAsync(["run", "--autopilot"], new StringWriter(), new StringWriter()));
    }

    [Theory]
    [InlineData("fill", "[ads] Rewarded 'aos-rewarded-video': RewardEarned", "continue: the video played to its reward; the run goes on")]
    [InlineData("nofill", "[ads] Rewarded 'aos-rewarded-video': FailedToLoad(1)", "continue: no ad filled; the run goes on")]
    [InlineData("error", "[ads] Rewarded 'aos-rewarded-video': FailedToLoad(3)", "continue: the ad failed to load or did not answer in time; the run goes on")]
    [InlineData("hang", "[ads] Load(Rewarded, aos-rewarded-video) -> NoAnswer", "continue: the ad failed to load or did not answer in time; the run goes on")]
    public async Task The_ads_profile_reaches_the_ad_stack_and_a_taken_continue_says_what_the_video_did(string profile, string sdkLine, string continued)
    {
        var (code, text, err) = await PlayAsync("--stage", "1", "--take-continues", "--ads", profile);
        Assert.Equal(1, code); // no pilot: the stage is not cleared
        Assert.Equal("", err);
        Assert.Contains("continue offer (time over): taken, a rewarded video asked for", text);
        Assert.Contains(sdkLine, text);
        // Exactly one line may report the continue, and its ending must fit the ads profile. The
        // offer line above is not counted, since it has "continue offer" and not "continue: ".
        Assert.Single(text.Split('\n'), l => l.Contains("continue: ", StringComparison.Ordinal) && l.EndsWith(continued, StringComparison.Ordinal));
        Assert.DoesNotContain("watched", text);
        Assert.Contains("outcome: stage 1: Failed", text);
        Assert.DoesNotContain("exception", text, StringComparison.OrdinalIgnoreCase);
    }
}
