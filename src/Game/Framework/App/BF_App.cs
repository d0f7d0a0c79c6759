using Engine;
using Engine.SceneManagement;
using TorvaneGames;
using TorvaneGames.Server;

namespace Game.Framework.App;

/// <summary>
/// The persistent app object of the entry scene. When created it brings up every framework manager in one fixed
/// order, picks the text language from the device language, starts the platform start-up without waiting for it
/// and marks itself initialised. Each frame it lets the popup manager look at the back key.
/// </summary>
public sealed partial class BF_App : BF_Singleton_SceneBehaviour<BF_App>
{
    private const string CameraName = "BF_Camera";
    private const string CameraTemplate = "Prefabs/Scene/BF_Camera";

    public BF_Enum.eLanguage language = BF_Enum.eLanguage.None;

    /// <summary>Editor flag: show the frame-rate and memory counter overlay.</summary>
    public bool isViewFPS;

    /// <summary>Editor flag: delete the saved player record before it is loaded.</summary>
    public bool clearPlayerData;

    /// <summary>Start-up has finished; also its once-only guard.</summary>
    public bool bInit;

    /// <summary>Set only by <see cref="PopupRestartApp"/>; nothing reads it.</summary>
    public bool isRestartApp;

    protected override void Awake()
    {
        if (bInit) return;
        Application.targetFrameRate = 60;
        StartupTrace.Note("frameRate");
        base.Awake();
        // A second app object (the entry scene loaded again) only removes itself: the first one already started
        // the managers and the platform services.
        if (IsDuplicateInstance) return;
        StartupTrace.Note("singleton");
        Debug.logEnabled = false;
        StartupTrace.Note("logOff");
        if (GameObject.Find(CameraName) == null)
        {
            var template = Resources.Load<GameObject>(CameraTemplate);
            if (template != null) Object.Instantiate(template).name = CameraName;
        }
        StartupTrace.Note("camera");
        if (isViewFPS) CreateFpsCounter();
        BF_Table.Instance.Init();
        StartupTrace.Note(nameof(BF_Table));
        if (!BF_PoolManager.Instance.bLoaded)
        {
            BF_PoolManager.Instance.InitSpawnPool();
            BF_PoolManager.Instance.bLoaded = true;
        }
        StartupTrace.Note(nameof(BF_PoolManager));
        BF_DataManager.Instance.Init();
        StartupTrace.Note(nameof(BF_DataManager));
        BF_Sound.Instance.Init();
        StartupTrace.Note(nameof(BF_Sound));
        BF_Vibration.Init();
        StartupTrace.Note(nameof(BF_Vibration));
        BF_SceneManager.Instance.Init();
        StartupTrace.Note(nameof(BF_SceneManager));
        SetLanguage();
        StartupTrace.Note("language");
        InitializePlatformAsync().Forget();
        StartupTrace.Note("platform");
        bInit = true;
        StartupTrace.Note("bInit");
    }

    protected override void Update() => BF_PopupManager.Instance.CheckInputBack();

    protected override void OnApplicationPause(bool pauseStatus)
    {
    }

    public void GameQuit() => Application.Quit();

    /// <summary>The device language decides the text language on every start.</summary>
    public void SetLanguage()
    {
        language = LanguageOf(BF_SystemInfomation.Language);
        BF_Localization.Instance.SetCurrentLanguage(BF_Define.aLanguage[(int)language]);
    }

    public static BF_Enum.eLanguage LanguageOf(SystemLanguage systemLanguage) => systemLanguage switch
    {
        SystemLanguage.Korean => BF_Enum.eLanguage.Korean,
        SystemLanguage.Japanese => BF_Enum.eLanguage.Japanese,
        SystemLanguage.ChineseSimplified => BF_Enum.eLanguage.Chinese_Simplified,
        SystemLanguage.Spanish => BF_Enum.eLanguage.Spanish,
        SystemLanguage.Portuguese => BF_Enum.eLanguage.Portuguese,
        _ => BF_Enum.eLanguage.English,
    };

