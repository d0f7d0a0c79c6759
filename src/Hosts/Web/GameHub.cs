using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;

namespace Web;

/// <summary>The games being played: at most one per player and a cap on all of them.</summary>
public sealed partial class GameHub
{
    private readonly object _gate = new();
    private readonly Dictionary<string, GameSession> _games = new(StringComparer.Ordinal);
    private readonly WebHostOptions _options;
    private readonly ILogger _log;

    private readonly PlayerFolders _folders;

    public GameHub(WebHostOptions options, ILogger log)
    {
        _options = options;
        _log = log;
        _folders = new PlayerFolders(Path.Combine(options.HomePath, "players"), options.MaxPlayers, options.Clock, log, _gate, options.AfterHomeRead);
    }

    /// <summary>How late the frames of all games leave, for the capacity figures.</summary>
    public FrameTiming Timing { get; } = new();

    /// <summary>The game server the games started from now on use; null gives them none.</summary>
    public string? ServerUrl { get; set; }

    private int _unsaved;

    /// <summary>Games that ended with their last save failed (each logged with the player and why).</summary>
    public int UnsavedGames => Volatile.Read(ref _unsaved);

    /// <summary>Games running or still saving.</summary>
    public int Count
    {
        get
        {
            lock (_gate) return _games.Count;
        }
    }

    /// <summary>A player id is what the page made up: letters, digits and dashes, so it is safe as a folder name.</summary>
    public static bool IsValidPlayerId(string? id) => id is { Length: >= 8 and <= 64 } && PlayerIdPattern().IsMatch(id);

    /// <summary>A page's own id is made up the same way as a player id.</summary>
    public static bool IsValidPageId(string? id) => IsValidPlayerId(id);

    [GeneratedRegex("^[A-Za-z0-9-]+\\z")]
    private static partial Regex PlayerIdPattern();

    /// <summary>The save folder of a (valid) player id.</summary>
    public string SavePathOf(string playerId) => _folders.PathOf(playerId);

