/*
 * Picks one app from the connector's video list and plays its clip inside the view. ShowAppList
 * runs the steps in order: pick the app, get the file, wait for enough play time, then prepare and
 * play. SetVideoPlayer connects the file, the player and a new render texture, and marks the state
 * as ResponsePromotionData. That state is shared with the base class: it lets a later Show skip
 * the list fetch and lets Stop act. Player errors arrive through an event and reach PlayVideo as a
 * flag.
 */
using System.Collections;
using Engine;
using Engine.Networking;

namespace TorvaneGames;

/// <summary>
/// Promotes one app with a short video: downloads it once into the temporary-cache folder, waits until the player
/// has played long enough, then fades in and plays it through a render target.
/// </summary>
public class VideoCrossPromotion : CampaignListPromotion
{
    public const int RenderWidth = 191;
    public const int RenderHeight = 255;
    public const string NotEnoughPlayTimeMessage = "동영상 프로모션을 재생 할 수 있는 플레이 시간이 안됬음.";
    public const string CachedVideoMessage = "이미 다운로드한 비디오를 불러옴";

    public RawImage? videoImage;
    public VideoPlayer? videoPlayer;
    public Button? button;
    public Text? titleText;
    public CanvasGroup? canvasGroup;

    private CampaignAppDescription? _pickedVideoAppsData;
    /// <summary>
    /// While set, it receives every fade value and the canvas group is left alone.
    /// </summary>
    private Action<float>? _hookingCanvasFadeAction;
    private string _loadLocalPath = "";
    private RenderTexture? _renderTexture;
    /// <summary>
    /// Raised by OnVideoError, polled by PlayVideo and cleared whenever SetVideoPlayer assigns a
    /// file.
    /// </summary>
    private bool _prepareFailed;
    // A video whose name cannot be a cache file name is kept only for this view's life.
    private string? _sessionFile;

    public CampaignAppDescription? PickedApp => _pickedVideoAppsData;
    public string LoadLocalPath => _loadLocalPath;
    public RenderTexture? RenderTarget => _renderTexture;

    protected override void Awake()
    {
        SetFadeAnimation(0f);
        if (rootObj != null) rootObj.SetActive(false);
        if (button != null) button.onClick.AddListener(OnSingleButtonClick);
        if (videoPlayer != null) videoPlayer.errorReceived += OnVideoError;
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        if (videoPlayer != null) videoPlayer.errorReceived -= OnVideoError;
        ReleaseRenderTexture();
        if (_sessionFile != null) CampaignHelper.TryDelete(_sessionFile);
    }

    public void SetFadeAnimation(float value)
    {
        if (_hookingCanvasFadeAction != null) _hookingCanvasFadeAction(value);
        else if (canvasGroup != null) canvasGroup.alpha = value;
    }

    public void OverrideFadeAction(Action<float> overrideAction) => _hookingCanvasFadeAction = overrideAction;

    public void ClearFadeAction() => _hookingCanvasFadeAction = null;

    public void Stop()
    {
        // Before SetVideoPlayer has run in a show there is nothing playing to hide or stop.
        if (_promotionState != PromotionState.ResponsePromotionData) return;
        SetFadeAnimation(0f);
        if (videoPlayer != null) videoPlayer.Stop();
    }

    protected override List<CampaignAppDescription>? ListOf(ServerConnector connector) => connector.GetVideoAppsData();

    public override IEnumerator ShowAppList()
    {
        if (!HasAppsToShow()) yield break;
        campaignDescriptionSpreadController.SetCampaignListBySpreadMethod(ref _campaignAppDescs!);
        // Only the first non-null entry after the spread ordering is promoted, so that ordering
        // decides which app gets the video.
        var picked = _campaignAppDescs.FirstOrDefault(static a => a != null);
        if (picked == null) yield break;
        _pickedVideoAppsData = picked;
        if (titleText != null) titleText.text = picked.name ?? "";
        if (rootObj != null) rootObj.SetActive(true);
        // The base class sets ResponsePromotionData once the list has arrived. Stepping back here
        // means the state becomes final only when SetVideoPlayer has a file, and a show that fails
        // before then fetches the list again next time.
        _promotionState = PromotionState.RequestPromotionApps;
        yield return StartCoroutine(DownloadPromotionSourceRoutine(picked.name, picked.videoUrl));
        var connector = ServerConnector.Instance;
        // The check comes after the download, so the file can be fetched while the player is still
        // short of the needed play time.
        if (connector != null && !connector.CanPlayVideoPromotion)
        {
            Debug.Log(NotEnoughPlayTimeMessage);
            yield return StartCoroutine(connector.WaitForVideoCheckSeconds());
        }
        yield return StartCoroutine(PlayVideo());
    }