    /// <summary>
    /// The platform start-up: waits for the network (0.1 s polls, without limit), reads the remote settings,
    /// starts the services and preloads the ads, each step in a guard of its own, then logs the launch.
    /// </summary>
    public async Task InitializePlatformAsync()
    {
        while (!BF_Util.CheckConnectNetwork()) await GameTask.Delay(0.1f);
        PlatformTrace.Note("network");
        try
        {
            var settings = await RemoteConfig.RequestAsync<RemoteConfig.BaseJsonData>();
            if (settings != null)
            {
                BF_DataManager.Instance.interstitialAdsTermTime = settings.ad_interstitial_cooltime;
                ScrollCrossPromotion.ShowHeadToHeadTab = settings.show_more_game_head_to_head;
                Debug.Log($"Remote settings applied: interstitial interval {settings.ad_interstitial_cooltime} min, head-to-head tab {settings.show_more_game_head_to_head}");
            }
            else
            {
                BF_DataManager.Instance.interstitialAdsTermTime = QL_Constant.INTERSTITIAL_ADS_TERM_TIME;
                Debug.Log($"No remote settings: interstitial interval {QL_Constant.INTERSTITIAL_ADS_TERM_TIME} min");
            }
        }
        catch (Exception e)
        {
            // A failed step ends only itself; the next steps still run, and the interval keeps its earlier value.
            Debug.LogWarning($"Remote settings could not be read ({e.GetBaseException().Message}); interstitial interval stays {BF_DataManager.Instance.interstitialAdsTermTime} min");
        }
        PlatformTrace.Note("remoteSettings");
        // A guard per call: a set-up that throws must not keep the hub from starting for the whole run.
        Guarded("analytics set-up", AnalyticsHelper.SetupService);
        PlatformTrace.Note("analyticsSetup");
        Guarded("ad set-up", MediationHelper.SetupService);
        PlatformTrace.Note("adSetup");
        try
        {
            await TorvaneService.Instance.InitializeAsync();
        }
        catch (Exception e)
        {
            StepFailed("service start-up", e);
        }
        PlatformTrace.Note("services");
        Guarded("ad preload", MediationHelper.Preload);
        PlatformTrace.Note("preload");
        Guarded("launch event", AnalyticsHelper.AppLaunch);
        PlatformTrace.Note("launch");
    }

    private static void Guarded(string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            StepFailed(step, e);
        }
    }

    private static void StepFailed(string step, Exception e) => Debug.LogWarning($"Platform start-up: {step} failed: {e.GetType().Name}: {e.Message}");

    /// <summary>Closes every registered popup and loads the entry scene again; nothing calls it.</summary>
    public void RestartApp()
    {
        BF_PopupManager.Instance.AllClearPopup();
        SceneManager.LoadScene(0);
    }

    public void PopupRestartApp() => isRestartApp = true;

    public void SetInvoke_AdsTimeOut(float seconds) => Invoke(nameof(Invoke_AdsTimeOut), seconds);

    public void SetCancel_InvokeAdsTimeOut() => CancelInvoke(nameof(Invoke_AdsTimeOut));

    /// <summary>Tells the player the ad timed out and returns the ad glue's loading cover to the pool.</summary>
    public void Invoke_AdsTimeOut()
    {
        BF_PopupManager.Instance.OpenCommon(ePopupType.ButtonType1, BF_Localization.Instance.GetTextPopup("Ads_TimeOut"), null, true);
        var cover = MediationHelper.loadingTransform;
        BF_PoolManager.Instance.DeSpawn(BF_PoolManager.ePoolMgrCategory.Ui, cover, 0f);
        // The cover now belongs to the pool again; a later despawn through a stale reference would take a reused one.
        MediationHelper.loadingTransform = null;
    }

    private static void CreateFpsCounter()
    {
        var overlay = new GameObject().AddComponent<FrameRateOverlay>();
        overlay.gameObject.name = "BF_FPS_Counter";
        overlay.deviceInfoCounter.enabled = false;
        overlay.fpsCounter.anchor = OverlayAnchor.LowerLeft;
        overlay.memoryCounter.anchor = OverlayAnchor.LowerLeft;
    }
}
