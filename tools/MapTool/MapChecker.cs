/*
 * Judges a map in two stages: static rules over its cells, then runs in the real game. The
 * overloads for bytes and files end in the one that takes a MapFile, which gathers findings on
 * size, time, codes, placements and gaps instead of stopping at the first. Only a map with sound
 * width, start, goal and codes goes on to the pilots, as those runs are slow and need ground to
 * stand on. A launch proof follows when the pilot did well and the map has gaps meant for jets or
 * boosts. The class keeps no state between calls.
 */
namespace MapTool;

/// <summary>
/// Checks a map against the rules that keep a stage clearable and fair, and has the full pilot play it in the
/// real game.
/// </summary>
public static class MapChecker
{
    /// <summary>The full pilot may use at most this share of the time limit; a person is slower.</summary>
    public const double CarefulTimeUse = 0.5;

    /// <summary>Largest gap any stage allows; applied when the stage is not known.</summary>
    public const int AbsoluteMaxGap = StageRules.AbsoluteMaxGap;

    /// <summary>
    /// Bytes that do not parse give a report with a null map and a single "format" error instead of
    /// an exception. For readable bytes the full length is passed on, so that surplus bytes can be
    /// noted.
    /// </summary>
    public static CheckReport Check(ReadOnlySpan<byte> bytes, int? stage = null, bool runPilots = true)
    {
        MapFile map;
        try
        {
            map = MapFile.Read(bytes);
        }
        catch (MapFormatException e)
        {
            return new CheckReport(null, stage, bytes.Length, [new Finding(Severity.Error, "format", e.Message)],
                new Dictionary<byte, int>(), 0, 0, []);
        }
        return Check(map, stage, runPilots, bytes.Length);
    }

    /// <summary>
    /// The stage comes from the file name; a name that yields none leaves the stage null, and only
    /// the shared rules apply.
    /// </summary>
    public static CheckReport CheckFile(string path, bool runPilots = true) =>
        Check(File.ReadAllBytes(path), StageRules.StageFromFileName(path), runPilots);

