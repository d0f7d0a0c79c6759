/*
 * Load states by which MediationManager decides how to answer a show request.
 */
namespace TorvaneGames.Advertisements;

public enum PageLoadState
{
    None,
    Ready,
    Closed,
    Loading,
    NotLoading,
    NoFill,
    LoadingTimeout,
    Error,
}
