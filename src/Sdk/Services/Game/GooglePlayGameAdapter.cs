/*
 * Translates the game adapter interface into calls on the platform SDK and keeps the stored login
 * state in step with them. Initialize configures and activates the SDK and comes before a platform
 * login. Login and guest login both write the state and UID through LoginHelper, and the identity
 * properties read that state together with the SDK's local player. Scores fall back to a default
 * leaderboard held here. Most results return through Call, which logs an exception from the
 * caller's callback instead of letting it reach the SDK.
 */
using Engine;
using Engine.Vendors;
using TorvaneGames.Logging;
using TorvaneGames.Utility;
using static TorvaneGames.Game.GameAdapterSupport;

namespace TorvaneGames.Game;

/// <summary>
/// The game-services adapter of the shipped build, over the platform's game-services SDK. Sign-in stores the
/// login state and the UID the caller hands in (the device identifier), not the platform's player id.
/// </summary>
public sealed class GooglePlayGameAdapter : IGameAdapter
{
    private const string Category = "GooglePlayGameAdapter";

    private readonly IGameServices _sdk;
    /// <summary>
    /// Used by PostScore and LoadScores when the caller passes a null id; null until
    /// SetDefaultLeaderBoard is called.
    /// </summary>
    private string? _defaultLeaderBoardId;

    public GooglePlayGameAdapter()
        : this(EngineContext.Current.Vendors.GameServices)
    {
    }

