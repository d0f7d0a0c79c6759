/*
 * Turns command-line arguments into work on the stage maps and an exit code. Run picks a command
 * by the first word and hands it the remaining arguments; each command parses its own options
 * before it starts anything slow. Results go to the output writer and complaints to the error
 * writer. Exit code 2 means the command line or the working folder was not usable, 1 that a map
 * was missing, unreadable or broke a rule, and 0 success. The generate, tune and difficulty
 * commands share FindRepositoryRoot to locate their default folders.
 */
using System.Globalization;

namespace MapTool;

/// <summary>The command line: generate the stage maps, or check map files.</summary>
public static class Cli
{
    public const string Usage = """
        MapTool: makes and checks the stage maps (ROUND01.BIN .. ROUND90.BIN).

        usage:
          MapTool generate [--out DIR]   write the 90 maps (default: src/Content/StreamingAssets/Map under the repository root)
          MapTool check FILE...          print what each map holds and every rule it breaks; exit code 1 on a broken rule
          MapTool tune [--stages A-B]    choose each stage's layout among the first passing ones by how the limited pilot
                                         fares, and rewrite tools/MapTool/StageLayouts.txt (then run generate)
          MapTool difficulty [--seeds N] [--maps DIR] [--stages A-B] [--each]
                                         play every stage in the game with the pilot that has a player's limits, once per
                                         seed (default 20), and print the clear rate, time used and falls per band of ten
                                         stages (--each: per stage too); maps from DIR (default: the repository's)
          MapTool --help                 this text

        A file named ROUNDnn.BIN is checked against the rules of stage nn; other names get the rules every stage shares.
        """;

