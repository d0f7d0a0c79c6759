namespace MapTool;

/// <summary>The command line: generate the stage maps, or check map files.</summary>
public static class Cli
{
    public const string Usage = """
        MapTool: makes and checks the stage maps (ROUND01.BIN .. ROUND90.BIN).

        usage:
          MapTool generate [--out DIR]   write the 90 maps (default: src/Content/StreamingAssets/Map under the repository root)
          MapTool check FILE...          print what each map holds and every rule it breaks; exit code 1 on a broken rule
          MapTool --help                 this text

        A file named ROUNDnn.BIN is checked against the rules of stage nn; other names get the rules every stage shares.
        """;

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
            if (args[i] == "--out" && i + 1 < args.Length)
                folder = args[++i];
            else
                return Fail(errors, $"generate: unexpected argument '{args[i]}'");
        }
        if (folder is null)
        {
            string? root = FindRepositoryRoot(Directory.GetCurrentDirectory());
            if (root is null)
                return Fail(errors, "generate: not inside the repository (no RoboBounce.slnx above here); give --out DIR");
            folder = Path.Combine(root, "src", "Content", "StreamingAssets", "Map");
        }
        var stages = MapGenerator.WriteAll(folder, g =>
        {
            var pilot = g.Report.PilotRuns[0];
            output.WriteLine($"{StageRules.FileName(g.Stage)}  {g.Map.Height,3} lines  {g.Map.TimeLimitSeconds,2} s  " +
                $"gap {g.Report.WidestGap}  full pilot {pilot.Run.PlaySeconds,5:F1} s ({pilot.TimeUse:P0})  layout #{g.Attempt}");
        });
        var worst = stages.MaxBy(g => g.Report.PilotRuns[0].TimeUse)!;
        output.WriteLine($"wrote {stages.Count} maps to {Path.GetFullPath(folder)}; the full pilot's highest time use " +
            $"{worst.Report.PilotRuns[0].TimeUse:P0} on {StageRules.FileName(worst.Stage)}");
        return 0;
    }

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

    public static string? FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "RoboBounce.slnx")))
                return dir.FullName;
        return null;
    }
}