    public static CheckReport Check(MapFile map, int? stage = null, bool runPilots = true, int? fileLength = null)
    {
        var findings = new List<Finding>();
        // Helpers receive this as a delegate, which drops the optional parameters; that is why
        // they pass null for line and column explicitly.
        void Error(string rule, string message, int? line = null, int? column = null) =>
            findings.Add(new Finding(Severity.Error, rule, message, line, column));

        // A map built in memory has no file length, so the expected size stands in and extra comes
        // out as 0.
        int length = fileLength ?? MapFile.HeaderSize + map.Cells.Length;
        int extra = length - MapFile.HeaderSize - map.Cells.Length;
        if (extra > 0)
            findings.Add(new Finding(Severity.Note, "format", $"{extra} bytes after the last cell; the game ignores them"));

        // Null rules switch off the tier and launch-count checks and make the gap check fall back
        // to AbsoluteMaxGap.
        StageRules? rules = stage is int s ? StageRules.For(s) : null;
        int w = map.Width, h = map.Height;

        // Size.
        if (w != StageRules.Width)
            Error("width", $"width is {w}; every map is {StageRules.Width} wide so the endless chain lines up");
        int maxHeight = stage == StageRules.FinalTrialStage ? StageRules.FinalTrialMaxHeight : StageRules.MaxHeight;
        if (h < StageRules.MinHeight || h > maxHeight)
            Error("height", $"height is {h}; maps are {StageRules.MinHeight}..{maxHeight} lines");

        // Time.
        int seconds = map.TimeLimitSeconds;
        // The least time grows out of the map's height, so a change of height can break the time
        // rule too. A start time over the cap is reported alone, without the lower-bound test.
        int minSeconds = StageRules.MinTimeSeconds(h);
        if (map.StartTime > StageRules.MaxStartTime)
            Error("time", $"start time {map.StartTime} is above {StageRules.MaxStartTime}; the game caps it at 99 s");
        else if (seconds < minSeconds)
            Error("time", $"time limit {seconds} s is below the {minSeconds} s that {h} lines need");
        // Time is stored in thirtieths of a second: 1800 is 60 s exactly, while 1815 leaves a
        // remainder of 15 and draws a note, which does not fail the map.
        if (map.StartTime % 30 != 0)
            findings.Add(new Finding(Severity.Note, "time", $"start time {map.StartTime} is not whole seconds; the game reads {seconds} s"));

        // Codes.
        var counts = new SortedDictionary<byte, int>();
        foreach (byte code in map.Cells)
            counts[code] = counts.GetValueOrDefault(code) + 1;
        foreach (var (code, count) in counts)
        {
            int first = Array.IndexOf(map.Cells, code);
            int line = first / w, column = first % w;
            string times = count == 1 ? "" : $" ({count} cells, first shown)";
            if (code > CellCodes.MaxUsable)
            {
                Error("codes", $"code {code} ({CellCodes.Name(code)}) makes no proper block; codes run 0..{CellCodes.MaxUsable}{times}", line, column);
                // An unusable code has no stage at which it comes in, so the tier test is skipped.
                continue;
            }
            if (rules is not null && !rules.AllowedCodes.Contains(code))
                Error("tier", $"code {code} ({CellCodes.Name(code)}) comes in at stage {StageRules.FirstStageFor(code)}, not before{times}", line, column);
        }

        if (w >= 1 && h >= 1)
        {
            CheckStartAndGoal(map, Error);
            CheckPlacements(map, Error);
        }

        // Gaps: those longer than the limit need a jet or a boost just before them.
        var (gap, gapStart) = WidestGap(map);
        int gapLimit = rules?.MaxGap ?? AbsoluteMaxGap;
        int launchGaps = 0;
        // A gap within the limit needs nothing. A longer one passes only with a launcher just
        // before it and a length up to MaxLaunchGap, and it counts towards the stage's launch gaps
        // only from MinLaunchGap on.
        foreach (var (start, run) in Gaps(map))
        {
            if (run <= gapLimit)
                continue;
            bool launched = Launched(map, start);
            if (launched && run <= StageRules.MaxLaunchGap)
            {
                if (run >= StageRules.MinLaunchGap)
                    launchGaps++;
                continue;
            }
            Error("gap", launched
                ? $"{run} lines without a landing cell (lines {start}..{start + run - 1}); a jet or a boost crosses at most {StageRules.MaxLaunchGap}"
                : $"{run} lines without a landing cell (lines {start}..{start + run - 1}); the limit is {gapLimit} without a jet or a boost just before", start);
        }
        if (rules is not null && launchGaps < rules.LaunchGaps)
            Error("launch", $"{launchGaps} gaps that only a jet or a boost crosses; stage {rules.Stage} has {rules.LaunchGaps}");

        // Pilots, only over maps the robot can stand on.
        var runs = new List<PilotRun>();
        // Gap, tier, time or placement errors do not stop the flight; the pilot's result is then
        // reported beside them.
        bool playable = w == StageRules.Width && h >= 8 && !findings.Any(f => f.Rule is "start" or "goal" or "codes");
        if (runPilots && playable)
        {
            FlyPilots(map, stage, runs, Error);
            // After a failed or too slow flight the proof would tell nothing: a pilot that also
            // fails with plain blocks does not show that the launchers matter.
            if (launchGaps > 0 && !findings.Any(f => f.Rule == "pilot"))
                ProveLaunchesNeeded(map, stage, runs, Error);
        }

        return new CheckReport(map, stage, length, findings, counts, gap, gapStart, runs);
    }

