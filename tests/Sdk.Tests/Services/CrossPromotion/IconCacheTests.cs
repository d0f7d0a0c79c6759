/*
 * Drives the icon set-up of a campaign app element against a running test server. Results are
 * checked in three places: the texture on the element, the files in the rig's cache folder, and
 * the string PlayerPrefs keeps under the bundle id. App builds the description, Element the scene
 * object, and SetUp starts the coroutine and waits for its end, so the assertions see a finished
 * run. xUnit creates the class anew for each test case, so every case has its own rig and its own
 * request log.
 */
using Engine;
using GameServer;
using Sdk.Tests.Services.Server;
using TorvaneGames;

namespace Sdk.Tests.Services.CrossPromotion;

/// <summary>The icon routine of an app element against the real game server: what it shows, what it caches, what it asks for.</summary>
public sealed class IconCacheTests : IDisposable
{
    private readonly ServerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Bundle id and count together name the cache file: com.x.y with count 12 gives
    /// com.x.y_12.png. The query changes the address but not that name, which lets a test alter the
    /// source alone.
    /// </summary>
    private CampaignAppDescription App(string bundle, string icon = "skyhopper", int count = 1, string query = "")
        => new() { name = "Sky", bundleID = bundle, iconUrl = $"{_rig.Server.BaseUrl}/i/{icon}.png{query}", iconChangeCount = count, link = "market://details?id=" + bundle };

    private CampaignAppElementBase Element() => _rig.Run(() =>
    {
        var go = new GameObject("App", typeof(RectTransform));
        var element = go.AddComponent<CampaignAppElementBase>();
        element.iconImage = new GameObject("Icon", typeof(RectTransform)).AddComponent<RawImage>();
        element.iconImage.transform.SetParent(go.transform, false);
        element.appNameLabel = go.AddComponent<Text>();
        return element;
    });

    /// <summary>Runs the element's set-up to its end; the icon it shows (null when none).</summary>
    private Texture? SetUp(CampaignAppElementBase element, CampaignAppDescription app)
    {
        // The coroutine is only started here. The texture is read once IsDone is true, as an
        // earlier read could find the icon not loaded yet.
        var routine = _rig.Run(() => element.StartCoroutine(element.SetUp(app)));
        Assert.True(_rig.Until(() => routine.IsDone), "the set-up ends");
        return _rig.Run(() => element.iconImage!.texture);
    }

    /// <summary>
    /// Counts the skyhopper path only, with or without a query, so a test using another icon name
    /// can't rely on it.
    /// </summary>
    private int IconRequests => _rig.Server.Requests.To(Routes.IconPrefix + "skyhopper.png").Count;

    /// <summary>
    /// Sorted, because the file system promises no order; a folder that was never created counts as
    /// empty.
    /// </summary>
    private string[] CacheFiles => Directory.Exists(_rig.CachePath) ? Directory.GetFiles(_rig.CachePath).Select(f => Path.GetFileName(f)).Order().ToArray() : [];

    [Fact]
    public void A_downloaded_icon_is_scaled_cached_and_then_shown_from_the_cache_without_a_request()
    {
        var icon = SetUp(Element(), App("com.x.y", count: 12));

        Assert.Equal((256, 256), (icon!.width, icon.height));
        Assert.Equal(["com.x.y_12.png"], CacheFiles);
        Assert.Equal(_rig.Server.BaseUrl + "/i/skyhopper.png", _rig.Run(() => PlayerPrefs.GetString("com.x.y", "")));
        Assert.Equal(1, IconRequests);

        // A new element has no texture of its own, so with the request count still at 1 its icon
        // can only have come from the cache file.
        var second = Element();
        var again = SetUp(second, App("com.x.y", count: 12));
        Assert.Equal((256, 256), (again!.width, again.height));
        Assert.Equal(1, IconRequests);
        Assert.Equal("Sky", _rig.Run(() => second.appNameLabel!.text));
    }