    public GooglePlayGameAdapter(IGameServices sdk) => _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));

    public bool IsLoggedIn { get; set; }

    public string PlayerId => _sdk.LocalPlayer.Id;
    public string PlayerName => _sdk.LocalPlayer.Name;

    /// <summary>The platform's picture of the signed-in player; none before sign-in.</summary>
    public Texture2D? PlayerImage => _sdk.LocalPlayerImage;

    public string PlayerImageUrl => _sdk.LocalPlayer.ImageUrl;
    /// <summary>
    /// A guest counts as authenticated without any platform sign-in. Use IsPlatformAuth where a
    /// real platform account is needed.
    /// </summary>
    public bool IsAuthenticated => LoginHelper.IsGuest() || _sdk.LocalPlayer.IsAuthenticated;
    public bool IsPlatformAuth => _sdk.LocalPlayer.IsAuthenticated;
    public string PlatformTag => LoginHelper.IsGuest() ? "" : "g";
    public bool IsGuestUser => LoginHelper.IsGuest();

    /// <summary>Credentials for our own server: never logged.</summary>
    public string IdToken => _sdk.IdToken;

    public string AccessCode => _sdk.ServerAuthCode;

    public void Initialize() => Initialize(false, false, false, false);

    public void Initialize(bool isEnableSavedGames, bool isRequestEmail, bool isRequestServerAuthCode, bool isRequestIdToken)
    {
        Log.Verbose(Category, "GooglePlayGameAdapter Initialize");
        IsLoggedIn = false;
        // The configuration is handed over before Activate, so the SDK starts with the requested
        // options.
        _sdk.Configure(new GameServicesConfig(isEnableSavedGames, isRequestEmail, isRequestServerAuthCode, ForceRefresh: false, isRequestIdToken));
        _sdk.Activate();
    }

    /// <summary>
    /// No SDK call is made, so the callback gets true before this method returns. IsLoggedIn is
    /// left as it was, because it follows platform sign-in only.
    /// </summary>
    public void LoginGuest(string id, Action<bool>? callback)
    {
        LoginHelper.SetLoginState(LoginState.Guest);
        LoginHelper.SetNewUID(id);
        Call(callback, true);
    }

    public void Login(string id, Action<bool>? callback) => Authenticate(id, (ok, _) => Call(callback, ok));

    public void Login(string id, Action<bool, string>? callback) => Authenticate(id, (ok, message) => Call(callback, ok, message));

    /// <summary>
    /// Both Login overloads end here and differ only in whether the message is passed on. A failed
    /// attempt leaves IsLoggedIn, the login state and the UID untouched.
    /// </summary>
    private void Authenticate(string id, Action<bool, string> done)
    {
        _sdk.Authenticate((success, message) =>
        {
            if (success)
            {
                IsLoggedIn = true;
                LoginHelper.SetLoginState(LoginState.PlatformAuth);
                LoginHelper.SetNewUID(id);
            }
            // Runs after the state and UID are stored, so a callback that reads them sees the new
            // login. A null message becomes an empty string.
            done(success, message ?? "");
        });
    }

    /// <summary>
    /// Clears the local login, UID included, and then signs out of the SDK; it does not wait for an
    /// answer.
    /// </summary>
    public void Logout()
    {
        IsLoggedIn = false;
        LoginHelper.DeleteUID();
        LoginHelper.SetLoginState(LoginState.None);
        _sdk.SignOut();
    }

    public void ShowAchievementsUi() => _sdk.ShowAchievementsScreen();

    /// <summary>
    /// Progress is a percentage, so 100.0 reports the achievement as complete.
    /// </summary>
    public void UnlockAchievement(string achievementId, Action<bool>? callback) => _sdk.ReportAchievementProgress(achievementId, 100.0, callback);

    public void IncrementAchievement(string achievementId, int steps, Action<bool>? callback) => _sdk.IncrementAchievement(achievementId, steps, callback);

    public void SetDefaultLeaderBoard(string leaderBoardId) => _defaultLeaderBoardId = leaderBoardId;

    public void PostScore(long score, Action<bool>? callback, string? leaderBoardId)
    {
        // Only null falls back to the default. With the default "weekly", a null id posts to
        // "weekly", while an empty id is refused below and the callback gets false.
        var id = leaderBoardId ?? _defaultLeaderBoardId;
        if (string.IsNullOrEmpty(id))
        {
            // The SDK would take the post without a board and lose it: tell the caller it did not land.
            Debug.LogWarning($"[{Category}] score {score} not posted: no leaderboard id and no default leaderboard");
            Call(callback, false);
            return;
        }
        _sdk.SubmitScore(score, id, callback);
    }

    public void ShowLeaderBoardUi() => _sdk.ShowLeaderboardsScreen();

    public void ShowLeaderBoardUi(string leaderBoardId) => _sdk.ShowLeaderboardScreen(leaderBoardId);

    public void LoadFriends(Action<bool, IReadOnlyList<UserProfile>>? callback)
    {
        _sdk.LoadFriends(ok =>
        {
            Log.Verbose(Category, "Friends loaded OK : " + (ok ? "True" : "False"));
            // The friends are copied into a new array, so the caller's list does not change with
            // the SDK's. It is passed on even when ok is false, so callers should check the flag
            // first.
            Call(callback, ok, (IReadOnlyList<UserProfile>)_sdk.Friends.Select(f => new UserProfile(f.Id, f.Name)).ToArray());
        });
    }

    /// <summary>
    /// With neither an id nor a default, the SDK is asked with an empty id; unlike PostScore,
    /// nothing is refused here.
    /// </summary>
    public void LoadScores(Action<ScorePage>? callback, int start, LeaderboardCollection collection, LeaderboardTimeSpan timeSpan, int rowCount, string? leaderboardId)
        => _sdk.LoadScores(leaderboardId ?? _defaultLeaderBoardId ?? "", start, rowCount, collection, timeSpan, page => Call(callback, page));

    public void GetNextScorePage(string nextPageToken, Action<ScorePage>? callback, int rowCount)
        => _sdk.LoadMoreScores(nextPageToken, rowCount, page => Call(callback, page));

    /// <summary>
    /// The callback runs only when the status is a success and the stats include
    /// DaysSinceLastPlayed. In other cases it is not called, so callers must not depend on an
    /// answer.
    /// </summary>
    public void RequestPlayerStats(Action<PlayerStats>? callback)
    {
        _sdk.GetPlayerStats((status, stats) =>
        {
            // 0 and the negative codes are successes.
            if (status > 0 || stats?.DaysSinceLastPlayed is not { } days) return;
            Call(callback, stats);
            Log.Verbose(Category, "It has been " + days + " days");
        });
    }
}
