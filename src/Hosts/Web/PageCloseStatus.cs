namespace Web;

/// <summary>The close statuses the page tells apart beside the usual ones (RFC 6455 registry).</summary>
public enum PageCloseStatus
{
    /// <summary>Try again later: every seat is taken, or the player's game is still saving; the page tries again by itself.</summary>
    TryAgainLater = 1013,
}
