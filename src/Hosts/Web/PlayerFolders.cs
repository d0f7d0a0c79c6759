using Engine;
using Microsoft.Extensions.Logging;

namespace Web;

/// <summary>
/// The players' save folders, kept within bounds: at most <see cref="WebHostOptions.MaxPlayers"/> of them, and the
/// folder of a player who never started a stage goes once it has not been used for <see cref="UnplayedKeptFor"/>, or
/// at once when a new player needs its room. A folder goes only when the last end of its game left the mark
/// <see cref="MarkName"/> in it and nothing in it was written since. The hub calls every method under its lock, so a
/// folder whose game is open is never among those looked at; only a read of the whole home folder runs off that
/// lock (see <see cref="MakeRoom"/>).
/// </summary>
internal sealed class PlayerFolders
{
    /// <summary>The mark of a folder whose player never started a stage.</summary>
    public const string MarkName = "no-progress";

    public static readonly TimeSpan UnplayedKeptFor = TimeSpan.FromDays(1);

    // Looking for old folders at every game's end would read the home folder again and again.
    private static readonly TimeSpan LookEvery = TimeSpan.FromHours(1);

    /// <summary>
    /// How long a full home folder is not read again for folders removed by hand: each read looks into every folder,
    /// and a stream of new players would each cost one.
    /// </summary>
    public static readonly TimeSpan ReadAgainAfter = TimeSpan.FromMinutes(1);

    private const string MarkText = "The web host may remove this folder: its player never started a stage.\n";

    private readonly string _root;
    private readonly int _max;
    private readonly TimeProvider _clock;
    private readonly ILogger _log;
    private readonly object _gate;
    private readonly Action? _afterRead;
    private HashSet<string> _folders;
    // Marked folders and when their mark was left.
    private Dictionary<string, DateTimeOffset> _marked;
    // Timestamps, not the time of day: a clock set back must not put off the next look or read for as long again.
    private long? _lastLook;
    private long _lastRead;
    private int _reads;
    // The read of the home folder under way, and the players whose folders the host changed meanwhile: for those,
    // what the host did is newer than what the read saw.
    private Task? _reading;
    private HashSet<string>? _changedWhileReading;

    /// <param name="gate">The hub's lock, taken to take in a read of the home folder done off it.</param>
    /// <param name="afterRead">Runs when a read of the home folder off the hub's lock has read it, before what it found is taken in: tests hold a read there.</param>
    public PlayerFolders(string root, int max, TimeProvider clock, ILogger log, object gate, Action? afterRead = null)
    {
        _root = root;
        _max = max;
        _clock = clock;
        _log = log;
        _gate = gate;
        _afterRead = afterRead;
        _lastRead = _clock.GetTimestamp();
        (_folders, _marked) = ReadHome();
    }

    public string PathOf(string playerId) => Path.Combine(_root, playerId);

    /// <summary>How many times the home folder was read, for the tests.</summary>
    internal int Reads => Volatile.Read(ref _reads);

    /// <summary>
    /// Room for the folder of a player about to play: a returning player has it; a new one gets it while there are
    /// fewer than the most, after the folder of the longest gone player who never started a stage is removed if need
    /// be. False when every folder is one to keep; then <paramref name="reading"/> is, when not null, a read of the
    /// home folder for folders removed by hand, done off the hub's lock: the caller may ask again once it is done.
    /// </summary>
    public bool MakeRoom(string playerId, ICollection<string> open, out Task? reading)
    {
        reading = null;
        if (!_folders.Contains(playerId) && !Directory.Exists(PathOf(playerId)) && !RoomAfterRemoving(playerId, open))
        {
            // The folders the host made, marked and removed are known; only those removed by hand are read again.
            if (_reading == null && _clock.GetElapsedTime(_lastRead) < ReadAgainAfter) return false;
            reading = _reading ?? ReadOffTheLock();
            return false;
        }
        Changed(playerId);
        _folders.Add(playerId);
        return true;
    }

