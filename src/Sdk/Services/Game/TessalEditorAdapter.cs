/*
 * Lets the game run through IGameAdapter where there is no platform to talk to. Both Login
 * overloads go through SignIn, which writes the guest state and the UID to the shared LoginHelper
 * and sets this object's IsLoggedIn; Logout undoes all three. Achievements, leaderboards, friends
 * and saved data have empty bodies, so their callbacks are not invoked.
 */
using Engine;
using TorvaneGames.Logging;
using TorvaneGames.Utility;
using static TorvaneGames.Game.GameAdapterSupport;

namespace TorvaneGames.Game;

/// <summary>Stands in for a platform where none exists: every sign-in succeeds as a guest, the rest does nothing.</summary>
public sealed class TessalEditorAdapter : IGameAdapter
{
    public string PlayerName { get; set; } = "";
    public Texture2D? PlayerImage { get; set; }
    public string PlayerImageUrl { get; set; } = "";
    public bool IsLoggedIn { get; set; }

    public string PlayerId => "";
    /// <summary>
    /// Reads the shared LoginHelper state, not IsLoggedIn, so it gives the same answer as
    /// IsGuestUser.
    /// </summary>
    public bool IsAuthenticated => LoginHelper.IsGuest();
    public bool IsPlatformAuth => true;
    public string PlatformTag => "n";
    public bool IsGuestUser => LoginHelper.IsGuest();

    public void Initialize()
    {
        Log.Verbose(nameof(TessalEditorAdapter), "TessalEditorAdapter Initialize");
        IsLoggedIn = false;
    }

    public void LoginGuest(string id, Action<bool>? callback)
    {
        // State and UID are written before the callback, so code run by it already finds the new
        // login.
        LoginHelper.SetLoginState(LoginState.Guest);
        LoginHelper.SetNewUID(id);
        Call(callback, true);
    }

    public void Login(string id, Action<bool>? callback)
    {
        SignIn(id);
        Call(callback, true);
    }

    public void Login(string id, Action<bool, string>? callback)
    {
        SignIn(id);
        Call(callback, true, "");
    }

    /// <summary>
    /// Keeps both Login overloads in step; they differ only in the callback, where one also passes
    /// an empty text.
    /// </summary>
    private void SignIn(string id)
    {
        LoginHelper.SetLoginState(LoginState.Guest);
        LoginHelper.SetNewUID(id);
        IsLoggedIn = true;
    }

    public void Logout()
    {
        IsLoggedIn = false;
        LoginHelper.DeleteUID();
        // DeleteUID leaves the login state alone, so it has to be reset here as well.
        LoginHelper.SetLoginState(LoginState.None);
    }

    public void ShowAchievementsUi()
    {
    }

    public void UnlockAchievement(string achievementId, Action<bool>? callback)
    {
    }

    public void SetDefaultLeaderBoard(string leaderBoardId)
    {
    }

    public void PostScore(long score, Action<bool>? callback, string? leaderBoardId)
    {
    }

    public void ShowLeaderBoardUi()
    {
    }

    public void ShowLeaderBoardUi(string leaderBoardId)
    {
    }

    /// <summary>Never calls back, as the platform-less build always did.</summary>
    public void LoadFriends(Action<bool, IReadOnlyList<UserProfile>>? callback)
    {
    }

    public void SavedGameData(byte[] data, Action<bool>? callback)
    {
    }

    public void LoadGameData(Action<bool, byte[]>? callback)
    {
    }

    public void DeleteGameData(Action<bool>? callback)
    {
    }
}
