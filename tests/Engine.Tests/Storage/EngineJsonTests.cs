/*
 * Checks that compiled JSON metadata and a reflection-based resolver write identical text for the
 * same object. Files supplies named samples, OptionsOf finds the options a sample's type is
 * written with, and the theory serializes the sample both ways and compares the strings. The fact
 * repeats that comparison after the formats were prepared on a worker thread.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Vendors;

namespace Engine.Tests.Storage;

/// <summary>
/// The engine's files are written from compiled JSON metadata; a saved game or stand-in file from a build that
/// built its metadata by reflection must read the same, so both must write the same text.
/// </summary>
public sealed class EngineJsonTests
{
    /// <summary>
    /// The samples hold values whose text depends on the options: Hangul, quotes, angle brackets,
    /// U+2028, infinite and NaN floats, and a null number in one analytics line.
    /// </summary>
    public static TheoryData<string, object> Files() => new()
    {
        {
            "preference store", new PreferenceStore.StoreFile
            {
                strings = new SortedDictionary<string, string>(StringComparer.Ordinal) { ["b"] = "로봇 \"quoted\" <tag>", ["a"] = "" },
                ints = new SortedDictionary<string, int>(StringComparer.Ordinal) { ["n"] = -7 },
                floats = new SortedDictionary<string, float>(StringComparer.Ordinal) { ["f"] = 0.1f, ["inf"] = float.PositiveInfinity, ["nan"] = float.NaN },
            }
        },
        {
            "notifications", new List<StandInNotifications.Row>
            {
                new() { Id = 2, Channel = "general", Title = "Time to bounce!", Text = "é & \u2028", FireTime = "2026-12-20T18:00:00", Status = "Scheduled" },
            }
        },
        { "scores", new StandInGameServices.ScoreFile { Scores = [new() { LeaderboardId = "leaderboard_total_score", PlayerId = "standin-player", PlayerName = "Player 한", Score = 7673, Frame = 1396 }] } },
        { "analytics line", new StandInAnalytics.Line("launch", 1.5f, 12, 0.24) },
        { "analytics line without a value", new StandInAnalytics.Line("stage_start", null, 3, 0.06) },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Compiled_metadata_writes_what_reflection_wrote(string file, object value)
    {
        var options = OptionsOf(value);
#pragma warning disable CA1869 // one reflection twin per case's own options
        // The copy keeps every setting, such as escaping and number handling, so the resolver is
        // the only difference and a mismatch points at the metadata.
        var reflected = new JsonSerializerOptions(options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
#pragma warning restore CA1869
        // A Line goes through its own typed metadata; the other samples go through options whose
        // resolver must know their runtime type.
        var compiled = value is StandInAnalytics.Line line
            ? JsonSerializer.Serialize(line, EngineJson.Default.Line)
            : JsonSerializer.Serialize(value, value.GetType(), options);
        Assert.True(JsonSerializer.Serialize(value, value.GetType(), reflected) == compiled, file);
    }

    [Fact]
    public void Formats_made_ready_on_another_thread_write_the_same_text()
    {
        // Join makes sure preparation has ended before this thread, a different one, uses the
        // formats.
        var worker = new Thread(FileFormats.Prepare);
        worker.Start();
        worker.Join();
        foreach (var row in Files())
            Compiled_metadata_writes_what_reflection_wrote((string)row[0], row[1]);
    }

    private static JsonSerializerOptions OptionsOf(object value) => value switch
    {
        PreferenceStore.StoreFile => PreferenceStore.StoreJson.Options,
        StandInAnalytics.Line => JsonSerializerOptions.Default,
        _ => StandInFiles.Json,
    };
}