    /// <summary>
    /// The length test must come first, since args[0] does not exist on an empty command line. An
    /// empty line prints the usage to the error writer and returns 2, while asking for help prints
    /// it to the output and returns 0.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            (args.Length == 0 ? errors : output).WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        return args[0] switch
        {
            "generate" => Generate(args[1..], output, errors),
            "check" => Check(args[1..], output, errors),
            "difficulty" => MeasureDifficulty(args[1..], output, errors),
            "tune" => Tune(args[1..], output, errors),
            _ => Fail(errors, $"unknown command '{args[0]}'"),
        };
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine("MapTool: " + message);
        errors.WriteLine("try 'MapTool --help'");
        return 2;
    }

    private static int Generate(string[] args, TextWriter output, TextWriter errors)
    {
        string? folder = null;
        for (int i = 0; i < args.Length; i++)
        {
            // The extra ++i consumes the folder name. A trailing --out without a value falls to
            // the else branch and is reported as unexpected.
            if (args[i] == "--out" && i + 1 < args.Length)
                folder = args[++i];
            else
                return Fail(errors, $"generate: unexpected argument '{args[i]}'");
        }
        if (folder is null)
        {
            // The repository is looked up only when no folder was given, so --out also works
            // outside it.
            string? root = FindRepositoryRoot(Directory.GetCurrentDirectory());
            if (root is null)
                return Fail(errors, "generate: not inside the repository (no RoboBounce.slnx above here); give --out DIR");
            folder = Path.Combine(root, "src", "Content", "StreamingAssets", "Map");
        }
        var stages = MapGenerator.WriteAll(folder, g =>
        {
            // The checker puts the full pilot's run on the real map first in PilotRuns; a run with
            // plain launchers can only follow it. Generated maps must therefore have been checked
            // with the pilots on.
            var pilot = g.Report.PilotRuns[0];
            output.WriteLine($"{StageRules.FileName(g.Stage)}  {g.Map.Height,3} lines  {g.Map.TimeLimitSeconds,2} s  " +
                $"gap {g.Report.WidestGap}  full pilot {pilot.Run.PlaySeconds,5:F1} s ({pilot.TimeUse:P0})  layout #{g.Attempt}");
        });
        var worst = stages.MaxBy(g => g.Report.PilotRuns[0].TimeUse)!;
        output.WriteLine($"wrote {stages.Count} maps to {Path.GetFullPath(folder)}; the full pilot's highest time use " +
            $"{worst.Report.PilotRuns[0].TimeUse:P0} on {StageRules.FileName(worst.Stage)}");
        return 0;
    }

    private static int MeasureDifficulty(string[] args, TextWriter output, TextWriter errors)
    {
        int seeds = Difficulty.DefaultSeeds, first = 1, last = StageRules.StageCount;
        string? folder = null;
        bool each = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A missing, non-numeric or out-of-range value makes the guard fail, so "--seeds
                // 0" ends in the default branch and is reported under the option's name.
                case "--seeds" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n is >= 1 and <= 1000:
                    seeds = n;
                    i++;
                    break;
                case "--maps" when i + 1 < args.Length:
                    folder = args[++i];
                    break;
                // A failed TryRange has already set first and last to 0, but the default branch
                // then returns, so the zeros never reach the loop below.
                case "--stages" when i + 1 < args.Length && TryRange(args[i + 1], out first, out last):
                    i++;
                    break;
                case "--each":
                    each = true;
                    break;
                default:
                    return Fail(errors, $"difficulty: unexpected argument '{args[i]}'");
            }
        }
        // Without a repository above the working folder, the maps come from the Data folder beside
        // the program, the one GameRuns copies for its hosts.
        folder ??= FindRepositoryRoot(Directory.GetCurrentDirectory()) is { } root
            ? Path.Combine(root, "src", "Content", "StreamingAssets", "Map")
            : Path.Combine(AppContext.BaseDirectory, "Data", "StreamingAssets", "Map");
        // All maps are loaded before any is played, so one unreadable file ends the command at
        // once rather than after a long measurement.
        var maps = new List<(int, MapFile)>();
        for (int stage = first; stage <= last; stage++)
        {
            string path = Path.Combine(folder, StageRules.FileName(stage));
            try
            {
                maps.Add((stage, MapFile.Load(path)));
            }
            catch (Exception e) when (e is IOException or MapFormatException or UnauthorizedAccessException)
            {
                errors.WriteLine($"{path}: {e.Message}");
                return 1;
            }
        }
        var stages = Difficulty.Measure(maps, seeds);
        if (each)
            foreach (var s in stages)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"stage {s.Stage,2}  clear rate {s.ClearRate,6:P1}  time used {s.TimeUse,4:P0}  falls per run {s.FallsPerRun:F2}"));
        // Bands cover only the stages asked for: 5-12 gives one band from stages 5..10 and another
        // from 11..12.
        var tiers = Difficulty.ByTier(stages);
        foreach (var tier in tiers)
            output.WriteLine(tier);
        output.WriteLine(Difficulty.Summary(tiers));
        return 0;
    }

    private static int Tune(string[] args, TextWriter output, TextWriter errors)
    {
        int first = 1, last = StageRules.StageCount;
        // The empty block accepts a valid range. With no arguments the first test fails before
        // TryRange runs, so first and last keep their defaults of all stages.
        if (args.Length == 2 && args[0] == "--stages" && TryRange(args[1], out first, out last)) { }
        else if (args.Length > 0)
            return Fail(errors, $"tune: unexpected argument '{args[0]}'");
        string? root = FindRepositoryRoot(Directory.GetCurrentDirectory());
        if (root is null)
            return Fail(errors, "tune: not inside the repository (no RoboBounce.slnx above here)");
        string path = Path.Combine(root, "tools", "MapTool", StageLayouts.FileName);
        var kept = StageLayouts.Read(path);
        // One slot per stage, at stage - first: for 11-20, stage 11 writes slot 0 and stage 20
        // slot 9. No two threads share a slot, so no lock is needed, and the results stay in stage
        // order. Parallel.For excludes its upper bound, hence last + 1.
        var choices = new StageLayouts.Choice[last - first + 1];
        Parallel.For(first, last + 1, new ParallelOptions { MaxDegreeOfParallelism = MapGenerator.Parallelism },
            stage => choices[stage - first] = StageLayouts.Tune(stage));
        // Starting from the table already on disk keeps the layouts of stages outside the range;
        // only tuned stages are replaced.
        var table = kept.ToDictionary(p => p.Key, p => p.Value);
        foreach (var c in choices)
            table[c.Stage] = c.Picked;
        foreach (var c in choices)
        {
            string candidates = string.Join("  ", c.Candidates.Select(k => string.Create(CultureInfo.InvariantCulture, $"#{k.Attempt} {k.ClearRate:P0}")));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stage {c.Stage,2}  aim {StageLayouts.TargetClearRate(c.Stage),4:P0}  {candidates}  -> #{c.Picked}"));
        }
        File.WriteAllText(path, StageLayouts.Format(table));
        output.WriteLine("wrote " + path);
        return 0;
    }

    /// <summary>
    /// Accepts "7" as well as "11-20": with a single part, parts[0] and parts[^1] are the same,
    /// giving 7..7. Reversed ranges, and stages below 1 or above the last, are refused; "-5" fails
    /// because its first part is empty.
    /// </summary>
    private static bool TryRange(string text, out int first, out int last)
    {
        first = last = 0;
        var parts = text.Split('-');
        return parts.Length is 1 or 2 && int.TryParse(parts[0], out first) && int.TryParse(parts[^1], out last)
            && first >= 1 && last <= StageRules.StageCount && first <= last;
    }

    /// <summary>
    /// A missing file or a broken rule does not stop the loop; the remaining files are still
    /// reported, and the exit code becomes 1 at the end.
    /// </summary>
    private static int Check(string[] files, TextWriter output, TextWriter errors)
    {
        if (files.Length == 0)
            return Fail(errors, "check: name at least one map file");
        bool broken = false;
        foreach (string file in files)
        {
            if (!File.Exists(file))
            {
                errors.WriteLine($"{file}: no such file");
                broken = true;
                continue;
            }
            var report = MapChecker.CheckFile(file);
            output.Write(report.Format(file));
            broken |= !report.Passed;
        }
        return broken ? 1 : 0;
    }

    /// <summary>
    /// Climbs from the start folder to the drive's root and returns the nearest folder holding the
    /// solution file, or null when none does.
    /// </summary>
    public static string? FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "RoboBounce.slnx")))
                return dir.FullName;
        return null;
    }
}
