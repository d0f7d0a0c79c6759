using System.Collections;
using System.Text.Json;
using Engine;
using Engine.Networking;

namespace TorvaneGames;

/// <summary>
/// The scene-placed client of the game server: waits for the network, checks the app's version, fetches the
/// campaign lists when the version allows it, then counts play seconds for the video promotion. It lives in the
/// entry scene and survives scene loads; a second one (the entry scene loaded again) stands down at once.
/// </summary>
public partial class ServerConnector : Behaviour
{
    private float _checkPlayedSeconds;
    private CampaignConnectFlowState _campaignConnectFlowState = CampaignConnectFlowState.None;
    private CampaignData? _campaignData;

    public bool isAutoVersionCheck = true;
    public bool isSandbox = true;
    public string serverUrl = ServerSettings.Current.BaseUrl;
    public bool isAutoRequestCampaign = true;
    public float secondsForVideoPromoPlay = 300f;

    private VersionState _versionState = VersionState.None;
    private string[]? _serverVersions;
    private bool _standsDown;

    /// <summary>The first live connector; found in the loaded scenes when none is cached.</summary>
    public static ServerConnector? Instance
    {
        get
        {
            var cache = Cache;
            if (cache.Instance == null) cache.Instance = FindObjectOfType<ServerConnector>();
            return cache.Instance;
        }
    }

    public VersionState VersionState => _versionState;
    public bool IsNewVersion => _versionState is VersionState.RequireUpdate or VersionState.RequireForceUpdate;

    /// <summary>The last entry of the server's list as received (not the highest).</summary>
    public string ServerVersion => _serverVersions is { Length: > 0 } list ? list[^1] : "";

    public string VersionCheckUrl => serverUrl.TrimEnd('/') + "/api/v2/app/versioncheck";
    public string CampaignUrl => serverUrl.TrimEnd('/') + "/api/campaign/current";
    public bool IsUsable => _campaignConnectFlowState == CampaignConnectFlowState.SuccessGetPromotionData;
    public bool CanCallScrollPromotion => IsUsable && (GetSkillzAppsData() is { Count: > 0 } || GetStoreAppsData() is { Count: > 0 });
    public bool CanPlayVideoPromotion => _checkPlayedSeconds >= secondsForVideoPromoPlay;

    public CampaignConnectFlowState CampaignConnectFlowState => _campaignConnectFlowState;
    public float CheckPlayedSeconds => _checkPlayedSeconds;

    public List<CampaignAppDescription>? GetVideoAppsData() => WithoutThisApp(_campaignData?.videoApps);
    public List<CampaignAppDescription>? GetMainAppsData() => WithoutThisApp(_campaignData?.mainApps);
    public List<CampaignAppDescription>? GetStoreAppsData() => WithoutThisApp(_campaignData?.storeApps);
    public List<CampaignAppDescription>? GetSkillzAppsData() => WithoutThisApp(_campaignData?.skillzApps);

    protected override void Awake()
    {
        var cache = Cache;
        if (cache.Instance != null && cache.Instance != this)
        {
            // The entry scene loaded again: the first connector keeps the results and sends no second set of requests.
            _standsDown = true;
            enabled = false;
            return;
        }
        cache.Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (_standsDown) return;
        StartCoroutine(StartRoutine());
    }

    private IEnumerator StartRoutine()
    {
        while (Application.internetReachability == NetworkReachability.NotReachable) yield return new WaitForSeconds(0.5f);
        if (isAutoVersionCheck) yield return StartCoroutine(WaitForCheckVersion());
        if (isAutoRequestCampaign && _versionState >= VersionState.Equal) yield return StartCoroutine(WaitForPromotionData());
        StartCoroutine(CountPlaySeconds());
        _checkPlayedSeconds = PlayerPrefs.GetFloat(CampaignDefine.VideoPlayerPrefsKey, 0f);
    }

    // One wait serves every step: the counter runs for minutes and its frames should allocate nothing.
    private static readonly WaitForSeconds OneSecond = new(1f);