    public IEnumerator DownloadPromotionSourceRoutine(string? appName, string? url)
    {
        var cachePath = CampaignHelper.IsPlainName(appName) ? CampaignHelper.CachePath(appName + ".mp4") : null;
        if (cachePath == null)
        {
            Debug.LogWarning("The promoted app's name cannot name a cache file; its video is not cached: " + appName);
            // The path is made once per view and reused by later shows, so OnDestroy has a single
            // file to delete.
            _sessionFile ??= Path.Combine(Application.temporaryCachePath, "promotion-" + Guid.NewGuid().ToString("N") + ".mp4");
            _loadLocalPath = _sessionFile;
        }
        else
        {
            _loadLocalPath = cachePath;
            // A file under the final name counts as complete, because the download only puts it
            // there by a rename. Writing straight to this path would let a partial file pass as
            // cached.
            if (File.Exists(_loadLocalPath))
            {
                Debug.Log(CachedVideoMessage);
                SetVideoPlayer();
                yield break;
            }
        }
        if (string.IsNullOrEmpty(url))
        {
            Debug.Log("The promoted app has no video address.");
            yield break;
        }
        // Written through a temporary file and a rename; an error status or a broken transfer writes nothing.
        var op = Http.Send(HttpRequest.GetFile(url, _loadLocalPath), this);
        yield return op;
        var response = op.Response!;
        if (!response.IsSuccess)
        {
            // Cancellation ends quietly, while other failures are logged. In both cases
            // SetVideoPlayer is not reached and the state stays at RequestPromotionApps.
            if (response.Result != HttpResult.Cancelled) Debug.Log(response.Error);
            yield break;
        }
        SetVideoPlayer();
    }

    /// <summary>
    /// Call this only after _loadLocalPath points at a finished file.
    /// </summary>
    public void SetVideoPlayer()
    {
        _promotionState = PromotionState.ResponsePromotionData;
        _prepareFailed = false;
        // Alpha 0 hides the still empty render target; PlayVideo turns the image white once
        // playback has started.
        if (videoImage != null) videoImage.color = new Color(1f, 1f, 1f, 0f);
        CreateRenderTexture();
        if (videoPlayer == null) return;
        videoPlayer.source = VideoSource.Url;
        if (videoImage != null) videoImage.texture = _renderTexture;
        videoPlayer.targetTexture = _renderTexture;
        videoPlayer.url = _loadLocalPath;
    }

    /// <summary>A new 191 x 255 target with a 24-bit depth buffer; the one made before is released.</summary>
    public void CreateRenderTexture()
    {
        ReleaseRenderTexture();
        _renderTexture = new RenderTexture(RenderWidth, RenderHeight, 24, RenderTextureFormat.ARGB32);
        _renderTexture.Create();
    }

    public IEnumerator PlayVideo()
    {
        if (videoPlayer == null) yield break;
        // Preparation runs over several frames. The loop below also watches the failure flag,
        // since a file that cannot be prepared would otherwise keep it waiting forever.
        videoPlayer.Prepare();
        while (!videoPlayer.isPrepared && !_prepareFailed) yield return null;
        if (_prepareFailed)
        {
            // A file that cannot be played would fail the same way at every show: drop it so the next one fetches it again.
            if (File.Exists(_loadLocalPath)) CampaignHelper.TryDelete(_loadLocalPath);
            // With the state set back, Stop has nothing to do and the next Show goes through the
            // connector again instead of skipping to the old list.
            _promotionState = PromotionState.RequestPromotionApps;
            yield break;
        }
        // The view becomes visible only after preparation has succeeded, so a broken file never
        // fades in.
        SetFadeAnimation(1f);
        videoPlayer.Play();
        if (videoImage != null) videoImage.color = Color.white;
    }

    public void OnSingleButtonClick()
    {
        if (_pickedVideoAppsData == null) return;
        CampaignHelper.OpenLink(_pickedVideoAppsData.link);
    }

    private void OnVideoError(VideoPlayer source, string message)
    {
        _prepareFailed = true;
        Debug.LogWarning("The promotion video cannot be played: " + message);
    }

    private void ReleaseRenderTexture()
    {
        if (_renderTexture == null) return;
        // The player and the image are detached only if they still use this texture, so a target
        // assigned by other code stays in place.
        if (videoPlayer != null && ReferenceEquals(videoPlayer.targetTexture, _renderTexture)) videoPlayer.targetTexture = null;
        if (videoImage != null && ReferenceEquals(videoImage.texture, _renderTexture)) videoImage.texture = null;
        _renderTexture.Release();
        // Release frees the graphics memory and Destroy removes the engine object itself; a
        // garbage-collected reference would do neither in time.
        Object.Destroy(_renderTexture);
        _renderTexture = null;
    }
}