    /// <summary>
    /// Reports the first bad start cell and then still checks the goal. Ship and early-goal cells
    /// are reported one by one, while the final fill check stops at its first bad cell.
    /// </summary>
    private static void CheckStartAndGoal(MapFile map, Action<string, string, int?, int?> error)
    {
        int w = map.Width, h = map.Height;
        // The bound by h keeps a map shorter than the start area from being read past its end.
        for (int line = 0; line < Math.Min(StageRules.StartLines, h); line++)
            for (int c = 0; c < w; c++)
                if (map[c, line] != CellCodes.Normal)
                {
                    error("start", $"start lines 0..{StageRules.StartLines - 1} must be all normal blocks, found code {map[c, line]}", line, c);
                    goto startDone;
                }
    startDone:

        if (h < StageRules.StartLines + 3)
        {
            // The least height is the start lines, one body line and two goal lines; below that
            // the later tests would overlap the start area.
            error("goal", "too short for start lines, a body and two goal lines", null, null);
            return;
        }
        int ships = 0;
        for (int i = 0; i < map.Cells.Length; i++)
        {
            byte code = map.Cells[i];
            int line = i / w, c = i % w;
            if (code == CellCodes.Ship)
            {
                ships++;
                // The cell before the ship is taken in storage order, so for a ship in column 0 it
                // is the last cell of the line above.
                if (line != h - 1)
                    error("goal", "the ship cell (3) belongs on the last line", line, c);
                else if (i < 1 || map.Cells[i - 1] != CellCodes.Goal)
                    error("goal", "the ship cell (3) must follow a goal cell (2)", line, c);
            }
            else if (code == CellCodes.Goal && line < h - 2)
            {
                error("goal", "a goal cell (2) before the goal lines ends the stage early", line, c);
            }
        }
        if (ships != 1)
            error("goal", $"{ships} ship cells (3); a stage has exactly one", null, null);
        for (int line = h - 2; line < h; line++)
            for (int c = 0; c < w; c++)
            {
                byte code = map[c, line];
                // The ship is accepted on the very last line only; one on the line before is
                // reported here as well as in the scan above.
                bool ok = code == CellCodes.Goal || (line == h - 1 && code == CellCodes.Ship);
                if (!ok)
                {
                    error("goal", $"the last two lines must be all goal cells (2) but for the ship, found code {code}", line, c);
                    return;
                }
            }
    }

