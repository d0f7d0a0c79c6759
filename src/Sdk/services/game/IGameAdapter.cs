namespace TorvaneGames.Game;

/// <summary>The SDK's interface to a game-services platform; the game reaches it through the hub's <c>Game</c>.</summary>
public interface IGameAdapter
{
    /// <summary>Reports a score to a leaderboard (the default one when the id is null); the callback gets the outcome.</summary>
    void PostScore(long score, Action<bool>? callback, string? leaderBoardId);
}

/// <summary>
/// The hub's adapter while no game-services platform is connected: it keeps every score posted, in order, and
/// reports each post as not delivered.
/// </summary>
public sealed class LocalGameAdapter : IGameAdapter
{
    private readonly List<(long Score, string? LeaderBoardId)> _posts = new();

    /// <summary>The scores posted so far, oldest first.</summary>
    public IReadOnlyList<(long Score, string? LeaderBoardId)> Posts => _posts;

    public void PostScore(long score, Action<bool>? callback, string? leaderBoardId)
    {
        _posts.Add((score, leaderBoardId));
        if (callback == null) return;
        try
        {
            callback(false);
        }
        catch (Exception e)
        {
            Engine.Debug.LogException(e);
        }
    }
}
