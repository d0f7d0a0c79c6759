using System.Globalization;

namespace GameServer;

/// <summary>The command line: serves the game-server API from a data folder until Ctrl+C.</summary>
public static class GameServerProgram
{
    public const string Usage = """
        gameserver: the game's server (version check, campaign list, remote settings, server time, match reports).

        Usage:
          gameserver [--urls URL] [--data DIR] [--max-reports-mb MB]

        Options:
          --urls URL   where to listen (default http://127.0.0.1:5080; port 0 takes a free port): a loopback
                       address, an IP address of this machine, or *, 0.0.0.0 or [::] for every interface;
                       other host names are refused
          --data DIR   the data folder (default: the one beside the program); match reports are written there,
                       to match-reports.db (SQLite)
          --max-reports-mb MB
                       the most the match-report store may hold (default 1024); past it a report is refused
          --help       show this text

        Exit codes: 0 stopped with Ctrl+C, 1 the data folder cannot be read, the match-report store cannot be
        written or the address is taken, 2 wrong options.

        Each request is logged in one line: method, path, status, time taken.
        """;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var options = new GameServerOptions { Log = line => stdout.WriteLine(line) };
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    stdout.WriteLine(Usage);
                    return 0;
                case "--urls" when i + 1 < args.Length:
                    options.Url = args[++i];
                    break;
                case "--data" when i + 1 < args.Length:
                    options.DataPath = args[++i];
                    break;
                case "--max-reports-mb" when i + 1 < args.Length:
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var mb) || mb < 1)
                        return Fail(stderr, $"option '--max-reports-mb' needs a whole number of megabytes, 1 or more, not '{args[i]}'");
                    options.MaxReportStoreBytes = mb * 1024L * 1024;
                    break;
                case "--urls" or "--data" or "--max-reports-mb":
                    return Fail(stderr, $"option '{args[i]}' needs a value");
                default:
                    return Fail(stderr, $"unknown option '{args[i]}'");
            }
        }
        if (ListenAddress.Problem(options.Url, out var everyInterface) is { } problem) return Fail(stderr, "option '--urls' " + problem);

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        try
        {
            return Serve(options, everyInterface, stdout, stop.Token).GetAwaiter().GetResult();
        }
        catch (InvalidDataException e)
        {
            stderr.WriteLine("gameserver: " + e.Message);
            return 1;
        }
        catch (IOException e)
        {
            stderr.WriteLine("gameserver: cannot listen on " + options.Url + ": " + e.Message);
            return 1;
        }
    }

    private static async Task<int> Serve(GameServerOptions options, bool everyInterface, TextWriter stdout, CancellationToken stop)
    {
        await using var server = await GameServerHost.StartAsync(options);
        var reach = everyInterface ? " on every network interface, so other machines can reach it" : "";
        stdout.WriteLine($"game server listening on {server.BaseUrl}{reach} (data: {Path.GetFullPath(options.DataPath)}, match reports: {Path.GetFullPath(server.Reports.Path)}); Ctrl+C stops it");
        await server.WaitForShutdownAsync(stop);
        return 0;
    }

    private static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine("gameserver: " + message);
        stderr.WriteLine("Try 'gameserver --help'.");
        return 2;
    }
}
