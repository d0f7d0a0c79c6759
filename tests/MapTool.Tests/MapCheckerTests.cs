/*
 * Tests MapChecker with sketches that are valid except for one planned change. Most tests edit a
 * MapSketch, build it, check it for a chosen stage and look for rule names in the report. Where
 * runPilots is false only the static rules are examined; otherwise the report also carries pilot
 * runs, which show whether the map can be crossed in the game. The stage matters as much as the
 * map, since it decides which codes, gaps and launches are allowed.
 */
namespace MapTool.Tests;

public class MapCheckerTests
{
    [Fact]
    public void A_plain_island_chain_keeps_every_rule_and_the_full_pilot_clears_it_in_the_game()
    {
        var report = MapChecker.Check(new MapSketch().Build(), stage: 1);

        Assert.True(report.Passed, report.Format());
        Assert.Equal(1, report.WidestGap);
        var run = Assert.Single(report.PilotRuns);
        Assert.True(run.Cleared, run.ToString());
        Assert.Equal(Autopilot.RunOutcome.Cleared, run.Run.Outcome);
        Assert.True(run.Run.ResultShown && run.TimeUse is > 0 and <= MapChecker.CarefulTimeUse, run.ToString());
    }

    public static TheoryData<string, Func<MapSketch, MapSketch>, int?> Breaks => new()
    {
        { "width", s => { s.Width = 10; return s; }, 1 },
        { "height", s => s, 1 },
        { "time", s => { s.StartTime = 1230; return s; }, 1 },
        { "time", s => { s.StartTime = 3000; return s; }, 1 },
        { "start", s => s.Set(0, 2, 0), 1 },
        { "start", s => s.Set(5, 0, 14), 11 },
        { "goal", s => s.Set(3, 59, 3), 1 },
        { "goal", s => s.Set(5, 59, 2), 1 },
        { "goal", s => s.Set(5, 58, 3).Set(5, 59, 2), 1 },
        { "goal", s => s.Set(7, 20, 2), 1 },
        { "goal", s => s.Set(0, 58, 1), 1 },
        { "codes", s => s.Set(5, 20, 21), null },
        { "codes", s => s.Set(5, 20, 200), null },
        { "tier", s => s.Set(4, 20, 19), 10 },
        { "tier", s => s.Set(4, 20, 14), 10 },
        { "gap", s => s.Clear(20, 22), 5 },
        { "gap", s => s.Clear(20, 27), null },
        { "forward", s => s.Set(5, 20, 4).Clear(28, 28), 11 },
        { "side", s => s.Set(6, 20, 5), 21 },
        { "random", s => s.Row(20, 1).Set(5, 20, 9), 61 },
        { "jet", s => s.Set(5, 20, 11), 61 },
        { "double-forward", s => s.Set(5, 20, 8), 61 },
        { "crack", s => s.Set(5, 4, 20), 31 },
        { "crack", s => s.Set(5, 20, 20).Clear(21, 23), null },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Catches_each_broken_rule(string rule, Func<MapSketch, MapSketch> breakIt, int? stage)
    {
        // Height is fixed when a sketch is constructed, so this case cannot be made by an edit and
        // its row returns the sketch unchanged.
        var sketch = rule == "height" ? new MapSketch(height: 50) : new MapSketch();
        var map = BuildAllowingOddWidth(breakIt(sketch));

        var report = MapChecker.Check(map, stage, runPilots: false);

        Assert.True(report.Has(rule), $"expected [{rule}] in:\n{report.Format()}");
        // One edit can also upset gap, tier or launch; at stage 61, for instance, the sketch has
        // no launch gap. Any other extra error means that the checker blamed the wrong rule.
        Assert.All(report.Errors, e => Assert.Contains(e.Rule, new[] { rule, "gap", "tier", "launch" }));
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(7, 9)]
    [InlineData(5, 4)]
    public void Lets_a_side_arrow_throw_off_the_grid_or_onto_ground(byte arrow, int column)
    {
        // A right arrow at column 4 lands on column 8..10: give it ground there.
        var sketch = new MapSketch().Set(column, 20, arrow);
        if (column == 4)
            sketch.Set(9, 20, 1);

        var report = MapChecker.Check(sketch.Build(), 21, runPilots: false);

        Assert.False(report.Has("side"), report.Format());
    }

    [Fact]
    public void Measures_the_widest_gap_between_landing_lines_and_not_across_hazards()
    {
        // Bombs and arrows do not carry the lane: the gap runs through them.
        var sketch = new MapSketch().Clear(20, 25).Set(5, 22, 19).Set(5, 23, 6);

        var (gap, start) = MapChecker.WidestGap(sketch.Build());

        Assert.Equal(7, gap);
        Assert.Equal(19, start);
    }

    [Fact]
    public void Fails_a_map_the_robot_cannot_cross_in_the_game_although_its_gaps_are_in_bounds()
    {
        // Single cells every eight lines, from one edge to the other: no hop can turn the robot round that fast.
        var sketch = new MapSketch().Clear(4, 57);
        for (int line = 4, k = 0; line < 58; line += 8, k++)
            sketch.Set(k % 2 == 0 ? 0 : 10, line, 1);

        var report = MapChecker.Check(sketch.Build(), stage: null);

        Assert.False(report.Has("gap"), report.Format());
        Assert.True(report.Has("pilot"), report.Format());
        Assert.False(Assert.Single(report.PilotRuns).Cleared);
    }

    [Fact]
    public void A_gap_no_bounce_crosses_is_allowed_after_a_jet_and_proved_to_need_it_in_the_game()
    {
        // The jet on the island at lines 16..18, sixteen empty lines, then a broad field.
        var sketch = new MapSketch().Clear(19, 34).Set(5, 17, CellCodes.Jet);
        for (int line = 35; line <= 44; line++)
            sketch.Row(line, 1);

        var report = MapChecker.Check(sketch.Build(), stage: 61);

        Assert.True(report.Passed, report.Format());
        Assert.Equal(16, report.WidestGap);
        // A map with a launcher gets two runs, where the plain chain gets one. The first must
        // clear and the second must not, which shows that the crossing depends on the jet.
        Assert.Equal(2, report.PilotRuns.Count);
        Assert.True(report.PilotRuns[0].Cleared, report.PilotRuns[0].ToString());
        Assert.False(report.PilotRuns[1].Cleared, report.PilotRuns[1].ToString());

        // Without the jet the same gap breaks the rule, and a last-tier stage needs such a gap.
        var plain = MapChecker.Check(MapChecker.WithLaunchersPlain(sketch.Build()), stage: 61, runPilots: false);
        // Taking the jet away breaks two rules at once: the gap of 16 has no launcher before it,
        // and the stage loses the launch gap it must have.
        Assert.True(plain.Has("gap") && plain.Has("launch"), plain.Format());
        Assert.True(MapChecker.Check(new MapSketch().Build(), stage: 61, runPilots: false).Has("launch"));
    }

    [Fact]
    public void Reports_a_damaged_file_instead_of_throwing()
    {
        // Four bytes cannot hold the header, so nothing can be parsed; the checker has to turn
        // that failure into a format error in the report.
        var report = MapChecker.Check([11, 0, 60, 0], stage: 3);

        Assert.False(report.Passed);
        Assert.True(report.Has("format"));
        Assert.Contains("shorter than the 10-byte header", report.Format("ROUND03.BIN"));
    }

    [Fact]
    public void Report_names_size_time_codes_gap_and_pilots()
    {
        var map = new MapSketch().Set(5, 10, 20).Build();

        string text = MapChecker.Check(map, stage: 31).Format("ROUND31.BIN");

        Assert.Contains("ROUND31.BIN (stage 31, tier 4)", text);
        // 670 is the 10-byte header and 660 cells.
        Assert.Contains("11 x 60 (670 bytes)", text);
        Assert.Contains("1260/30 -> 42 s", text);
        Assert.Contains("20 crack x1", text);
        Assert.Contains("widest gap  1 empty line (lines 5..5), limit 7", text);
        Assert.Contains("full pilot: Cleared", text);
        Assert.Contains("rules       all kept", text);
    }

    /// <summary>
    /// Builds a map whose cell count agrees with the sketch's Width, so that the width rule is
    /// tested and not a mismatch in size: width 10 gives 600 cells, not 660. It works only for
    /// widths below W; a larger one would read into the next line.
    /// </summary>
    private static MapFile BuildAllowingOddWidth(MapSketch sketch)
    {
        if (sketch.Width == MapSketch.W)
            return sketch.Build();
        // Drop the last column of every line to make a narrower map.
        var cells = new List<byte>();
        for (int line = 0; line < sketch.Height; line++)
            for (int c = 0; c < sketch.Width; c++)
                cells.Add(sketch[c, line]);
        return new MapFile(sketch.Width, (short)sketch.Height, sketch.StartTime, new MapColor(0, 0, 0, 0), [.. cells]);
    }
}
