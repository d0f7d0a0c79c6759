namespace Engine.Vendors;

/// <summary>A game-services SDK (sign-in, leaderboards, achievements, friends) as the game adapter calls it.</summary>
public interface IGameServices
{
    void Configure(GameServicesConfig config);
    void Activate();
    LocalPlayer LocalPlayer { get; }

    /// <summary>The signed-in local user's picture; null while nobody is signed in.</summary>
    Texture2D? LocalPlayerImage { get; }

    IReadOnlyList<Friend> Friends { get; }
    void Authenticate(Action<bool, string> done);
    void SignOut();
    void SubmitScore(long score, string? leaderboardId, Action<bool>? done);
    void ReportAchievementProgress(string id, double percent, Action<bool>? done);
    void IncrementAchievement(string id, int steps, Action<bool>? done);
    void ShowAchievementsScreen();
    void ShowLeaderboardsScreen();
    void ShowLeaderboardScreen(string leaderboardId);
    void LoadFriends(Action<bool> done);

    /// <summary>Credentials: never logged, shown or stored by callers.</summary>
    string IdToken { get; }

    string ServerAuthCode { get; }
    void LoadScores(string leaderboardId, int start, int rowCount, LeaderboardCollection collection, LeaderboardTimeSpan timeSpan, Action<ScorePage> done);
    void LoadMoreScores(string token, int rowCount, Action<ScorePage> done);

    /// <summary>Status 0 is success; above 0 a failure.</summary>
    void GetPlayerStats(Action<int, PlayerStats> done);
}