    private bool RoomAfterRemoving(string playerId, ICollection<string> open)
    {
        foreach (var (old, _) in _marked.Where(m => !open.Contains(m.Key)).OrderBy(m => m.Value).ToArray())
        {
            if (_folders.Count < _max) break;
            if (Remove(old))
                _log.LogInformation("Removed the save folder of player {Old}, who never started a stage, to make room for player {Player} (at most {Max} players)", old, playerId, _max);
        }
        return _folders.Count < _max;
    }

    /// <summary>
    /// What stands where the player's folder goes when it is no folder of its own (a file, a FIFO, a device, or a
    /// link to any of them or to a folder, which may be another player's), as the fault of an unusable save; null
    /// for a folder or nothing.
    /// </summary>
    public string? NotAFolder(string playerId)
    {
        var path = PathOf(playerId);
        var link = IsLink(path);
        if (!link && (!Path.Exists(path) || Directory.Exists(path))) return null;
        return $"'{path}' is {RegularFile.Kind(path)}, {(link ? "not a folder of its own" : "not a folder")}";
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    /// <summary>A game starts: its folder is one to keep from now on, whatever it was.</summary>
    public void Unmark(string playerId)
    {
        Changed(playerId);
        _marked.Remove(playerId);
        var mark = Path.Combine(PathOf(playerId), MarkName);
        try
        {
            if (File.Exists(mark)) File.Delete(mark);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Its game's next save is newer than the mark, which keeps the folder all the same.
            _log.LogWarning("The mark {Mark} of player {Player} could not be removed ({Why})", MarkName, playerId, e.Message);
        }
    }

    /// <summary>The game of a player who never started a stage saved and ended: its folder may go after a while.</summary>
    public void Mark(string playerId)
    {
        var folder = PathOf(playerId);
        if (!Directory.Exists(folder)) return;
        Changed(playerId);
        try
        {
            var mark = Path.Combine(folder, MarkName);
            File.WriteAllText(mark, MarkText);
            _marked[playerId] = new DateTimeOffset(File.GetLastWriteTimeUtc(mark), TimeSpan.Zero);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unmarked, the folder is kept.
            _log.LogWarning("The mark {Mark} of player {Player} could not be written ({Why})", MarkName, playerId, e.Message);
        }
    }

    /// <summary>
    /// Removes the folders of players who never started a stage and have not come back for a while: at the first
    /// game, then at most once an hour.
    /// </summary>
    public void RemoveUnusedNowAndThen(ICollection<string> open)
    {
        if (_lastLook is { } last && _clock.GetElapsedTime(last) < LookEvery) return;
        _lastLook = _clock.GetTimestamp();
        RemoveUnused(open);
    }

    private void RemoveUnused(ICollection<string> open)
    {
        var before = _clock.GetUtcNow() - UnplayedKeptFor;
        var removed = _marked.Where(m => m.Value < before && !open.Contains(m.Key)).Select(m => m.Key).ToArray().Count(Remove);
        if (removed == 1) _log.LogInformation("Removed the save folder of a player who never started a stage and did not come back for {Hours} hours", (int)UnplayedKeptFor.TotalHours);
        else if (removed > 1) _log.LogInformation("Removed the save folders of {Count} players who never started a stage and did not come back for {Hours} hours", removed, (int)UnplayedKeptFor.TotalHours);
    }

    private void Changed(string playerId) => _changedWhileReading?.Add(playerId);

    /// <summary>
    /// Reads the home folder on a thread of the pool, off the hub's lock, and takes in what it found under the lock:
    /// the players whose folders the host changed meanwhile keep what the host knows of them.
    /// </summary>
    private Task ReadOffTheLock()
    {
        _lastRead = _clock.GetTimestamp();
        _changedWhileReading = new HashSet<string>(StringComparer.Ordinal);
        var read = new Task(() =>
        {
            (HashSet<string> Folders, Dictionary<string, DateTimeOffset> Marked)? found = null;
            try
            {
                found = ReadHome();
                _afterRead?.Invoke();
            }
            finally
            {
                lock (_gate)
                {
                    if (found is { } home)
                    {
                        var (folders, marked) = home;
                        foreach (var id in _changedWhileReading)
                        {
                            folders.Remove(id);
                            marked.Remove(id);
                            if (_folders.Contains(id)) folders.Add(id);
                            if (_marked.TryGetValue(id, out var at)) marked[id] = at;
                        }
                        (_folders, _marked) = (folders, marked);
                    }
                    _changedWhileReading = null;
                    _reading = null;
                }
            }
        });
        // Known as under way before it can end.
        _reading = read;
        read.Start(TaskScheduler.Default);
        return read;
    }

    /// <summary>Reads which folders there are, and which of them are marked (as the marks' times say).</summary>
    private (HashSet<string> Folders, Dictionary<string, DateTimeOffset> Marked) ReadHome()
    {
        Interlocked.Increment(ref _reads);
        var folders = new HashSet<string>(StringComparer.Ordinal);
        var marked = new Dictionary<string, DateTimeOffset>(StringComparer.Ordinal);
        if (!Directory.Exists(_root)) return (folders, marked);
        try
        {
            foreach (var folder in new DirectoryInfo(_root).EnumerateDirectories())
            {
                // A link is no player's folder (a game is refused over it): it takes no room and is never removed.
                if (!GameHub.IsValidPlayerId(folder.Name) || folder.LinkTarget != null) continue;
                DateTimeOffset? at;
                try
                {
                    at = MarkTime(folder);
                }
                catch (IOException) when (!Directory.Exists(folder.FullName))
                {
                    // Removed while it was read (the host reads off the lock it removes folders under).
                    continue;
                }
                folders.Add(folder.Name);
                if (at is { } time) marked[folder.Name] = time;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("The players' folder {Folder} could not be read ({Why}); no save folder is removed", _root, e.Message);
            marked.Clear();
        }
        return (folders, marked);
    }

    /// <summary>
    /// When the folder was marked, if it may go: a real folder, its mark a file, nothing in it written since, and no
    /// damaged file kept aside in it (the player's, to look at). Null for a folder to keep.
    /// </summary>
    private static DateTimeOffset? MarkTime(DirectoryInfo folder)
    {
        if (folder.LinkTarget != null) return null;
        var mark = new FileInfo(Path.Combine(folder.FullName, MarkName));
        if (!mark.Exists || mark.LinkTarget != null) return null;
        var at = mark.LastWriteTimeUtc;
        // Links are not followed: a link's own time counts, and a link to a folder above is no loop.
        foreach (var entry in FolderWalk.Entries(folder.FullName, followLinks: false))
        {
            if (File.GetLastWriteTimeUtc(entry) > at || DamagedFiles.IsKeptCopy(Path.GetFileName(entry))) return null;
        }
        return new DateTimeOffset(at, TimeSpan.Zero);
    }

    private bool Remove(string playerId)
    {
        Changed(playerId);
        var folder = new DirectoryInfo(PathOf(playerId));
        try
        {
            // Gone since it was counted, or no folder of its own any more (by hand): its room is free.
            if (!folder.Exists || folder.LinkTarget != null)
            {
                _marked.Remove(playerId);
                _folders.Remove(playerId);
                return false;
            }
            // Looked at again just before: a folder written since it was marked is kept.
            if (MarkTime(folder) == null)
            {
                _marked.Remove(playerId);
                return false;
            }
            folder.Delete(recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("The save folder of player {Player} could not be removed ({Why})", playerId, e.Message);
            _marked.Remove(playerId);
            return false;
        }
        _marked.Remove(playerId);
        _folders.Remove(playerId);
        return true;
    }
}
