using System.Collections;
using Engine;
using Engine.Networking;

namespace TorvaneGames;

/// <summary>One promoted app: its icon (cached in the temporary-cache folder), its name, a click to its link.</summary>
public class CampaignAppElementBase : Behaviour
{
    public RawImage? iconImage;
    public Text? appNameLabel;
    public Button? button;

    protected CampaignAppDescription? _appDescription;

    // The icon this element made (not the template's own), released when another replaces it.
    private Texture2D? _ownIcon;

    public CampaignAppDescription? AppDescription => _appDescription;

    protected override void Awake()
    {
        if (button != null) button.onClick.AddListener(OnSingleButtonClick);
    }

    protected override void OnDestroy() => ReleaseOwnIcon();

    public virtual IEnumerator SetUp(CampaignAppDescription app)
    {
        _appDescription = app;
        if (app == null) yield break;
        if (appNameLabel != null) appNameLabel.text = app.name ?? "";
        yield return StartCoroutine(DownloadIconRoutine(app.iconUrl, app.iconChangeCount));
    }

    public void OnSingleButtonClick()
    {
        if (_appDescription == null) return;
        CampaignHelper.OpenLink(_appDescription.link);
    }

    /// <summary>
    /// Shows the app's icon: from the cache file when it is current, else downloaded, scaled to 256 x 256 and
    /// cached. An entry whose identifier is not a package id is shown without touching the cache. The routine
    /// never throws and always ends, with or without an icon.
    /// </summary>
    public IEnumerator DownloadIconRoutine(string? url, int updateCount)
    {
        if (string.IsNullOrEmpty(url)) yield break;
        var bundleId = _appDescription?.bundleID;
        var isOldSource = url.Contains(CampaignHelper.OldIconSourceHost, StringComparison.Ordinal);
        var fileName = bundleId + ".png";
        string? path = null;
        if (CampaignHelper.IsPackageId(bundleId)) path = CampaignHelper.CachePath(CampaignHelper.ConvertFileName(fileName, updateCount));
        else Debug.LogWarning("The promoted app's identifier is not a package id; its icon is not cached: " + bundleId);

        if (path != null)
        {
            var cached = isOldSource
                ? !CampaignHelper.IsUpdateSource(fileName, updateCount) && File.Exists(path)
                : string.Equals(PlayerPrefs.GetString(bundleId!, ""), url, StringComparison.Ordinal) && File.Exists(path);
            if (cached)
            {
                var texture = CampaignHelper.LoadTextureFromFile(path);
                if (texture != null)
                {
                    ShowIcon(texture);
                    yield break;
                }
                // A short or damaged file would fail the same way at every set-up: drop it and fetch again.
                Debug.LogWarning("The cached icon cannot be read and is fetched again: " + Path.GetFileName(path));
                CampaignHelper.TryDelete(path);
            }
        }

        var op = Http.Send(HttpRequest.GetTexture(url), this);
        yield return op;
        var response = op.Response!;
        if (!response.IsSuccess)
        {
            if (response.Result != HttpResult.Cancelled) Debug.Log(response.Error);
            yield break;
        }
        var downloaded = response.Texture!;
        var scaled = CampaignHelper.ScaleTexture(downloaded, CampaignHelper.IconSize, CampaignHelper.IconSize);
        Object.Destroy(downloaded);
        ShowIcon(scaled);
        if (path == null) yield break;
        try
        {
            CampaignHelper.SaveTextureToFile(path, scaled);
            if (!isOldSource) PlayerPrefs.SetString(bundleId!, url);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The icon could not be cached: " + e.Message);
        }
    }

    private void ShowIcon(Texture2D texture)
    {
        ReleaseOwnIcon();
        _ownIcon = texture;
        if (iconImage != null) iconImage.texture = texture;
    }

    private void ReleaseOwnIcon()
    {
        if (_ownIcon == null) return;
        if (iconImage != null && ReferenceEquals(iconImage.texture, _ownIcon)) iconImage.texture = null;
        Object.Destroy(_ownIcon);
        _ownIcon = null;
    }
}
