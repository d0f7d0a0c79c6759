using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using TestKit;
using TorvaneGames.Utility;
using Xunit.Abstractions;

namespace Reliability.Tests;

/// <summary>
/// Kills the built Cli at random moments of play and saves, again and again, and after each kill checks the
/// saved game as the next start would load it: it always loads, never loses the record and is never older than
/// the last save the run had completed; at the end, that the killed runs left none of the runtime's diagnostics
/// entries in the temporary folder. 50 kills here; ROBOBOUNCE_KILLS=1000 for the full run by hand
/// (its counts: dotnet test tests/Reliability.Tests --filter KillHarness --logger "console;verbosity=detailed").
/// </summary>
public sealed partial class KillHarnessTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _save = Directory.CreateTempSubdirectory("kill-harness-").FullName;

    public void Dispose() => Directory.Delete(_save, recursive: true);

    private static int Setting(string name, int fallback)
        => int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;

    /// <summary>What a start would load: the play count and each stage's stars, or a fault.</summary>
    private (int PlayCount, int[] Stars) Stored()
    {
        var file = Path.Combine(_save, PreferenceStore.FileName);
        if (!File.Exists(file)) return (0, new int[90]);
        var plain = new PreferenceStore(file);
        var store = new EncryptedStore(new PreferenceStoreBackend(plain), new EncryptedStoreCodec(EncryptedStoreSettings.Default));
        Assert.True(plain.KeptAside == null, "the saved game did not load: " + File.ReadAllText(plain.KeptAside ?? file));
        var stars = new int[90];
        var record = store.GetSecurityValue("KEY_PLAYER_LOCAL_DATA");
        if (record.Length > 0)
        {
            using var json = JsonDocument.Parse(record);
            foreach (var stage in json.RootElement.GetProperty("stageData").EnumerateArray())
            {
                var index = stage.GetProperty("index").GetInt32();
                if (index >= 0 && index < 90) stars[index] = stage.GetProperty("starCount").GetInt32();
            }
        }
        return (store.GetInt("KEY_PLAY_COUNT"), stars);
    }

    /// <summary>
    /// The runtime's debugger and diagnostics entries in the temporary folder that name one of these processes, gone
    /// now: a live one is another that was given the same number since (the system reuses them).
    /// </summary>
    private static List<string> LeftInTemp(IEnumerable<int> ids)
    {
        var named = ids.ToHashSet();
        return Directory.EnumerateFileSystemEntries(Path.GetTempPath())
            .Select(entry => Path.GetFileName(entry))
            .Where(name => DiagnosticsEntry().Match(name) is { Success: true } m && int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) is var id
                && named.Contains(id) && !Directory.Exists($"/proc/{id}"))
            .ToList();
    }

    [GeneratedRegex(@"^(?:clr-debug-pipe|dotnet-diagnostic)-(\d+)-")]
    private static partial Regex DiagnosticsEntry();

    [GeneratedRegex(@"outcome: stage (\d+): Cleared, .* (\d+) stars stored")]
    private static partial Regex Cleared();

    [Fact]
    public void The_saved_game_survives_kills_at_random_moments_of_play_and_saves()
    {
        var kills = Setting("ROBOBOUNCE_KILLS", 50);
        var budget = TimeSpan.FromSeconds(Setting("ROBOBOUNCE_KILL_SECONDS", kills >= 1000 ? 3600 : 300));
        var random = new System.Random(Setting("ROBOBOUNCE_KILL_SEED", 2612));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var (killed, completed, starts) = (0, 0, 0);
        var killedIds = new List<int>();
        var first = Stored();
        var last = first;
        while (killed < kills && clock.Elapsed < budget)
        {
            // Stages 1 to 3 cycle; the kill lands after a random number of output lines (a progress line each
            // 0.1 s of play), so at any moment from the boot to the result's save and the way back to the title.
            var stage = 1 + starts % 3;
            var linesBeforeKill = random.Next(1, 140);
            starts++;
            using var cli = HostProcess.Start("play", "--stage", stage.ToString(CultureInfo.InvariantCulture), "--autopilot",
                "--save", _save, "--quiet-log", "--progress", "0.1", "--seed", starts.ToString(CultureInfo.InvariantCulture));
            var seen = 0;
            int? clearedStage = null, clearedStars = null;
            while (seen < linesBeforeKill && cli.NextLine(Patience) is { } line)
            {
                seen++;
                if (Cleared().Match(line) is { Success: true } m)
                    (clearedStage, clearedStars) = (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            }
            if (seen == linesBeforeKill)
            {
                cli.Kill();
                killed++;
                killedIds.Add(cli.Id);
            }
            else
            {
                completed++;
            }
            cli.WaitForExit(Patience);

            var now = Stored();
            Assert.True(now.PlayCount >= last.PlayCount, $"start {starts}: the play count went back from {last.PlayCount} to {now.PlayCount}");
            for (var i = 0; i < 90; i++)
                Assert.True(now.Stars[i] >= last.Stars[i], $"start {starts}: stage {i + 1} went back from {last.Stars[i]} to {now.Stars[i]} stars");
            if (clearedStage is { } s)
                Assert.True(now.Stars[s - 1] >= clearedStars, $"start {starts}: stage {s} was stored with {clearedStars} stars before the kill, {now.Stars[s - 1]} after");
            last = now;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kill harness: {killed} kills, {completed} runs ended on their own, {starts} starts in {clock.Elapsed.TotalSeconds:F0} s; " +
            $"the saved game loaded every time; play count {first.PlayCount} -> {last.PlayCount}, stars {first.Stars.Sum()} -> {last.Stars.Sum()}"));
        Assert.True(killed > 0, "no kill landed");
        var leftInTemp = LeftInTemp(killedIds);
        Assert.True(leftInTemp.Count == 0, $"the killed runs left {leftInTemp.Count} entries in {Path.GetTempPath()}, such as {leftInTemp.FirstOrDefault()}");
        Assert.True(last.PlayCount > 0, "no run got as far as a save");
    }
}