    /// <summary>Counts whole seconds of game time until the count passes the limit, storing each step.</summary>
    private IEnumerator CountPlaySeconds()
    {
        while (_checkPlayedSeconds <= secondsForVideoPromoPlay)
        {
            yield return OneSecond;
            _checkPlayedSeconds += 1f;
            PlayerPrefs.SetFloat(CampaignDefine.VideoPlayerPrefsKey, _checkPlayedSeconds);
        }
    }

    public IEnumerator WaitForCheckVersion()
    {
        if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            _versionState = VersionState.Error;
            yield break;
        }
        var request = HttpRequest.PostText(VersionCheckUrl, "");
        ServerHelper.FillHeaderWithEnv(request, isSandbox);
        var op = Http.Send(request, this);
        yield return op;
        var response = op.Response!;
        if (ServerHelper.IsTransportFailure(response))
        {
            Debug.Log(response.Error);
            _versionState = VersionState.Error;
        }
        else if (Read<ResponseVersions>(response.Text) is not { } reply)
        {
            _versionState = VersionState.Error;
        }
        else
        {
            _serverVersions = reply.data;
            Debug.Log("Server Ver : " + string.Join(" / ", _serverVersions ?? []) + ", This App Ver : " + Application.version);
            _versionState = CheckVersionState(Application.version, _serverVersions);
        }
        Debug.Log(_versionState.ToString());
    }

    public IEnumerator WaitForPromotionData()
    {
        var body = ServerJson.Write(new RequestCampaignList { count = 2 });
        var request = HttpRequest.PostText(CampaignUrl, body);
        _campaignConnectFlowState = CampaignConnectFlowState.TryGetPromotionData;
        ServerHelper.FillHeaderWithEnv(request, isSandbox);
        var op = Http.Send(request, this);
        yield return op;
        var response = op.Response!;
        if (ServerHelper.IsTransportFailure(response) || Read<ResponseCampaignList>(response.Text) is not { data: { } data })
        {
            _campaignConnectFlowState = CampaignConnectFlowState.FailGetPromotionData;
            yield break;
        }
        _campaignData = data;
        data.isResposed = true;
        _campaignConnectFlowState = data.GetDataSuccessfully
            ? CampaignConnectFlowState.SuccessGetPromotionData
            : CampaignConnectFlowState.FailGetPromotionData;
    }

    public IEnumerator WaitForGetPromotion()
    {
        while (_campaignConnectFlowState is not (CampaignConnectFlowState.FailGetPromotionData or CampaignConnectFlowState.SuccessGetPromotionData))
            yield return null;
    }

    /// <summary>Ends once a version check has succeeded; after a failed one it never ends (callers bound it).</summary>
    public IEnumerator WaitForServerCheck()
    {
        while (_versionState <= VersionState.Error) yield return null;
    }

    public IEnumerator WaitForVideoCheckSeconds()
    {
        while (!CanPlayVideoPromotion) yield return null;
    }

    public IEnumerator WaitForManuallyConnect()
    {
        yield return StartCoroutine(WaitForCheckVersion());
        if (_versionState >= VersionState.Equal) yield return StartCoroutine(WaitForPromotionData());
    }

    /// <summary>The reply's record, or null when it is empty or cannot be read (not JSON, a member of the wrong type).</summary>
    private static T? Read<T>(string text)
        where T : class
    {
        try
        {
            return ServerJson.Read<T>(text);
        }
        catch (JsonException e)
        {
            Debug.Log(typeof(T).Name + " cannot be read: " + e.Message);
            return null;
        }
    }

    private static List<CampaignAppDescription>? WithoutThisApp(List<CampaignAppDescription>? list)
    {
        if (list == null) return null;
        var result = new List<CampaignAppDescription>(list.Count);
        foreach (var app in list)
            if (app != null && !string.Equals(app.bundleID, Application.identifier, StringComparison.Ordinal)) result.Add(app);
        return result;
    }

    private static InstanceCache Cache => EngineContext.Current.Singletons.GetOrCreate(static () => new InstanceCache());

    private sealed class InstanceCache
    {
        public ServerConnector? Instance;
    }
}
