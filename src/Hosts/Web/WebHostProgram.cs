/*
 * Turns a command line into a running web host, and the way it ends into an exit code. RunAsync
 * checks the options and folders, creates the server, which takes the home folder's lock, then
 * starts it, prints where it listens and waits for the stop token. Expected failures become a line
 * on the error output and a code: 2 for something it cannot use, 1 for a failed start, 4 for a
 * failed last save. Other exceptions reach the caller.
 */
using Engine;
using HostKit;
using Microsoft.Extensions.Logging;

namespace Web;

/// <summary>The command line: serves the game until a stop (Ctrl+C, SIGTERM, SIGHUP), which saves every open game.</summary>
public static class WebHostProgram
{
    /// <summary>Runs the host until <paramref name="stop"/>; the exit code. <paramref name="logging"/> replaces the console log (tests).</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter stdout, TextWriter stderr, CancellationToken stop, Action<ILoggingBuilder>? logging = null)
    {
        // Looked for before parsing, so help wins over a faulty option: "--max-games 0 --help"
        // prints the usage and returns 0.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            stdout.WriteLine(WebHostOptions.Usage);
            return 0;
        }
        WebHostOptions options;
        try
        {
            options = WebHostOptions.Parse(args);
        }
        catch (FormatException e)
        {
            return Refuse(stderr, e.Message);
        }
        if (Folders.WritableProblem("--home", options.HomePath) is { } unusable) return Refuse(stderr, unusable);
        if (options.DataPath != null && Content.GameDataFolder.Problem("--data", options.DataPath) is { } refused) return Refuse(stderr, refused);
        // Every game keeps its cache there.
        if (Folders.TemporaryProblem() is { } temporary)
        {
            stderr.WriteLine("robobounce-web: " + temporary);
            return 2;
        }
        // Declared outside the try so that these catches cover creation alone; when Create throws,
        // it has already released the home folder's lock.
        WebServer created;
        try
        {
            created = WebServer.Create(options, logging);
        }
        catch (FolderInUseException e)
        {
            stderr.WriteLine("robobounce-web: " + Folders.InUse("home", options.HomePath, e.HolderProcessId));
            return 2;
        }
        catch (TooFewFilesException e)
        {
            stderr.WriteLine("robobounce-web: " + e.Message);
            return 2;
        }
        catch (UnusableFileException e)
        {
            return Refuse(stderr, Folders.Unusable("--home", options.HomePath, e.Message));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(stderr, Folders.Unusable("--home", options.HomePath, Folders.Why(e)));
        }
        // From here every way out disposes the server: the web app stops first, then the game
        // server it started, and the home folder's lock goes last.
        await using var server = created;
        try
        {
            // Only a cancellation that comes with the stop token set counts as a clean stop.
            await server.StartAsync(stop).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // Stopped before it served: no game to save.
            stderr.WriteLine("robobounce-web: stopped before it served");
            return 0;
        }
        catch (InvalidDataException e)
        {
            stderr.WriteLine("robobounce-web: the game server cannot start: " + e.Message);
            return 1;
        }
        catch (Exception e) when (ListenAddress.WhyNotListening(e) is { } why)
        {
            // Listen holds the address asked for, as Addresses is filled only by a successful
            // start.
            stderr.WriteLine($"robobounce-web: cannot listen on {server.Listen}: {why}");
            return 1;
        }
        // Printed after the start because port 0 becomes a real port only then.
        stdout.WriteLine($"RoboBounce is served {ListenAddress.Reach(server.Addresses)}");
        if (server.LanAddress is { } lan)
            stdout.WriteLine($"On a phone on the same network open {lan} and accept the certificate warning once.");
        if (server.GameServerUrl == null) stdout.WriteLine("Game server: none (the games cannot reach one, so every request fails at once)");
        else stdout.WriteLine($"Game server: {server.GameServerUrl}{(server.OwnGameServer is { } own ? $" (started for these games; {own.Files})" : "")}");
        if (server.ConnectionsFitted is { } fitted) stdout.WriteLine(fitted);
        stdout.WriteLine("Press Ctrl+C to stop.");
        // Returns once the host has stopped, and SaveOnStop runs within that stop, so the count of
        // unsaved games is read after the last saves.
        await server.WaitForShutdownAsync(stop).ConfigureAwait(false);
        if (server.Hub.UnsavedGames is > 0 and var unsaved)
        {
            stderr.WriteLine($"robobounce-web: stopped, but {(unsaved == 1 ? "a game" : unsaved.ToString(System.Globalization.CultureInfo.InvariantCulture) + " games")} could not be saved (the log names each player and why); the previous saves are left as they were");
            return UnsavedExit;
        }
        return 0;
    }

    /// <summary>The exit code of a stop after a game's last save failed: the Cli's for its own failed save.</summary>
    public const int UnsavedExit = 4;

    private static int Refuse(TextWriter stderr, string message)
    {
        stderr.WriteLine("robobounce-web: " + message);
        stderr.WriteLine("Try 'robobounce-web --help'.");
        return 2;
    }
}
