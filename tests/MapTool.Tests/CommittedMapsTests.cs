/*
 * Holds the committed maps to the stage rules, one by one and as a set. Each stage number from
 * Repo.Stages is a test case of its own, in which layout, codes and gaps are counted directly from
 * the cells before MapChecker gives its verdict on the same bytes. The other tests compare stages
 * with each other, generate the files anew through the command line and measure the clear rate.
 * Any change in the generator's output has to come with updated map files, or the byte comparison
 * fails.
 */
namespace MapTool.Tests;

/// <summary>The 90 map files the game ships, checked as data.</summary>
public class CommittedMapsTests
{
    private static MapFile Load(int stage) => MapFile.Load(Repo.MapPath(stage));

    [Theory]
    [MemberData(nameof(Repo.Stages), MemberType = typeof(Repo))]
    public void Each_map_parses_and_keeps_the_map_rules(int stage)
    {
        var bytes = File.ReadAllBytes(Repo.MapPath(stage));
        var map = MapFile.Read(bytes);
        var rules = StageRules.For(stage);

        // An exact match, so neither missing cells nor trailing bytes pass: 11 x 60 cells and the
        // 10-byte header make 670.
        Assert.Equal(MapFile.HeaderSize + map.Width * map.Height, bytes.Length);
        Assert.Equal(StageRules.Width, map.Width);
        Assert.Equal(rules.Height, map.Height);
        Assert.InRange(map.Height, 60, stage == 70 ? 160 : 120);
        Assert.Equal(rules.TimeSeconds, map.TimeLimitSeconds);
        // StartTime counts thirtieths of a second, so a multiple of 30 is a whole number of
        // seconds: 1260 is 42 s.
        Assert.Equal(0, map.StartTime % 30);
        Assert.InRange(map.TimeLimitSeconds, StageRules.MinTimeSeconds(map.Height), 99);

        for (int line = 0; line < 4; line++)
            Assert.All(map.Line(line).ToArray(), code => Assert.Equal(CellCodes.Normal, code));
        Assert.All(map.Line(map.Height - 2).ToArray(), code => Assert.Equal(CellCodes.Goal, code));
        var last = map.Line(map.Height - 1).ToArray();
        Assert.Equal(1, map.Cells.Count(c => c == CellCodes.Ship));
        int ship = Array.IndexOf(last, CellCodes.Ship);
        // IndexOf gives -1 when the last line has no ship, so this also proves that the one ship
        // counted above stands in that line.
        Assert.True(ship >= 1 && last[ship - 1] == CellCodes.Goal, "the ship cell follows a goal cell");
        // The line before the last takes Width goals, which leaves Width - 1 for the last line
        // beside its ship: 21 at width 11. A goal cell anywhere else would break the count.
        Assert.Equal(2 * map.Width - 1, map.Cells.Count(c => c == CellCodes.Goal));

        Assert.All(map.Cells, code => Assert.Contains(code, rules.AllowedCodes));
        Assert.All(map.Cells, code => Assert.InRange(code, 0, 20));

        // Runs of lines without a landing cell, counted here apart from the checker: a longer one than the
        // stage's limit has a jet or a boost just before it.
        int run = 0, launched = 0;
        for (int line = 0; line < map.Height; line++)
        {
            bool landing = map.Line(line).ToArray().Any(CellCodes.IsLanding);
            if (!landing)
            {
                run++;
                continue;
            }
            if (run > rules.MaxGap)
            {
                int start = line - run;
                bool launcher = Enumerable.Range(start - 3, 3).Any(l => map.Line(l).ToArray().Any(c => c is CellCodes.Jet or CellCodes.DoubleForward));
                Assert.True(launcher && run <= StageRules.MaxLaunchGap, $"a gap of {run} lines from line {start}");
                // A gap may be over the stage's limit and still too short to count as a launch
                // gap; it needs a launcher all the same.
                if (run >= StageRules.MinLaunchGap)
                    launched++;
            }
            run = 0;
        }
        Assert.Equal(rules.LaunchGaps, launched);

        // The pilots stay off, so this covers only the rules that can be read from the bytes,
        // without playing the map.
        var report = MapChecker.Check(bytes, stage, runPilots: false);
        Assert.True(report.Passed, report.Format(StageRules.FileName(stage)));
    }

