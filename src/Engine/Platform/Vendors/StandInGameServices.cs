/*
 * Answers game-services calls from memory, with callbacks delivered through Later, which waits at
 * least one frame or runs them directly. Sign-ins and score pages use scripted answers first,
 * oldest first, and then fall back to a default. Submitted scores go through Keep, which holds the
 * order of a board, and Save writes the boards out when one changed. The constructor rebuilds the
 * boards through the same Keep, so loaded and live scores obey one rule.
 */
using System.Text.Json;

namespace Engine.Vendors;

/// <summary>
/// The game-services stand-in: the desktop default (sign-in by profile, leaderboards kept in a JSON file) and the
/// scriptable driver. A leaderboard keeps each player's best score once, as game services do; a lower score
/// changes nothing. Callbacks come on the main loop, on the next frame unless <see cref="Immediate"/>.
/// </summary>
public sealed class StandInGameServices : IGameServices
{
    public const string FileName = "game-services.json";

    private readonly EngineContext _engine;
    private readonly string? _path;
    private readonly Queue<(SignInAnswer Answer, string Message, int AfterFrames)> _signInScript = new();
    private readonly List<SubmittedScore> _scores = new();
    /// <summary>
    /// No list in here is ever empty: Keep adds a list and puts a row in it in the same call, and
    /// removes a row only to insert its replacement. Screen relies on this when it reads the first
    /// row.
    /// </summary>
    private readonly OrderedDictionary<string, List<LeaderboardRow>> _boards = new(StringComparer.Ordinal);
    private readonly List<string> _screens = new();
    private readonly List<(string Id, string Kind, double Amount)> _achievements = new();
    private readonly Queue<ScorePage> _pageScript = new();
    private Texture2D? _image;

    public StandInGameServices(EngineContext engine, string? path = null)
    {
        _engine = engine;
        _path = path;
        if (path == null) return;
        // A file whose list is null or holds a null row fails this check; the loop below reads
        // each row without testing it for null.
        var read = StandInFiles.Read<ScoreFile>(engine, path, f => f.Scores is { } rows && rows.TrueForAll(r => r != null), out var kept);
        KeptAside = kept;
        // A file of an older stand-in lists every submission and names no player: they were the local player's.
        if (read is { } file)
            foreach (var s in file.Scores)
            {
                // A row without a board cannot be placed, so it is skipped and the rest still
                // load.
                if (string.IsNullOrEmpty(s.LeaderboardId)) continue;
                // Player still has its initial value here, because object initializers run after
                // the constructor; a row with no player id is therefore filed under
                // "standin-player". Repeated rows of one player collapse to the best.
                Keep(s.LeaderboardId, string.IsNullOrEmpty(s.PlayerId) ? Player.Id : s.PlayerId, string.IsNullOrEmpty(s.PlayerName) ? Player.Name : s.PlayerName, s.Score, s.Frame);
            }
    }

    /// <summary>
    /// The two settings are applied after the constructor has read the file, so nothing in the
    /// loading can depend on them.
    /// </summary>
    public static StandInGameServices Desktop(EngineContext engine, SignInProfile profile, string? path) => new(engine, path)
    {
        DefaultSignIn = profile switch
        {
            SignInProfile.Fail => SignInAnswer.Fail,
            SignInProfile.Never => SignInAnswer.NeverAnswer,
            _ => SignInAnswer.Succeed,
        },
        LogsToEngine = true,
    };

    /// <summary>Where a damaged file was kept when the stand-in read it; null when none was.</summary>
    public string? KeptAside { get; }

    public SignInAnswer DefaultSignIn { get; set; } = SignInAnswer.Succeed;
    public LocalPlayer Player { get; set; } = new("standin-player", "Player", "", true);
    public bool Immediate { get; set; }
    public bool LogsToEngine { get; set; }
    public GameServicesConfig? Config { get; private set; }
    public bool Activated { get; private set; }
    public int SignOuts { get; private set; }
    public int StatsStatus { get; set; }
    public PlayerStats Stats { get; set; } = new(0);
    public List<Friend> ScriptedFriends { get; } = new();
    public bool FriendsSucceed { get; set; } = true;
    /// <summary>Every score the game submitted since the stand-in was made, in order (the file keeps only the boards).</summary>
    public IReadOnlyList<SubmittedScore> SubmittedScores => _scores;

    /// <summary>The leaderboards that hold a score, in the order their first score came.</summary>
    public IEnumerable<string> LeaderboardIds => _boards.Keys;

    /// <summary>A leaderboard's rows, best score first (ties: the earlier one); empty for a board with none.</summary>
    public IReadOnlyList<LeaderboardRow> Leaderboard(string leaderboardId)
        => _boards.TryGetValue(leaderboardId, out var rows) ? rows : Array.Empty<LeaderboardRow>();
    public IReadOnlyList<string> ScreenRequests => _screens;
    public IReadOnlyList<(string Id, string Kind, double Amount)> AchievementReports => _achievements;

