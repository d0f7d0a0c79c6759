using Engine;

namespace TorvaneGames.Game;

/// <summary>The SDK's interface to a game-services platform; the game reaches it through the hub's <c>Game</c>.</summary>
public interface IGameAdapter
{
    string PlayerId { get; }
    string PlayerName { get; }
    Texture2D? PlayerImage { get; }
    string PlayerImageUrl { get; }

    /// <summary>True for a guest, otherwise whether the platform has signed the player in.</summary>
    bool IsAuthenticated { get; }

    bool IsLoggedIn { get; }
    bool IsPlatformAuth { get; }
    string PlatformTag { get; }
    bool IsGuestUser { get; }

    void Initialize();
    void LoginGuest(string id, Action<bool>? callback);
    void Login(string id, Action<bool>? callback);
    void Login(string id, Action<bool, string>? callback);
    void Logout();
    void ShowAchievementsUi();
    void UnlockAchievement(string achievementId, Action<bool>? callback);
    void SetDefaultLeaderBoard(string leaderBoardId);

    /// <summary>Reports a score to a leaderboard (the default one when the id is null); the callback gets the outcome.</summary>
    void PostScore(long score, Action<bool>? callback, string? leaderBoardId);

    void ShowLeaderBoardUi();
    void ShowLeaderBoardUi(string leaderBoardId);
    void LoadFriends(Action<bool, IReadOnlyList<UserProfile>>? callback);
}