    [Fact]
    public void The_maps_chain_in_the_endless_stream()
    {
        // One width, and every map but 70 (never drawn there) at most twice as long as any other,
        // so the next map is built before the robot reaches the current goal.
        var heights = Enumerable.Range(1, 90).Where(s => s != 70).Select(s => (int)Load(s).Height).ToList();
        Assert.All(Enumerable.Range(1, 90), s => Assert.Equal(StageRules.Width, Load(s).Width));
        Assert.True(heights.Max() <= 2 * heights.Min(), $"heights {heights.Min()}..{heights.Max()}");
    }

    [Fact]
    public void Every_tier_brings_in_its_blocks_and_stage_70_is_the_longest()
    {
        var maps = Enumerable.Range(1, 90).ToDictionary(s => s, Load);
        // Starts at 2 because each tier is compared with the stage just before it, and tier 1 has
        // none.
        for (int tier = 2; tier <= 6; tier++)
        {
            int first = StageRules.FirstStageOfTier(tier);
            var newCodes = StageRules.For(first).AllowedCodes.Except(StageRules.For(first - 1).AllowedCodes);
            // Cells of the whole tier are pooled, so a new code may be absent from single stages
            // as long as one map of the tier uses it.
            var usedInTier = maps.Where(p => StageRules.TierOf(p.Key) == tier).SelectMany(p => p.Value.Cells).ToHashSet();
            Assert.All(newCodes, code => Assert.Contains(code, usedInTier));
        }
        Assert.Equal(maps.Values.Max(m => m.Height), maps[70].Height);
    }

    [Fact]
    public void Generating_again_reproduces_the_committed_files_byte_for_byte()
    {
        string folder = Directory.CreateTempSubdirectory("maptool-gen-").FullName;
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, Cli.Run(["generate", "--out", folder], output, new StringWriter()));

            // Sorting by name gives stage order because the numbers are zero-padded, as in
            // ROUND01. Comparing the whole list also catches a surplus file.
            var written = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();
            Assert.Equal(Enumerable.Range(1, 90).Select(StageRules.FileName).ToArray(), written);
            foreach (int stage in Enumerable.Range(1, 90))
                Assert.True(File.ReadAllBytes(Path.Combine(folder, StageRules.FileName(stage)))
                    .AsSpan().SequenceEqual(File.ReadAllBytes(Repo.MapPath(stage))), $"stage {stage} differs");
            // Calling the generator directly must give the same bytes as the command, with no
            // other stage generated first in that call.
            Assert.Equal(File.ReadAllBytes(Repo.MapPath(7)), MapGenerator.Generate(7));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_difficulty_measure_in_its_two_seed_form_falls_from_the_first_ten_stages_to_the_last()
    {
        var output = new StringWriter();

        Assert.Equal(0, Cli.Run(["difficulty", "--seeds", "2"], output, new StringWriter()));

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(10, lines.Length);
        // A tier in this output is a block of ten stages, nine in all: index 3 must read tier 4,
        // stages 31-40. StageRules.TierOf divides the stages differently.
        Assert.All(lines[..9], (line, i) => Assert.Matches($@"^tier {i + 1}  stages +{10 * i + 1}-{10 * i + 10}  clear rate +[\d.]+ %  time used +\d+ %  falls per run \d+\.\d\d$", line));
        // The summary line holds the nine rates after its colon; the invariant culture keeps the
        // decimal point readable on any machine.
        var rates = lines[9].Split(':')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(r => double.Parse(r, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.StartsWith("clear rate by tier: ", lines[9]);
        Assert.Equal(9, rates.Length);
        // Only the two ends are compared, so the rates between them may rise and fall.
        Assert.True(rates[0] >= 0.9 && rates[8] <= 0.6 && rates[8] < rates[0] - 0.3, lines[9]);
    }
}
