/*
 * Turns a command line into a running server, and the way the run ends into an exit code. Main
 * prepares the process and passes the console writers and a stop token to RunAsync, which uses
 * only what it is handed. RunAsync settles the options in a fixed order: parse, check the address,
 * fit the connections to the files the process may open. Only then does Serve start the server and
 * wait for the token. A refusal before Serve returns 2; a data or listening fault raised inside it
 * returns 1.
 */
using System.Globalization;
using HostKit;

namespace GameServer;

/// <summary>The command line: serves the game-server API from a data folder until Ctrl+C, SIGTERM or SIGHUP.</summary>
public static class GameServerProgram
{
    /// <summary>Every option of the program, each once: what it is called, its help text, its check and what it sets.</summary>
    private static readonly OptionTable<GameServerOptions> Options = new OptionTable<GameServerOptions>()
        .Value("--urls", "URL", CommandLine.Text,
            "where to listen (default http://127.0.0.1:5080; port 0 takes a free port): a loopback\n" +
            "address, an IP address of this machine, or *, 0.0.0.0 or [::] for every interface;\n" +
            "other host names are refused", (o, v) => o.Url = v)
        .Value("--data", "DIR", CommandLine.Text,
            "the data folder (default: the one beside the program); match reports are written there,\n" +
            "to match-reports.db (SQLite)", (o, v) => o.DataPath = v)
        .Value("--max-reports-mb", "MB", Megabytes,
            "the most the match-report store and its write-ahead log may hold together (default\n" +
            "1024); past it a report is refused (507)",
            (o, v) => o.MaxReportStoreBytes = v * 1024L * 1024)
        .Flag("--help", "show this text", _ => { }, alias: "-h");

    /// <summary>
    /// The option list is built from the table, so a new option appears here by itself; the exit
    /// codes are plain text and must be kept in step with RunAsync by hand.
    /// </summary>
    public static string Usage => $"""
        gameserver: the game's server (version check, campaign list, remote settings, server time, match reports).

        Usage:
          gameserver [options]

        Options:
        {Options.Help()}

        Exit codes:
          0  stopped by Ctrl+C, SIGTERM or SIGHUP
          1  the data folder cannot be read, the match-report store cannot be written, or it cannot
             listen (the address is taken or not this machine's)
          2  a command line it cannot use (an unknown or repeated option, an address it may not listen on),
             a system other than Linux, or too few files it may open to serve (the line says the
             ulimit -n it needs)

        Each request is logged in one line: method, path, status, time taken. When its output cannot be written
        (closed, a full disk, a pipe whose reader left) it says so once on the error output and serves on, its
        log going nowhere.
        """;

    public static async Task<int> Main(string[] args)
    {
        if (HostSystem.Refused("gameserver", Console.Error)) return HostSystem.OtherSystem;
        TerminalOutput.Install("gameserver", "its log goes nowhere from here, and it keeps serving");
        using var stop = new CancellationTokenSource();
        // Declared after the token source, so it is disposed first and never outlives the source
        // it was given.
        using var signals = StopSignals.Register(stop);
        return await RunAsync(args, Console.Out, Console.Error, stop.Token);
    }

    public static async Task<int> RunAsync(string[] args, TextWriter stdout, TextWriter stderr, CancellationToken stop = default)
    {
        // Looked for in the raw arguments before parsing, so help wins over a faulty command line:
        // "--bogus --help" prints the usage and returns 0.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            stdout.WriteLine(Usage);
            return 0;
        }
        GameServerOptions options;
        try
        {
            options = Options.Parse(args, new GameServerOptions { Log = line => stdout.WriteLine(line) });
        }
        catch (FormatException e)
        {
            return Fail(stderr, e.Message);
        }
        // The problem text completes the sentence begun here: port 70000 gives "option '--urls'
        // needs a port from 0 to 65535, not ...".
        if (ListenAddress.Problem(options.Url) is { } problem) return Fail(stderr, "option '--urls' " + problem);
        var files = GameServerHost.ShareFiles(options);
        if (files.Refusal is { } tooFew)
        {
            stderr.WriteLine("gameserver: " + tooFew);
            return 2;
        }
        // Must be set before Serve, since the server is started from these options; left null, the
        // limit would be fitted again to the whole process.
        options.ConnectionsShare = files.Connections;

        try
        {
            // The await keeps a failed start inside this try; returning the bare task would carry
            // its exception past the catches below.
            return await Serve(options, files.Said, stdout, stop);
        }
        catch (InvalidDataException e)
        {
            stderr.WriteLine("gameserver: " + e.Message);
            return 1;
        }
        catch (Exception e) when (ListenAddress.WhyNotListening(e) is { } why)
        {
            // An exception that WhyNotListening has no words for is not caught and leaves
            // RunAsync.
            stderr.WriteLine("gameserver: cannot listen on " + options.Url + ": " + why);
            return 1;
        }
    }

    private static async Task<int> Serve(GameServerOptions options, string? fitted, TextWriter stdout, CancellationToken stop)
    {
        await using var server = await GameServerHost.StartAsync(options);
        // Written only once the server has started, because port 0 has no real number until then.
        stdout.WriteLine($"game server listening {ListenAddress.Reach(server.Addresses)} ({server.Files}); Ctrl+C stops it");
        if (fitted != null) stdout.WriteLine(fitted);
        await server.WaitForShutdownAsync(stop);
        return 0;
    }

    /// <summary>
    /// Digits only: "+5", " 5" and "1.5" are refused, as are 0 and anything beyond an int. The
    /// table multiplies the result as a long, so 4096 becomes 4294967296 bytes without overflow.
    /// </summary>
    private static int Megabytes(string name, string v)
    {
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var mb) || mb < 1)
            throw new FormatException($"option '{name}' needs a whole number of megabytes, 1 or more, not '{v}'");
        return mb;
    }

    /// <summary>
    /// Returns the exit code for a command line that cannot be used, so a caller can report and
    /// return in one statement.
    /// </summary>
    private static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine("gameserver: " + message);
        stderr.WriteLine("Try 'gameserver --help'.");
        return 2;
    }
}
