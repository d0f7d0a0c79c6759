using System.Globalization;

namespace HostKit;

/// <summary>
/// The files one process may open (its descriptors, sockets included), shared out once as it starts: the limit less
/// what it holds then (counted), what its runtime opens later, and the sockets each gate may have closing. When the
/// rest is too little for all they ask, each gets its least and the rest goes by weight: 4 to its games, 3 to the
/// host's connections, 1 to those of a game server it runs in its own process. Nothing is shared past the limit:
/// a share is cut, not the runtime's or a save's files.
/// </summary>
public sealed class FileBudget
{
    /// <summary>
    /// What a host's runtime opens after its start beside its connections and games: the libraries it loads later
    /// (one file each), its threads' and timers' pipes, the log, the match-report store's three files. Some 140 in
    /// the web host, measured from its start to a flood's peak with a game open, and room beside them.
    /// </summary>
    public const int RuntimeFiles = 256;

    /// <summary>The fewest connections a gate serves with: past what a page and its game ask at once.</summary>
    public const int MinConnections = 16;

    // Of what is left, the weights of the games' files, the host's own connections and its game server's.
    private const int GamesWeight = 4, OwnWeight = 3, ServerWeight = 1;

    internal FileBudget(long? limit, int held)
    {
        Limit = limit;
        Held = held;
    }

    /// <summary>The most files the process may open; null where the system sets none.</summary>
    public long? Limit { get; }

    /// <summary>The files the process held when it was measured.</summary>
    public int Held { get; }

    /// <summary>This process's budget: its limit and the files it holds now.</summary>
    public static FileBudget OfThisProcess() => new(FileLimit.Current(), OpenFiles());

    /// <summary>
    /// Shares the files out between a host's connections, those of a game server in its process (0: none) and its
    /// games (0: none), each given at most what it asks.
    /// </summary>
    public FileShares Share(int connections, int serverConnections = 0, int games = 0, int filesPerGame = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(connections);
        var claims = new List<Claim> { new(connections, MinConnections, OwnWeight) };
        if (serverConnections > 0) claims.Add(new Claim(serverConnections, MinConnections, ServerWeight));
        if (games > 0) claims.Add(new Claim((long)games * filesPerGame, filesPerGame, GamesWeight));
        var gates = serverConnections > 0 ? 2 : 1;
        var closing = gates * ConnectionGate.Closing;
        if (Limit is not { } limit) return new FileShares(connections, serverConnections, games, null, null);

        var least = Held + RuntimeFiles + closing + claims.Sum(c => c.Least);
        if (limit < least)
        {
            // The least of each, for a caller that runs anyway (the Cli's own game server); a host refuses.
            return new FileShares(MinConnections, serverConnections > 0 ? MinConnections : 0, games > 0 ? 1 : 0, null, string.Create(CultureInfo.InvariantCulture,
                $"the process may open {limit} files, too few to serve: it needs at least {least} (ulimit -n {least})"));
        }

        // Each gets its least, then the rest by weight; one given all it asks leaves its part to the others.
        var given = claims.Select(c => c.Least).ToList();
        var rest = limit - Held - RuntimeFiles - closing - given.Sum();
        var open = Enumerable.Range(0, claims.Count).ToList();
        while (rest > 0 && open.Count > 0)
        {
            var weights = open.Sum(i => claims[i].Weight);
            var full = open.Where(i => given[i] + rest * claims[i].Weight / weights >= claims[i].Most).ToList();
            if (full.Count == 0)
            {
                foreach (var i in open) given[i] += rest * claims[i].Weight / weights;
                break;
            }
            foreach (var i in full)
            {
                rest -= claims[i].Most - given[i];
                given[i] = claims[i].Most;
                open.Remove(i);
            }
        }
        var shares = new FileShares((int)given[0], gates > 1 ? (int)given[1] : 0, games > 0 ? (int)(given[^1] / filesPerGame) : 0, null, null);
        if (given.SequenceEqual(claims.Select(c => c.Most))) return shares;

        var said = string.Create(CultureInfo.InvariantCulture, $"connections: at most {shares.Connections} at once, not {connections}");
        if (gates > 1) said += string.Create(CultureInfo.InvariantCulture, $", and {shares.ServerConnections} for its game server, not {serverConnections}");
        said += string.Create(CultureInfo.InvariantCulture, $": the process may open {limit} files and held {Held} as it started; {RuntimeFiles} are kept for its runtime");
        said += games > 0
            ? string.Create(CultureInfo.InvariantCulture, $", {closing} for connections being closed and {shares.Games * filesPerGame} for {Games(shares.Games)}{(shares.Games < games ? $" (not {games})" : "")}")
            : string.Create(CultureInfo.InvariantCulture, $" and {closing} for connections being closed");
        return shares with { Said = said };
    }

    private static string Games(int n) => n == 1 ? "1 game" : string.Create(CultureInfo.InvariantCulture, $"{n} games");

    /// <summary>The files this process holds open now: its descriptors, less the one that lists them.</summary>
    private static int OpenFiles()
    {
        try
        {
            return Math.Max(0, Directory.EnumerateFileSystemEntries("/proc/self/fd").Count() - 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No /proc to count in: more than a host holds at its start (50 to 100, counted where there is one).
            return HeldAtStart;
        }
    }

    private const int HeldAtStart = 128;

    private sealed record Claim(long Most, long Least, int Weight)
    {
        public long Least { get; } = Math.Min(Most, Least);
    }
}

/// <summary>
/// What a <see cref="FileBudget"/> gave: the most connections at once of the host's gate and of its game server's,
/// the most games at once, the sentence saying what was fitted (null when all was as asked), and the refusal when the
/// limit is too low to serve at all (null when it serves).
/// </summary>
public sealed record FileShares(int Connections, int ServerConnections, int Games, string? Said, string? Refusal);

/// <summary>A host that may open too few files to serve at all: its message says the limit it needs.</summary>
public sealed class TooFewFilesException(string message) : Exception(message);
