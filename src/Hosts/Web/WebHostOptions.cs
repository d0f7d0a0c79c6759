using System.Globalization;
using Engine.Hosting;
using Engine.Vendors;
using HostKit;

namespace Web;

/// <summary>The web host's options. <see cref="Parse"/> throws <see cref="FormatException"/> with one sentence for the first fault.</summary>
public sealed class WebHostOptions
{
    public const string DefaultUrl = "http://127.0.0.1:5000";
    public const int DefaultLanPort = 5443;

    /// <summary>Where the server listens; null for the default (or the port 0 a test asks for).</summary>
    public string? Urls { get; set; }

    /// <summary>Listen on every interface over HTTPS, with a self-signed certificate kept in <see cref="HomePath"/>.</summary>
    public bool Lan { get; set; }

    /// <summary>
    /// The most games played at once (fewer when the process may open too few files: the web server fits it as it
    /// is made); one more page is told so and turned away.
    /// </summary>
    public int MaxGames { get; set; } = DefaultMaxGames();

    /// <summary>
    /// Games one core keeps at 60 frames per second with 99 % of their frames sent within 5 ms of their ticks, as
    /// the capacity benchmark measures it (bench/Web.Benchmarks capacity; its figures are in docs/PERFORMANCE.md).
    /// </summary>
    public const int GamesPerCore = 20;

    /// <summary>Memory set aside per game: more than the capacity benchmark measures a game to take.</summary>
    public const long BytesPerGame = 12L << 20;

    public const int MaxGamesLimit = 10_000;

    /// <summary>What this computer keeps: its cores' share, unless its memory holds fewer games.</summary>
    public static int DefaultMaxGames()
    {
        var byMemory = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / BytesPerGame;
        return (int)Math.Clamp(Math.Min(Environment.ProcessorCount * (long)GamesPerCore, byMemory), 1, MaxGamesLimit);
    }

    /// <summary>
    /// The most players whose saves the home folder keeps; a new player past it is turned away, unless the folder of
    /// one who never started a stage can go to make room.
    /// </summary>
    public int MaxPlayers { get; set; } = DefaultMaxPlayers;

    /// <summary>What one machine's disk keeps without notice: a player's folder takes some 20 KB.</summary>
    public const int DefaultMaxPlayers = 10_000;

    public const int MaxPlayersLimit = 1_000_000;

    /// <summary>
    /// The most connections served at once (fewer when the process may open too few files). When all are taken, the
    /// one idle longest (before its first request or between two) is closed to make room; a page's live game never
    /// is. If every one has a request under way, the new one is closed unanswered.
    /// </summary>
    public int MaxConnections { get; set; } = ConnectionLimits.DefaultMaxConnections;

    /// <summary>
    /// The most connections one client address may hold at once (127.0.0.1 and ::1 are not held to it); one more from
    /// it is closed unanswered.
    /// </summary>
    public int MaxConnectionsPerAddress { get; set; } = ConnectionLimits.DefaultMaxConnectionsPerAddress;

    /// <summary>The time a new connection has to send its first request; one that has not is closed.</summary>
    public TimeSpan FirstRequestTime { get; set; } = ConnectionLimits.DefaultFirstRequestTime;

    /// <summary>
    /// Files a game keeps open beside its page's connection (its save, its folders' locks, its connection to the game
    /// server, both ends when that runs in this process): some 6, measured; kept free of connections.
    /// </summary>
    internal const int FilesPerGame = 8;

    /// <summary>
    /// The clock of the players' folders (their ages, by its time of day) and of the hides a page tells (the interval
    /// between them, by its timestamps, which a clock set back or forward does not move).
    /// </summary>
#pragma warning disable RS0030 // The one place the web host takes the machine's clock: everything else reads this one.
    internal TimeProvider Clock { get; init; } = TimeProvider.System;
#pragma warning restore RS0030

