using Engine;
using TorvaneGames;
using TorvaneGames.Advertisements;

namespace Quillon.Helper;

/// <summary>The game's placements; each value's name is the page name of a row of the ads table.</summary>
public enum AdKey
{
    LowBanner = 0,
    FullScreen = 1,
    RewardedVideo = 2,
}

/// <summary>The game's single entry to ads: placements from the ads table, preloading, the loading cover.</summary>
public static class MediationHelper
{
    /// <summary>Set by <see cref="Preload"/>.</summary>
    public static bool _isPreloaded
    {
        get => State._isPreloaded;
        private set => State._isPreloaded = value;
    }

    /// <summary>The loading cover the ad glue opened (a pooled UI object), or none.</summary>
    public static Transform? loadingTransform
    {
        get => State.loadingTransform == null ? null : State.loadingTransform;
        set => State.loadingTransform = value;
    }

    private static HelperState State => EngineContext.Current.Singletons.GetOrCreate(static () => new HelperState());

    /// <summary>Builds the placements from the ads table and hands them to the hub; runs before the hub's start-up.</summary>
    public static void SetupService()
    {
        var pages = new Dictionary<string, PlacementDesc>(StringComparer.Ordinal);
        foreach (var row in BF_Table.Instance.m_tblAds.Values)
        {
            var name = row.Name ?? "";
            pages[name] = CreatePlacementDesc(name, row.Ios ?? "", row.Aos ?? "", row.PageType);
        }
        TorvaneService.Instance.SetupMediation(pages);
    }

    /// <summary>One placement: the Android unit id, the format by the page type's value.</summary>
    public static PlacementDesc CreatePlacementDesc(string name, string ios_id, string aos_id, BF_Enum.AdPageType pageType) => new()
    {
        Name = name,
        Id = aos_id,
        Format = (AdFormat)(int)pageType,
        LoadState = PageLoadState.NotLoading,
    };

    /// <summary>Marks the ads preloaded; the hub's mediation manager preloads every placement once it exists.</summary>
    public static void Preload() => _isPreloaded = true;

    /// <summary>
    /// Shows a rewarded video. No ad network is connected yet, so the show completes at once, as a show that
    /// completes online does whatever the video's result: <paramref name="succeed"/> runs.
    /// </summary>
    public static void Show(AdKey pageName, Action? succeed, Action? failed)
    {
        if (succeed == null) return;
        try
        {
            succeed();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private sealed class HelperState
    {
        public bool _isPreloaded;
        public Transform? loadingTransform;
    }
}