    /// <summary>
    /// Tests each block that moves the robot, and each crack, against the ground around it. The
    /// distances are in lines and columns from the block itself, and line numbers grow in the
    /// direction of travel.
    /// </summary>
    private static void CheckPlacements(MapFile map, Action<string, string, int?, int?> error)
    {
        int w = map.Width, h = map.Height;
        int lastBody = h - 3;
        bool Landing(int c, int l) => c >= 0 && c < w && l >= 0 && l < h && CellCodes.IsLanding(map[c, l]);
        // Columns are clamped to the grid, and a line outside the map counts 0. Cracks count as
        // landing cells; arrows, jets and hazards do not.
        int LandingCount(int l, int from, int to)
        {
            int n = 0;
            for (int c = Math.Max(0, from); c <= Math.Min(w - 1, to); c++)
                if (Landing(c, l))
                    n++;
            return n;
        }
        bool ForwardLanding(int c, int l)
        {
            for (int line = l + 8; line <= l + 11; line++)
                if (line < h && LandingCount(line, c - 1, c + 1) == 0)
                    return false;
            return true;
        }
        // One cell anywhere on three lines is enough. A left arrow in column 5 gives 1 and -1,
        // swapped and clamped to columns 0..1; in column 2 it gives -4..-2, which is wholly off
        // the grid and accepted.
        bool SideLanding(int c, int l, int direction)
        {
            int from = c + direction * 4, to = c + direction * 6;
            if (from > to)
                (from, to) = (to, from);
            from = Math.Max(0, from);
            to = Math.Min(w - 1, to);
            if (from > to)
                return true; // The push throws the robot off the grid: a hazard by the edge.
            for (int line = l - 1; line <= l + 1; line++)
                if (LandingCount(line, from, to) > 0)
                    return true;
            return false;
        }

        for (int l = 0; l < h; l++)
            for (int c = 0; c < w; c++)
            {
                switch (map[c, l])
                {
                    case CellCodes.Forward when !ForwardLanding(c, l):
                        error("forward", "a forward arrow needs landing cells on lines 8..11 ahead, within a column", l, c);
                        break;
                    case CellCodes.Right when !SideLanding(c, l, 1):
                        error("side", "a right arrow needs a landing cell 4..6 columns to the right", l, c);
                        break;
                    case CellCodes.Left when !SideLanding(c, l, -1):
                        error("side", "a left arrow needs a landing cell 4..6 columns to the left", l, c);
                        break;
                    case CellCodes.RandomForce when !ForwardLanding(c, l) || !SideLanding(c, l, 1) || !SideLanding(c, l, -1):
                        error("random", "a random block needs landing ahead (lines 8..11) and 4..6 columns to both sides", l, c);
                        break;
                    case CellCodes.Jet:
                    {
                        // The field where a flight comes down: from its first line 8 or more ahead (20 at the most,
                        // past a gap the jet crosses) on to 25 ahead, and at least eight lines deep.
                        int from = l + 8;
                        while (from <= l + 20 && from <= lastBody && LandingCount(from, 0, w - 1) == 0)
                            from++;
                        for (int line = from; line <= Math.Min(Math.Max(l + 25, from + 7), lastBody); line++)
                            if (LandingCount(line, 0, w - 1) < 5)
                            {
                                error("jet", $"a jet needs a broad field (5 landing cells a line) from 8..20 lines ahead on to 25 ahead; line {line} has {LandingCount(line, 0, w - 1)}", l, c);
                                break;
                            }
                        break;
                    }
                    case CellCodes.DoubleForward:
                    {
                        int from = l + 7;
                        while (from <= l + 17 && from <= lastBody && LandingCount(from, c - 2, c + 2) == 0)
                            from++;
                        for (int line = from; line <= Math.Min(Math.Max(l + 18, from + 7), lastBody); line++)
                            if (LandingCount(line, c - 2, c + 2) < 3)
                            {
                                error("double-forward", $"a double-forward needs 3 landing cells within 2 columns from 7..17 lines ahead on to 18 ahead; line {line} has {LandingCount(line, c - 2, c + 2)}", l, c);
                                break;
                            }
                        break;
                    }
                    case CellCodes.Crack:
                        // Past the start area, one landing cell on any of the next three lines, in
                        // any column, satisfies the rule.
                        if (l < StageRules.StartLines + 2)
                            error("crack", "no cracks in the start area, where the robot bounces in place", l, c);
                        else if (LandingCount(l + 1, 0, w - 1) + LandingCount(l + 2, 0, w - 1) + LandingCount(l + 3, 0, w - 1) == 0)
                            error("crack", "a crack at the end of an island before a long gap leaves nothing to stand on", l, c);
                        break;
                }
            }
    }

    /// <summary>Every run of lines without a landing cell: its first line and length.</summary>
    public static IEnumerable<(int Start, int Length)> Gaps(MapFile map)
    {
        int run = 0;
        for (int line = 0; line < map.Height; line++)
        {
            bool landing = false;
            for (int c = 0; c < map.Width && !landing; c++)
                landing = CellCodes.IsLanding(map[c, line]);
            if (!landing)
            {
                run++;
                continue;
            }
            if (run > 0)
                yield return (line - run, run);
            run = 0;
        }
        // A gap that reaches the last line has no landing line to close it, so it is returned
        // here.
        if (run > 0)
            yield return (map.Height - run, run);
    }

    /// <summary>Whether a jet or a double-forward boost lies on the three lines before a gap.</summary>
    public static bool Launched(MapFile map, int gapStart)
    {
        for (int line = Math.Max(0, gapStart - 3); line < gapStart; line++)
            for (int c = 0; c < map.Width; c++)
                if (map[c, line] is CellCodes.Jet or CellCodes.DoubleForward)
                    return true;
        return false;
    }

