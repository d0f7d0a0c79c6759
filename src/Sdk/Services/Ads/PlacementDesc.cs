namespace TorvaneGames.Advertisements;

/// <summary>One ad placement: its page name, unit id, kind and load state.</summary>
public sealed class PlacementDesc
{
    public string Name = "";
    public string Id = "";
    public AdFormat Format;

    // Written on the ad SDK's thread as well as on the main loop; each write is one whole value.
    private volatile PageLoadState _loadState = PageLoadState.NotLoading;

    public PageLoadState LoadState
    {
        get => _loadState;
        set => _loadState = value;
    }

    public override string ToString() => $"{Name} : ({Format}, {Id})";
}