    /// <summary>Seconds a stand-in video ad plays before its reward (a real one runs about this long).</summary>
    public float AdSeconds { get; set; } = 5f;

    /// <summary>How the stand-in ad network answers (every ad fills unless a test asks for its failures).</summary>
    public AdProfile Ads { get; set; } = AdProfile.Fill;

    /// <summary>The players' save folders and the certificate.</summary>
    public string HomePath { get; set; } = DefaultHome();

    /// <summary>The game's data folder; the one beside the program when null.</summary>
    public string? DataPath { get; set; }

    /// <summary>
    /// A running game server the games use (--server), without a trailing slash. When null, the host starts its
    /// own in-process on a free loopback port, unless <see cref="NoServer"/>.
    /// </summary>
    public string? ServerUrl { get; set; }

    /// <summary>The games have no server address, as phones that cannot reach it: every request fails at once.</summary>
    public bool NoServer { get; set; }

    /// <summary>The data folder of the in-process game server; the shipped one beside the program when null.</summary>
    public string? ServerDataPath { get; set; }

    /// <summary>The page's folder; "wwwroot" beside the program when null.</summary>
    public string? WebRoot { get; set; }

    /// <summary>Frames per second of every game (real time).</summary>
    public int FrameRate { get; set; } = 60;

    /// <summary>How long a stop waits for the games to save.</summary>
    internal TimeSpan StopLimit { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Log lines of the engine go to the console.</summary>
    public bool EngineLog { get; set; }

    /// <summary>
    /// Runs on a game's thread after each of its frames, with its engine: tests make a game fail midway with it, and
    /// tests and figures take a stage's road with it.
    /// </summary>
    internal Action<GameSession, HeadlessHost>? AfterFrame { get; init; }

    /// <summary>Runs on a game's thread before its engine starts: tests make a game fail at its start with it.</summary>
    internal Action<GameSession>? BeforeStart { get; init; }

    /// <summary>
    /// Runs when a read of the players' folders for room (off the hub's lock) has read them, before what it found is
    /// taken in: tests hold a read there.
    /// </summary>
    internal Action? AfterHomeRead { get; init; }

    /// <summary>Every option of the command line, each once: what it is called, its help text, its check and what it sets.</summary>
    private static readonly OptionTable<WebHostOptions> Options = new OptionTable<WebHostOptions>()
        .Value("--urls", "URL", CommandLine.Text,
            $"where to listen (default {DefaultUrl}; port 0 takes a free port): a\n" +
            "loopback address, an IP address of this machine, or *, 0.0.0.0 or [::] for every\n" +
            "interface; other host names are refused. With --lan an https address, of which\n" +
            "only the port is used", (o, v) => o.Urls = v)
        .Flag("--lan", $"listen on every interface over HTTPS (port {DefaultLanPort} unless --urls gives one) with a\n" +
            "self-signed certificate, so a phone on the same network can play, tilt included", o => o.Lan = true)
        .Value("--max-games", "N", GameCount,
            "the most games played at once (default: what this computer keeps at 60 frames per\n" +
            $"second, {DefaultMaxGames()} here; fewer when the process may open too few files)", (o, v) => o.MaxGames = v)
        .Value("--max-players", "N", PlayerCount,
            $"the most players whose saved games the home folder keeps (default {DefaultMaxPlayers.ToString(CultureInfo.InvariantCulture)}). The\n" +
            "folder of a player who never started a stage goes once unused for a day, or when\n" +
            "a new player needs its room; past the most, a new player is turned away", (o, v) => o.MaxPlayers = v)
        .Value("--home", "DIR", CommandLine.Text,
            "folder for the players' saved games and the certificate (default: robobounce-web in\n" +
            "the user's data folder)", (o, v) => o.HomePath = v)
        .Value("--data", "DIR", CommandLine.Text, "the game's data folder (default: the one beside the program)", (o, v) => o.DataPath = v)
        .Value("--server-data", "DIR", CommandLine.Text,
            "the data folder of the game server the host starts for its games (default: the one\n" +
            "beside the program), e.g. one whose versions.json lists a newer version", (o, v) => o.ServerDataPath = v)
        .Value("--server", "URL", TorvaneGames.ServerSettings.ParseBaseUrl,
            "point the games at a running game server (https, or http to this machine) instead of\n" +
            "starting one", (o, v) => o.ServerUrl = v)
        .Flag("--no-server", "start no game server: the games have no server address, as phones out of its\n" +
            "reach (every request fails at once)", o => o.NoServer = true)
        .Flag("--engine-log", "print the engine log of every game", o => o.EngineLog = true)
        .Flag("--help", "show this text", _ => { }, alias: "-h");

    public static string Usage => $"""
        robobounce-web: serves the game to a browser; each page plays its own game. By default it also starts
        the game server in-process on a free loopback port for its games.

        Usage:
          robobounce-web [options]

        Options:
        {Options.Help()}

        Its first line says where it listens; on every interface, that other machines reach it, and at which
        addresses. It holds its home folder while it runs (the system's lock on it; robobounce.lock names the
        host); a second host on the same folder is refused, and what a killed host left half written there
        (NAME.GUID.part) is removed. Every file the game reads from --data must be a regular file of at most
        4 MiB. A stop (Ctrl+C, SIGTERM, SIGHUP) saves every open game first. When its output cannot be written
        (closed, a full disk, a pipe whose reader left) it says so once on the error output and serves on, its
        log going nowhere.

        Exit codes:
          0  stopped by Ctrl+C, SIGTERM or SIGHUP, every game saved (also one before it served)
          1  it cannot listen (the address is taken or not this machine's), or the game server it starts
             cannot read its data folder or write its match-report store
          2  a command line, a home folder or a data folder it cannot use (also the temporary folder,
             TMPDIR), a home folder another host holds, a system other than Linux, or too few files
             it may open to serve (the line says the ulimit -n it needs)
          4  stopped, but the last save of a game failed (a full disk, a folder it may not write): the
             log names each player and why; their previous saves are left as they were
        """;

    /// <summary>Reads a command line; throws <see cref="FormatException"/> with one sentence for the first fault.</summary>
    public static WebHostOptions Parse(string[] args)
    {
        var o = Options.Parse(args, new WebHostOptions());
        if (o.UrlsProblem() is { } problem) throw new FormatException("option '--urls' " + problem);
        if (o.NoServer && o.ServerUrl != null) throw new FormatException("give '--server URL' or '--no-server', not both");
        if (o.ServerDataPath != null && (o.NoServer || o.ServerUrl != null))
            throw new FormatException("'--server-data' is for the game server the host starts, not with '--server' or '--no-server'");
        return o;
    }

    /// <summary>
    /// Why <see cref="Urls"/> is no address to listen on by the rule of every host (an http one, or with
    /// <see cref="Lan"/> an https one, of which the port is used); null when it is, or not given.
    /// </summary>
    public string? UrlsProblem()
    {
        if (Urls == null) return null;
        var problem = Lan
            ? ListenAddress.Problem(Urls, "https", $"https://0.0.0.0:{DefaultLanPort}")
            : ListenAddress.Problem(Urls, "http", DefaultUrl);
        return problem != null && !Lan && Urls.StartsWith("https:", StringComparison.OrdinalIgnoreCase) ? problem + " (https is served with --lan)" : problem;
    }

    private static int GameCount(string name, string v)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1 || n > MaxGamesLimit)
            throw new FormatException($"option '{name}' needs a number from 1 to {MaxGamesLimit}, not '{v}'");
        return n;
    }

    private static int PlayerCount(string name, string v)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1 || n > MaxPlayersLimit)
            throw new FormatException($"option '{name}' needs a number from 1 to {MaxPlayersLimit}, not '{v}'");
        return n;
    }

    private static string DefaultHome()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, "robobounce-web");
    }
}