    [Fact]
    public void A_missing_icon_is_a_failed_download_that_caches_nothing()
    {
        var icon = SetUp(Element(), App("com.x.y", icon: "missing"));

        Assert.Null(icon);
        Assert.Empty(CacheFiles);
        Assert.False(_rig.Run(() => PlayerPrefs.HasKey("com.x.y")));
        Assert.Contains(_rig.AllLines, l => l.Contains("404", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../../escaped")]
    [InlineData("..")]
    [InlineData("CheckedSecondsForVideoPlay")]
    [InlineData("com.x/../../y")]
    public void An_identifier_that_is_not_a_package_id_shows_its_icon_and_writes_nothing(string bundle)
    {
        _rig.Run(() => PlayerPrefs.SetFloat(CampaignDefine.VideoPlayerPrefsKey, 42f));
        // The snapshot covers the rig's whole folder, since an id with ../ in it would put a file
        // outside the cache folder. It is taken after SetFloat, so a file written by that call is
        // already in it.
        var before = Directory.GetFiles(_rig.Folder, "*", SearchOption.AllDirectories).Order().ToArray();

        var icon = SetUp(Element(), App(bundle));

        Assert.Equal(256, icon!.width);
        Assert.Equal(before, Directory.GetFiles(_rig.Folder, "*", SearchOption.AllDirectories).Order().ToArray());
        Assert.Equal(42f, _rig.Run(() => PlayerPrefs.GetFloat(CampaignDefine.VideoPlayerPrefsKey, 0f)));
        Assert.Equal("", _rig.Run(() => PlayerPrefs.GetString(bundle, "")));
    }

    [Theory]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 8, 0, 0, 0, 8, 8, 6, 0, 0, 0, 1, 2, 3 })]
    public void A_short_or_corrupt_cache_file_is_deleted_and_fetched_again(byte[] damaged)
    {
        // This first run fills the cache and stores the address. Without it, the second download
        // could be put down to a missing address instead of the damaged file.
        SetUp(Element(), App("com.x.y"));
        var path = Path.Combine(_rig.CachePath, "com.x.y_1.png");
        File.WriteAllBytes(path, damaged);

        var icon = SetUp(Element(), App("com.x.y"));

        Assert.Equal(256, icon!.width);
        Assert.Equal(2, IconRequests);
        Assert.True(CampaignHelper.TryReadPngSize(File.ReadAllBytes(path), out var w, out _) && w == 256);
    }

    [Fact]
    public void A_current_source_whose_address_changed_is_downloaded_again_over_the_same_file()
    {
        SetUp(Element(), App("com.x.y"));
        // Same bundle id and count, hence the same file name; only the address differs from the
        // one stored by the first run, and that alone must cause the second request.
        var changed = App("com.x.y", query: "?v=2");

        SetUp(Element(), changed);

        Assert.Equal(2, IconRequests);
        Assert.Equal(changed.iconUrl, _rig.Run(() => PlayerPrefs.GetString("com.x.y", "")));
        Assert.Equal(["com.x.y_1.png"], CacheFiles);
    }

    [Fact]
    public void An_old_source_deletes_the_newest_older_file_once_then_loads_its_own()
    {
        // The content network's host name anywhere in the address marks an old source.
        var app = App("com.x.y", count: 3, query: "?from=" + CampaignHelper.OldIconSourceHost);
        // Planted by hand: 4 by 4 images for the current count 3 and the older count 1. The first
        // run must leave only com.x.y_3.png and show a 256 wide icon after one request, so neither
        // planted image is what is shown.
        Directory.CreateDirectory(_rig.CachePath);
        var png = _rig.Run(() => new Texture2D(4, 4).EncodeToPNG());
        File.WriteAllBytes(Path.Combine(_rig.CachePath, "com.x.y_3.png"), png);
        File.WriteAllBytes(Path.Combine(_rig.CachePath, "com.x.y_1.png"), png);

        Assert.Equal(256, SetUp(Element(), app)!.width);
        Assert.Equal(["com.x.y_3.png"], CacheFiles);
        Assert.Equal(1, IconRequests);
        // No address is stored for an old source, so the second run has to be satisfied by the
        // file alone, without another request.
        Assert.False(_rig.Run(() => PlayerPrefs.HasKey("com.x.y")));

        Assert.Equal(256, SetUp(Element(), app)!.width);
        Assert.Equal(1, IconRequests);
    }

    [Fact]
    public void A_click_opens_the_apps_store_link_and_does_nothing_before_the_set_up()
    {
        var element = Element();
        // The element has no app yet, so this click must neither throw nor open anything; the
        // single address at the end covers both clicks.
        _rig.Run(element.OnSingleButtonClick);
        SetUp(element, App("com.x.y"));
        _rig.Run(element.OnSingleButtonClick);
        Assert.Equal(["market://details?id=com.x.y"], _rig.Host.Engine.Application.OpenedUrls);
    }
}