    /// <summary>The map with every block that throws the robot (arrows, boosts, jets, random blocks) made plain.</summary>
    public static MapFile WithLaunchersPlain(MapFile map)
    {
        // The clone leaves the caller's map untouched. Reverse and backward blocks stay as they
        // are, and size and start time carry over, so the two runs differ in the launchers alone.
        var cells = (byte[])map.Cells.Clone();
        for (int i = 0; i < cells.Length; i++)
            if (cells[i] is CellCodes.Forward or CellCodes.Right or CellCodes.Left or CellCodes.DoubleForward
                or CellCodes.RandomForce or CellCodes.Jet)
                cells[i] = CellCodes.Normal;
        return new MapFile(map.Width, map.Height, map.StartTime, map.SideColor, cells);
    }

    /// <summary>The longest run of lines without a landing cell, and its first line.</summary>
    public static (int Gap, int Start) WidestGap(MapFile map)
    {
        // Uses the same landing test as Gaps, and the two must agree. Of equally long gaps the
        // first is kept, because only a longer run replaces it; a map without gaps gives (0, 0).
        int widest = 0, widestStart = 0, run = 0;
        for (int line = 0; line < map.Height; line++)
        {
            bool landing = false;
            for (int c = 0; c < map.Width && !landing; c++)
                landing = CellCodes.IsLanding(map[c, line]);
            if (landing)
            {
                run = 0;
                continue;
            }
            run++;
            if (run > widest)
            {
                widest = run;
                widestStart = line - run + 1;
            }
        }
        return (widest, widestStart);
    }

    /// <summary>Game seeds the full pilot flies a map with random blocks under, so that each of their pushes comes up.</summary>
    public const int RandomMapSeeds = 4;

    /// <summary>A route that needs the jets and boosts: with them made plain, the full pilot no longer clears the map.</summary>
    private static void ProveLaunchesNeeded(MapFile map, int? stage, List<PilotRun> runs, Action<string, string, int?, int?> error)
    {
        // The run is added after the one on the real map, so PilotRuns[0] remains the result that
        // the command line prints. It is kept in the report whether or not it proves the need.
        var plain = new PilotRun("full pilot, launchers made plain", GameRuns.Play(WithLaunchersPlain(map), stage ?? 1, limited: false));
        runs.Add(plain);
        if (plain.Cleared)
            error("launch", "the full pilot clears the map with its jets and boosts made plain: no gap needs them", null, null);
    }

    /// <summary>
    /// Flies one seed, or seeds 1..4 when the map has random blocks, and reports only the worst
    /// run. The first run that fails to clear is worst of all and ends the loop; otherwise the
    /// highest time use wins, so 31%, 42%, 38% and 40% leave 42%.
    /// </summary>
    private static void FlyPilots(MapFile map, int? stage, List<PilotRun> runs, Action<string, string, int?, int?> error)
    {
        int seeds = map.Cells.Contains(CellCodes.RandomForce) ? RandomMapSeeds : 1;
        PilotRun? worst = null;
        for (int seed = 1; seed <= seeds; seed++)
        {
            var run = new PilotRun("full pilot", GameRuns.Play(map, stage ?? 1, limited: false, seed));
            if (worst is null || !run.Cleared || (worst.Cleared && run.TimeUse > worst.TimeUse))
                worst = run;
            if (!run.Cleared)
                break;
        }
        // At least one seed is always flown, so worst is set by now.
        runs.Add(worst!);
        // An exact half of the time limit still passes. Either error carries the rule name
        // "pilot", which the caller looks for before it tries the launch proof.
        if (!worst!.Cleared)
            error("pilot", $"the full pilot did not clear the map in the game: {worst.Run.Outcome}, {worst.Run.Falls} falls, {worst.Run.LivesLost} lives lost", null, null);
        else if (worst.TimeUse > CarefulTimeUse)
            error("pilot", $"the full pilot used {worst.TimeUse:P0} of the time limit; at most {CarefulTimeUse:P0} leaves room for a person", null, null);
    }
}