    /// <summary>
    /// Starts the player's game on the page's device, or says why not. A page reloaded while its old game is still
    /// saving waits for that save; a second page of a player who is playing is turned away at once, since two games
    /// on one save would overwrite each other, unless it takes the game over: then the other page's game saves and
    /// ends (that page is told it moved) and this page's starts from the save.
    /// </summary>
    /// <param name="pageId">The page's own id (<see cref="IsValidPageId"/>), kept across its reloads; null for none.</param>
    public async Task<(GameSession? Game, PageNotice? Refusal)> JoinAsync(string playerId, PageDevice? device = null, bool takeOver = false, string? pageId = null)
    {
        if (!IsValidPlayerId(playerId)) return (null, PageNotice.BadPlayerId);
        if (Stopping) return (null, PageNotice.Stopping);
        if (!IsValidPageId(pageId)) pageId = null;
        GameSession? previous;
        lock (_gate) _games.TryGetValue(playerId, out previous);
        if (previous != null)
        {
            if (takeOver && !previous.StopRequested)
            {
                previous.MoveAway();
                _log.LogInformation("The game of player {Player} moves to another page", playerId);
            }
            // A reloaded page can say hello before the server has seen its old connection close: the same page gets
            // a moment for that. The wait only decides when to answer: a page whose old connection stays open is
            // turned away all the same, so a copied id takes no game.
            else if (pageId != null && pageId == previous.PageId)
            {
                for (var i = 0; i < 100 && !previous.StopRequested; i++) await Task.Delay(50).ConfigureAwait(false);
            }
            if (!previous.StopRequested) return (null, PageNotice.OpenElsewhere);
            await Task.WhenAny(previous.Ended, Task.Delay(TimeSpan.FromSeconds(15))).ConfigureAwait(false);
        }
        for (var waited = false; ; waited = true)
        {
            Task? reading;
            lock (_gate)
            {
                if (TryStart(playerId, device, pageId, waited, out reading) is { } outcome) return outcome;
            }
            // The home folder is read for folders removed by hand off the lock every join takes; then this join asks
            // again, once.
            await reading!.ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Starts the player's game, or says why not, under the hub's lock; null while the home folder is read for room
    /// (<paramref name="reading"/>), after which the caller asks again.
    /// </summary>
    private (GameSession? Game, PageNotice? Refusal)? TryStart(string playerId, PageDevice? device, string? pageId, bool waited, out Task? reading)
    {
        reading = null;
        // A game started now would not be among those the stop waits for.
        if (_stopping != null) return (null, PageNotice.Stopping);
        // The old game's end frees its seat on another thread: it may not have done so yet.
        if (_games.TryGetValue(playerId, out var old) && old.Ended.IsCompleted) _games.Remove(playerId);
        if (_games.ContainsKey(playerId)) return (null, PageNotice.StillSaving);
        if (_games.Count >= _options.MaxGames) return (null, PageNotice.Full(_options.MaxGames));
        if (_folders.NotAFolder(playerId) is { } fault)
        {
            GameSession.LogCannotUse(_log, playerId, fault);
            return (null, PageNotice.SaveCannotOpen);
        }
        if (!_folders.MakeRoom(playerId, _games.Keys, out reading))
        {
            if (reading != null && !waited) return null;
            _log.LogWarning("A new player {Player} was turned away: the home folder keeps the saves of {Max} players already (--max-players), none to remove", playerId, _options.MaxPlayers);
            return (null, PageNotice.PlayersFull(_options.MaxPlayers));
        }
        // Unmarked first: the folder of a player who comes back is not among those that have gone unused.
        _folders.Unmark(playerId);
        _folders.RemoveUnusedNowAndThen(_games.Keys);
        // The seat is the game's, not its page's: a game that failed frees it even before its page has gone.
        var game = new GameSession(playerId, SavePathOf(playerId), device ?? PageDevice.Default, _options, _log, Timing)
        {
            ServerUrl = ServerUrl,
            PageId = pageId,
            OnEnd = Remove,
        };
        _games.Add(playerId, game);
        game.Start();
        _log.LogInformation("Game started for player {Player} ({Count} playing)", playerId, _games.Count);
        return (game, null);
    }

    /// <summary>The game of a player, if one runs.</summary>
    public GameSession? Find(string playerId)
    {
        lock (_gate) return _games.GetValueOrDefault(playerId);
    }

    /// <summary>The page went away: the game saves and ends, then leaves the count.</summary>
    public void Leave(GameSession game) => game.Stop();

    private void Remove(GameSession game)
    {
        int playing;
        lock (_gate)
        {
            if (_games.TryGetValue(game.PlayerId, out var g) && ReferenceEquals(g, game)) _games.Remove(game.PlayerId);
            playing = _games.Count;
            if (game.NoProgress && game.SaveError == null && !game.Failed) _folders.Mark(game.PlayerId);
            _folders.RemoveUnusedNowAndThen(_games.Keys);
        }
        // An ended game's engine is garbage the collector would only look at when it next needs room: a host whose
        // last game has ended hands it back (docs/PERFORMANCE.md, "The web host's memory after short visits").
        if (playing == 0) GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (game.SaveError is { } why)
        {
            Interlocked.Increment(ref _unsaved);
            _log.LogError("Game of player {Player} ended, but it could not be saved ({Why}); the player's previous save is left as it was", game.PlayerId, why);
        }
        else if (!game.Failed) _log.LogInformation("Game of player {Player} saved and ended", game.PlayerId);
    }

    private Task? _stopping;

    /// <summary>The host is stopping: new pages are turned away.</summary>
    public bool Stopping
    {
        get
        {
            lock (_gate) return _stopping != null;
        }
    }

    /// <summary>
    /// Saves and ends every game (the host is stopping) and turns new pages away from now on. Games still saving
    /// after the stop limit (<see cref="WebHostOptions.StopLimit"/>) are logged, each with its player, and counted
    /// with the unsaved ones. A second call (the web server stops again when it is disposed) waits for the first, and
    /// logs nothing of its own.
    /// </summary>
    public Task StopAllAsync(CancellationToken token = default)
    {
        lock (_gate) return _stopping ??= StopAsync(_games.Values.ToArray(), token);
    }

    private async Task StopAsync(GameSession[] all, CancellationToken token)
    {
        foreach (var g in all) g.Stop();
        try
        {
            await Task.WhenAll(all.Select(g => g.Ended)).WaitAsync(_options.StopLimit, token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException)
        {
            foreach (var g in all.Where(g => !g.Ended.IsCompleted))
            {
                Interlocked.Increment(ref _unsaved);
                _log.LogError("The game of player {Player} had not saved when the host stopped; what it played since its last save is not stored", g.PlayerId);
            }
        }
    }
}