    /// <summary>Sets the authenticated flag without a sign-in (a state remembered from an earlier run).</summary>
    public bool Authenticated { get; set; }

    /// <summary>
    /// Follows the flag, so signing out hides the player without losing the Player that was set.
    /// </summary>
    public LocalPlayer LocalPlayer => Authenticated ? Player : LocalPlayer.Nobody;

    /// <summary>A small picture the stand-in draws for its player, made on first use (again if someone destroyed it).</summary>
    public Texture2D? LocalPlayerImage
    {
        get
        {
            if (!Authenticated) return null;
            if (_image == null) _image = DrawPlayerImage();
            return _image;
        }
    }

    public IReadOnlyList<Friend> Friends { get; private set; } = Array.Empty<Friend>();

    public string IdToken => "";

    public string ServerAuthCode => "";

    /// <summary>
    /// Each entry serves one Authenticate call. The message reaches the caller only when the answer
    /// is not a success.
    /// </summary>
    public void ScriptSignIn(SignInAnswer answer, string message = "", int afterFrames = 0) => _signInScript.Enqueue((answer, message, afterFrames));

    public void ScriptScorePage(ScorePage page) => _pageScript.Enqueue(page);

    public void Configure(GameServicesConfig config) => Config = config;

    public void Activate() => Activated = true;

    public void Authenticate(Action<bool, string> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var (answer, message, after) = _signInScript.Count > 0 ? _signInScript.Dequeue() : (DefaultSignIn, "", 0);
        Note($"sign-in: {answer}");
        // The scripted entry is already used up here, so the next sign-in gets the next one. The
        // callback is not called and the flag stays as it was.
        if (answer == SignInAnswer.NeverAnswer) return;
        Later(after, () =>
        {
            // Set just before the callback, not when the sign-in is asked for, so code waiting for
            // the answer still sees the old state. A failed or cancelled answer also clears an
            // earlier sign-in.
            Authenticated = answer == SignInAnswer.Succeed;
            done(Authenticated, answer switch
            {
                SignInAnswer.Succeed => "",
                SignInAnswer.Cancel => message.Length > 0 ? message : "cancelled",
                _ => message.Length > 0 ? message : "sign-in failed",
            });
        });
    }

    public void SignOut()
    {
        SignOuts++;
        Authenticated = false;
        Note("signed out");
    }

    public void SubmitScore(long score, string? leaderboardId, Action<bool>? done)
    {
        var ok = !string.IsNullOrEmpty(leaderboardId);
        if (ok)
        {
            // Recorded even when the score is too low to change the board; the file is written
            // only if Keep reports a change.
            _scores.Add(new SubmittedScore(score, leaderboardId, _engine.Time.frameCount));
            if (Keep(leaderboardId!, Player.Id, Player.Name, score, _engine.Time.frameCount)) Save();
        }
        Note(ok ? $"score {score} to '{leaderboardId}'" : $"score {score} refused: no leaderboard id");
        // A refused score is still answered, with false, so a caller waiting for the callback is
        // not left hanging.
        if (done != null) Later(0, () => done(ok));
    }

    public void ReportAchievementProgress(string id, double percent, Action<bool>? done)
    {
        _achievements.Add((id, "progress", percent));
        if (done != null) Later(0, () => done(true));
    }

    public void IncrementAchievement(string id, int steps, Action<bool>? done)
    {
        _achievements.Add((id, "increment", steps));
        if (done != null) Later(0, () => done(true));
    }

    public void ShowAchievementsScreen() => Screen("achievements");

    public void ShowLeaderboardsScreen() => Screen("leaderboards");

    public void ShowLeaderboardScreen(string leaderboardId) => Screen("leaderboard " + leaderboardId);

    public void LoadFriends(Action<bool> done)
    {
        // Success is fixed at the time of the call, but the list is copied only when the answer
        // comes, so friends added in between are included.
        var ok = FriendsSucceed;
        Later(0, () =>
        {
            // A copy, so later edits to the scripted list do not show until friends are loaded
            // again.
            if (ok) Friends = ScriptedFriends.ToArray();
            done(ok);
        });
    }

    public void LoadScores(string leaderboardId, int start, int rowCount, LeaderboardCollection collection, LeaderboardTimeSpan timeSpan, Action<ScorePage> done)
    {
        // The page is built now, so a score submitted before the callback runs is not in it.
        var page = _pageScript.Count > 0 ? _pageScript.Dequeue() : OwnScores(leaderboardId);
        Later(0, () => done(page));
    }

    public void LoadMoreScores(string token, int rowCount, Action<ScorePage> done)
    {
        // Takes from the same queue as LoadScores, so scripted pages must be queued in the order
        // the two are called. With none left, the answer is a successful page with no rows.
        var page = _pageScript.Count > 0 ? _pageScript.Dequeue() : new ScorePage(true, token, Array.Empty<ScoreEntry>(), null);
        Later(0, () => done(page));
    }

    public void GetPlayerStats(Action<int, PlayerStats> done)
    {
        var status = StatsStatus;
        var stats = Stats;
        Later(0, () => done(status, stats));
    }

