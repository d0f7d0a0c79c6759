using System.Globalization;
using BenchmarkDotNet.ConsoleArguments;
using BenchmarkDotNet.Loggers;
using HostKit;

namespace BenchKit;

/// <summary>
/// A benchmark's command line, read as the hosts read theirs: its options in the hosts' option table, and a line
/// it cannot use refused with one sentence and where the help is (exit code 2), before anything runs. The options
/// of BenchmarkDotNet's switcher are BenchmarkDotNet's: its own parser checks them.
/// </summary>
public sealed class BenchmarkLine(string project)
{
    /// <summary>The exit code of a refused line, as the hosts give it.</summary>
    public const int Refused = 2;

    /// <summary>How the benchmark is started, for its help and its refusals.</summary>
    public string Command => $"dotnet run -c Release --project bench/{project} --";

    /// <summary>Whether the line asks for the help (<c>-h</c> is BenchmarkDotNet's, so only <c>--help</c>).</summary>
    public static bool AsksForHelp(IReadOnlyList<string> args) => args.Contains("--help");

    /// <summary>Writes the fault and where the help is to the error output; gives <see cref="Refused"/>.</summary>
    public int Refuse(string fault)
    {
        Console.Error.WriteLine($"{project}: {fault}");
        Console.Error.WriteLine($"Try '{Command} --help'.");
        return Refused;
    }

    /// <summary>The line read into <paramref name="into"/>; null once its first fault has been refused.</summary>
    public T? Read<T>(OptionTable<T> table, IReadOnlyList<string> line, T into) where T : class
    {
        ArgumentNullException.ThrowIfNull(table);
        try
        {
            return table.Parse(line, into);
        }
        catch (FormatException e)
        {
            Refuse(e.Message);
            return null;
        }
    }

    /// <summary>The first fault BenchmarkDotNet's switcher finds in the line, in its words; null when it takes the line.</summary>
    public static string? SwitcherFault(string[] args)
    {
        var report = new AccumulationLogger();
        if (ConfigParser.Parse(args, report).isSuccess) return null;
        // Its report: a heading, "ERROR(S):" and one indented line per fault, then its usage.
        var lines = report.GetLog().Split('\n').Select(l => l.Trim()).ToList();
        var at = lines.IndexOf("ERROR(S):");
        return at >= 0 && at + 1 < lines.Count && lines[at + 1].Length > 0 ? lines[at + 1] : "BenchmarkDotNet cannot use this line";
    }

    /// <summary>BenchmarkDotNet's own help: the switcher's options with examples.</summary>
    public static string SwitcherHelp()
    {
        var help = new AccumulationLogger();
        ConfigParser.Parse(["--help"], help);
        // From its usage on: the heading before it names this program's version.
        var text = help.GetLog();
        var usage = text.IndexOf("USAGE:", StringComparison.Ordinal);
        return usage >= 0 ? text[usage..] : text;
    }

    /// <summary>A count: a whole number, 1 or more.</summary>
    public static int Count(string name, string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            throw new FormatException($"option '{name}' needs a whole number, 1 or more, not '{value}'");
        return n;
    }
}