    public const int PlayerImageSize = 64;

    /// <summary>A round robot face, blue with two white eyes, on a clear background.</summary>
    private static Texture2D DrawPlayerImage()
    {
        const int n = PlayerImageSize;
        var face = new Color32(60, 120, 220, 255);
        var eye = new Color32(255, 255, 255, 255);
        var pixels = new Color32[n * n];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var inFace = Inside(x, y, 32f, 32f, 30f);
                // Eyes are tested before the face below, since they lie inside it and would
                // otherwise be painted over.
                var inEye = Inside(x, y, 22f, 38f, 6f) || Inside(x, y, 42f, 38f, 6f);
                pixels[y * n + x] = inEye ? eye : inFace ? face : default;
            }
        }
        var image = new Texture2D(n, n) { name = "StandInPlayerImage" };
        image.SetPixels32(pixels);
        image.Apply();
        return image;

        // Measures from the pixel's centre, hence the half. For the face, pixel (0, 32) gives
        // 31.5² + 0.5² = 992.5, above 30² = 900, so it stays clear.
        static bool Inside(int x, int y, float cx, float cy, float r) => (x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy) <= r * r;
    }

    private ScorePage OwnScores(string leaderboardId)
    {
        // Rank is the position in the sorted list, so ties get different ranks: scores 90, 90, 50
        // rank 1, 2, 3.
        var rows = Leaderboard(leaderboardId).Select((r, i) => new ScoreEntry(r.PlayerId, r.PlayerName, r.Score, i + 1)).ToArray();
        return new ScorePage(true, leaderboardId, rows, null);
    }

    /// <summary>Puts the score on the board unless the player has one as good there; true when the board changed.</summary>
    private bool Keep(string leaderboardId, string playerId, string playerName, long score, int frame)
    {
        if (!_boards.TryGetValue(leaderboardId, out var rows)) _boards.Add(leaderboardId, rows = new List<LeaderboardRow>());
        var i = rows.FindIndex(r => r.PlayerId == playerId);
        if (i >= 0)
        {
            // An equal score changes nothing either, so the player keeps the earlier frame and the
            // place among ties.
            if (rows[i].Score >= score) return false;
            rows.RemoveAt(i);
        }
        // Finds the first row strictly lower, which puts a tie after those already there. With 90,
        // 70, 50 a new 70 goes in at index 2; a 40 finds none and goes last. The player's old row
        // must be gone before this search, or the index would be off.
        var at = rows.FindIndex(r => r.Score < score);
        rows.Insert(at < 0 ? rows.Count : at, new LeaderboardRow(playerId, playerName, score, frame));
        return true;
    }

    private void Screen(string what)
    {
        _screens.Add(what);
        Note("screen: " + what);
        // The prefix matches both the list of boards and a single board, so either request logs
        // the best score of every board.
        if (what.StartsWith("leaderboard", StringComparison.Ordinal))
            foreach (var (id, rows) in _boards)
                Note($"  {id}: best {rows[0].Score}");
    }

    private void Later(int frames, Action action)
    {
        // Immediate skips only the default wait; a scripted delay of one frame or more still runs
        // its course.
        if (Immediate && frames == 0)
        {
            action();
            return;
        }
        // Delays of 0 and 1 both mean the next frame, so without Immediate a callback cannot run
        // inside the call that asked for it.
        Schedule(Math.Max(1, frames), action);
    }

    private void Schedule(int frames, Action action)
    {
        if (frames <= 0)
        {
            action();
            return;
        }
        // Counts down one frame per hop: a delay of 3 queues itself three times, and the action
        // runs on the third.
        _engine.Tasks.EnqueueNextFrame(() => Schedule(frames - 1, action));
    }

    private void Note(string line)
    {
        if (LogsToEngine) _engine.Log.Write(LogType.Log, "[game services] " + line);
    }

    private void Save()
    {
        if (_path == null) return;
        // Rows are written board by board, best first. Reading them back in that order through
        // Keep restores both the order of the boards and the order of ties.
        var file = new ScoreFile
        {
            Scores = _boards.SelectMany(b => b.Value.Select(r => new ScoreRow { LeaderboardId = b.Key, PlayerId = r.PlayerId, PlayerName = r.PlayerName, Score = r.Score, Frame = r.Frame }))
                .ToList(),
        };
        StandInFiles.WriteAtomically(_engine, _path, JsonSerializer.SerializeToUtf8Bytes(file, StandInFiles.Json));
    }

    /// <summary>
    /// The shape of the saved file; renaming a property here or in ScoreRow changes what existing
    /// files are matched against.
    /// </summary>
    internal sealed class ScoreFile
    {
        public List<ScoreRow> Scores { get; set; } = new();
    }

    internal sealed class ScoreRow
    {
        public string LeaderboardId { get; set; } = "";
        public string PlayerId { get; set; } = "";
        public string PlayerName { get; set; } = "";
        public long Score { get; set; }
        public int Frame { get; set; }
    }
}
