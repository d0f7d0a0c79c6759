/*
 * Boots the entry scene in a headless host with no game server behind it, so all timing is
 * simulated, and checks what start-up does and in which order. The nested Boot loads the scene and
 * records each start-up step and loaded scene, while the tests advance frames and read the
 * managers through it. Tests that need a different entry scene pass their own content installer.
 * RelaunchTests instead starts several hosts in turn over one save folder, to see what player
 * progress carries over.
 */
using Engine;
using Engine.Hosting;
using Engine.Networking;
using Game.Framework.App;
using Game.Framework.Data;
using Game.Framework.Services;
using Game.Framework.Tables;
using Game.Framework.Ui;
using Game.Screens;
using Quillon.Helper;
using TorvaneGames;

namespace Content.Tests.Scenes;

/// <summary>The real entry scene booted in the headless host: the start-up order, the language, the hand-over to the title.</summary>
public sealed class StartupTests
{
    /// <summary>
    /// One booted game for each test. The constructor only loads the entry scene; the test has to
    /// run frames for start-up to proceed, and dispose the object to release the host.
    /// </summary>
    private sealed class Boot : IDisposable
    {
        public readonly List<string> Steps = new();
        public readonly List<string> Scenes = new();
        /// <summary>
        /// Public so that a test can alter the device while the game runs, as the offline test does
        /// with the network.
        /// </summary>
        public readonly DeviceFacts Device;
        private readonly TestHost _host;

        /// <summary>
        /// A given content callback replaces GameContent.Install and does not add to it, so the
        /// callback has to call Install itself.
        /// </summary>
        public Boot(SystemLanguage language = SystemLanguage.English, bool online = true, Action<EngineContext>? content = null)
        {
            Device = new DeviceFacts
            {
                SystemLanguage = language,
                InternetReachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable,
                DeviceUniqueIdentifier = "startup-test-device",
            };
            _host = new TestHost(
                engine =>
                {
                    (content ?? GameContent.Install)(engine);
                    // Each entry is the step's name, a space, and the flags true at that moment.
                    // Both hooks are attached before the scene is loaded, so the first step and
                    // the first scene are caught too.
                    StartupTrace.Install(engine, step => Steps.Add(step + " " + State(engine)));
                    engine.Scenes.sceneLoaded += (scene, _) => Scenes.Add(scene.name);
                },
                device: Device,
                // No game server: every request fails at once, so the start-up's timing stays in simulated time.
                http: new ScriptedHttpTransport());
            Host.Run(() => global::Engine.SceneManagement.SceneManager.LoadScene(0));
        }

        public HeadlessHost Host => _host.Host;

        public ListLogSink Log => _host.Log;

        public T Get<T>(Func<T> read) => _host.Run(read);

        public void Dispose() => _host.Dispose();

        /// <summary>What has started so far, read without creating anything.</summary>
        private static string State(EngineContext e)
        {
            // Looks managers up in the registry instead of through their Instance properties:
            // asking for an Instance can create the manager, which would change the very order
            // being recorded.
            var s = e.Singletons;
            var flags = new List<string>();
            // Flags are added in this fixed order whatever started first, so equal states give
            // equal strings. The expected strings in the tests depend on it.
            if (e.Application.targetFrameRate == 60) flags.Add("60fps");
            if (s.Get<BF_App>() != null) flags.Add("app");
            if (!e.Log.Enabled) flags.Add("logOff");
            if (GameObject.Find("BF_Camera") != null && s.Get<BF_Camera>() != null) flags.Add("camera");
            // A manager that does not exist yet makes the left side null, which is not equal to
            // true, so no flag is added; the next three checks work the same way.
            if (s.Get<BF_Table>()?.IsTableComplete() == true) flags.Add("tables");
            if (s.Get<BF_PoolManager>()?.bLoaded == true && SpawnPools.Get("Ui") != null) flags.Add("pools");
            if (s.Get<BF_DataManager>()?.bInit == true) flags.Add("data");
            if (s.Get<BF_Sound>()?.bInit == true) flags.Add("sound");
            if (s.Get<BF_SceneManager>() is var scenes && scenes != null && scenes.bInit) flags.Add("scenes");
            // The flag waits for a chosen language, because the app exists with None well before
            // that.
            if (s.Get<BF_App>() is var app && app != null && app.language != BF_Enum.eLanguage.None) flags.Add("language");
            if (s.Get<BF_App>() is var started && started != null && started.bInit) flags.Add("done");
            return string.Join(",", flags);
        }
    }

    [Fact]
    public void The_managers_start_in_their_fixed_order_and_the_entry_hands_over_to_the_title()
    {
        using var boot = new Boot();
        boot.Host.RunFor(0.5f);

        const string all = "60fps,app,logOff,camera,tables,pools,data,sound,scenes";
        // Read each row as a step followed by everything ready at that step. A manager's own flag
        // is already in its row, so it is ready when the step is reported: BF_Table's row is the
        // first with tables. BF_Vibration adds nothing because State has no check for it.
        Assert.Equal(new[]
        {
            "frameRate 60fps",
            "singleton 60fps,app",
            "logOff 60fps,app,logOff",
            "camera 60fps,app,logOff,camera",
            "BF_Table 60fps,app,logOff,camera,tables",
            "BF_PoolManager 60fps,app,logOff,camera,tables,pools",
            "BF_DataManager 60fps,app,logOff,camera,tables,pools,data",
            "BF_Sound 60fps,app,logOff,camera,tables,pools,data,sound",
            "BF_Vibration 60fps,app,logOff,camera,tables,pools,data,sound",
            "BF_SceneManager " + all,
            "language " + all + ",language",
            "platform " + all + ",language",
            "bInit " + all + ",language,done",
        }, boot.Steps);
        Assert.Equal(["Entry", "Title"], boot.Scenes);
        // Every request fails in this set-up, so this also requires that failed requests are not
        // logged as errors.
        Assert.DoesNotContain(boot.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);

        boot.Host.Run(() =>
        {
            // The history holds the title alone, although the entry scene was loaded before it.
            Assert.Equal([BF_Enum.eGameScene.Title], BF_SceneManager.Instance.sceneHistory!);
            Assert.NotNull(EventSystem.current);
            Assert.Equal(BF_Enum.eGameUi.Title_Ui, BF_UiManager.Instance.now_eUi);
            Assert.NotNull(BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui));
            Assert.False(BF_UiManager.Instance._joystick!.enabled);
            // A fresh player record already has an entry for each of the 90 stages.
            Assert.Equal(90, BF_DataManager.Instance.playerData.stageData.Count);
            Assert.Equal("BF_Camera", BF_Camera.Instance.name);
            Assert.NotNull(BF_Camera.Instance.LookAtCam);
            Assert.NotNull(BF_Camera.Instance.FallingOverCam);
        });
        // The app, the UI root and the camera rig outlive the entry scene.
        Assert.NotNull(boot.Get(() => GameObject.Find("BF_App")));
    }

    /// <summary>
    /// Each row gives the device language, the enum value expected and the name the localization
    /// reports. Languages without a text set fall back to English, here French, and so do
    /// Traditional and unspecified Chinese, which are not treated as Simplified.
    /// </summary>
    public static TheoryData<SystemLanguage, BF_Enum.eLanguage, string> Languages() => new()
    {
        { SystemLanguage.Korean, BF_Enum.eLanguage.Korean, "Korean" },
        { SystemLanguage.Japanese, BF_Enum.eLanguage.Japanese, "Japanese" },
        { SystemLanguage.ChineseSimplified, BF_Enum.eLanguage.Chinese_Simplified, "Chinese (Simplified)" },
        { SystemLanguage.ChineseTraditional, BF_Enum.eLanguage.English, "English" },
        { SystemLanguage.Chinese, BF_Enum.eLanguage.English, "English" },
        { SystemLanguage.Spanish, BF_Enum.eLanguage.Spanish, "Spanish" },
        { SystemLanguage.Portuguese, BF_Enum.eLanguage.Portuguese, "Portuguese" },
        { SystemLanguage.English, BF_Enum.eLanguage.English, "English" },
        { SystemLanguage.French, BF_Enum.eLanguage.English, "English" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_device_language_picks_the_text_language(SystemLanguage device, BF_Enum.eLanguage language, string name)
    {
        using var boot = new Boot(device);
        boot.Host.Step(2);
        boot.Host.Run(() =>
        {
            Assert.Equal(language, BF_App.Instance.language);
            Assert.Equal(name, BF_Localization.Instance.GetCurrentLanguage());
            // Also checks that the chosen language has text for this key, which the ad time-out
            // message needs.
            Assert.False(string.IsNullOrEmpty(BF_Localization.Instance.GetTextPopup("Ads_TimeOut")));
        });
    }

    [Fact]
    public void Offline_the_game_reaches_the_title_and_the_platform_start_up_waits_for_the_network()
    {
        using var boot = new Boot(online: false);
        boot.Host.RunFor(5f);
        Assert.Equal(["Entry", "Title"], boot.Scenes);
        boot.Host.Run(() =>
        {
            // Zero, and not the default interval, shows that the settings step has not run at all
            // while offline.
            Assert.Equal(0f, BF_DataManager.Instance.interstitialAdsTermTime);
            Assert.False(TorvaneService.Instance.IsInit());
            Assert.False(MediationHelper._isPreloaded);
        });

        // Only the reported reachability changes here. Start-up has to notice it by itself within
        // 0.12 simulated seconds, and since requests fail at once, the rest of the platform
        // start-up fits into that time too.
        boot.Device.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        boot.Host.RunFor(0.12f);
        boot.Host.Run(() =>
        {
            // No remote settings came back: the default interval.
            Assert.Equal(QL_ConstantInterval, BF_DataManager.Instance.interstitialAdsTermTime);
            Assert.True(ScrollCrossPromotion.ShowHeadToHeadTab);
            Assert.True(TorvaneService.Instance.IsInit());
            Assert.True(MediationHelper._isPreloaded);
        });
    }

    /// <summary>
    /// Taken from the game's own constant so the test follows when the default interval changes.
    /// </summary>
    private const float QL_ConstantInterval = Game.Gameplay.QL_Constant.INTERSTITIAL_ADS_TERM_TIME;

    [Fact]
    public void The_ad_placements_reach_the_hub_from_the_ads_table()
    {
        using var boot = new Boot();
        boot.Host.Step(3);
        boot.Host.Run(() =>
        {
            var hub = TorvaneService.Instance;
            // The placements are a private field, so they are read by reflection. Renaming the
            // field breaks this test at run time without any compile error.
            var placements = typeof(TorvaneService).GetField("_placements", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                .GetValue(hub) as Dictionary<string, TorvaneGames.Advertisements.PlacementDesc>;
            Assert.Equal(["LowBanner", "FullScreen", "RewardedVideo"], placements!.Keys);
            Assert.Equal(TorvaneGames.Advertisements.AdFormat.RewardedVideo, placements["RewardedVideo"].Format);
            Assert.Equal("aos-rewarded-video", placements["RewardedVideo"].Id);
        });
    }

    [Fact]
    public void A_second_app_object_only_removes_itself()
    {
        using var boot = new Boot();
        boot.Host.RunFor(0.5f);
        var first = boot.Get(() => BF_App.Instance);
        // Drops the steps of the first start, so that only those caused by the restart remain.
        boot.Steps.Clear();

        boot.Host.Run(() => first.RestartApp());
        boot.Host.RunFor(0.5f);

        // The second app object gets as far as the frame rate and no further. The flags are
        // complete at that step because the managers of the first start are still alive.
        Assert.Equal(["frameRate 60fps,app,logOff,camera,tables,pools,data,sound,scenes,language,done"], boot.Steps);
        Assert.Equal(["Entry", "Title", "Entry", "Title"], boot.Scenes);
        boot.Host.Run(() =>
        {
            Assert.Same(first, BF_App.Instance);
            Assert.Single(Object.FindObjectsOfType<BF_App>());
            Assert.Single(Object.FindObjectsOfType<BF_UiManager>());
            // The surviving scene manager keeps its history, so the second title is appended to
            // the first.
            Assert.Equal([BF_Enum.eGameScene.Title, BF_Enum.eGameScene.Title], BF_SceneManager.Instance.sceneHistory!);
        });
    }

    [Fact]
    public void With_its_editor_switch_the_app_shows_the_frame_rate_overlay_at_the_lower_left_without_device_facts()
    {
        using var boot = new Boot(content: engine =>
        {
            GameContent.Install(engine);
            // Registered after Install under the same name and index, so this builder takes the
            // place of the standard entry scene.
            engine.Scenes.Register("Entry", 0, () =>
            {
                var go = new GameObject("BF_App");
                // Kept inactive while the component is added, so that isViewFPS is set before the
                // app wakes up and reads it.
                go.SetActive(false);
                go.AddComponent<BF_App>().isViewFPS = true;
                go.SetActive(true);
            });
        });
        boot.Host.RunFor(1.1f);
        boot.Host.Run(() =>
        {
            var overlay = Assert.Single(Object.FindObjectsOfType<FrameRateOverlay>());
            Assert.Equal("BF_FPS_Counter", overlay.gameObject.name);
            Assert.Equal((true, OverlayAnchor.LowerLeft), (overlay.fpsCounter.enabled, overlay.fpsCounter.anchor));
            Assert.Equal((true, OverlayAnchor.LowerLeft), (overlay.memoryCounter.enabled, overlay.memoryCounter.anchor));
            Assert.False(overlay.deviceInfoCounter.enabled);
            // The expected rate follows from the simulated step: a step of 0.02 would give 50. The
            // last argument compares to one decimal place.
            Assert.Equal(1f / boot.Host.FrameStep, overlay.framesPerSecond, 1);
        });
    }

    [Fact]
    public void The_ad_time_out_tells_the_player_and_returns_the_ads_loading_cover_and_a_cancelled_one_does_nothing()
    {
        using var boot = new Boot();
        boot.Host.RunFor(0.5f);
        Transform? cover = null;
        boot.Host.Run(() =>
        {
            // The cover is also kept in a local, because the time-out clears loadingTransform and
            // the test still has to see the object deactivated.
            MediationHelper.loadingTransform = cover = BF_PopupManager.Instance.OpenLoading(true);
            BF_App.Instance.SetInvoke_AdsTimeOut(1f);
        });
        // Counts message popups only, so other entries in the popup list, which lack Popup_Common,
        // do not matter.
        int Messages() => boot.Get(() => BF_PopupManager.Instance.m_popupList.Count(t => t.GetComponent<Popup_Common>() != null));
        // The timer is set to one second: nothing at 0.9, the message at 1.1.
        boot.Host.RunFor(0.9f);
        Assert.Equal(0, Messages());
        boot.Host.RunFor(0.2f);
        Assert.Equal(1, Messages());
        // Single also demands that the message is the only entry left in the popup list.
        Assert.Equal("The ad took too long to load.\nPlease try again later.",
            boot.Get(() => BF_PopupManager.Instance.m_popupList.Single().GetComponent<Popup_Common>()!.textInfo!.text));
        Assert.False(boot.Get(() => cover!.gameObject.activeSelf));
        Assert.Null(boot.Get(() => MediationHelper.loadingTransform));

        boot.Host.Run(() =>
        {
            // Armed and cancelled within the same call, then given twice its delay to fire. The
            // count stays at 1 because the first message is still open; a second time-out would
            // make it 2.
            BF_App.Instance.SetInvoke_AdsTimeOut(1f);
            BF_App.Instance.SetCancel_InvokeAdsTimeOut();
        });
        boot.Host.RunFor(2f);
        Assert.Equal(1, Messages());
    }

    [Fact]
    public void An_entry_scene_without_the_app_object_makes_one()
    {
        using var boot = new Boot(content: engine =>
        {
            GameContent.Install(engine);
            // This entry scene holds only Entry_SceneMain, so the BF_App found at the end must
            // have been made during start-up.
            engine.Scenes.Register("Entry", 0, () => new GameObject("Entry_SceneMain").AddComponent<Entry_SceneMain>());
        });
        boot.Host.RunFor(0.5f);
        Assert.Equal(["Entry", "Title"], boot.Scenes);
        // The name before the space in the last step is bInit, so start-up ran to its end and did
        // not stop part of the way.
        Assert.Equal("bInit", boot.Steps[^1].Split(' ')[0]);
        Assert.NotNull(boot.Get(() => GameObject.Find("BF_App")));
    }
}

/// <summary>Two launches over one save folder: the record outlives the app, and the editor flag clears it.</summary>
public sealed class RelaunchTests : IDisposable
{
    /// <summary>
    /// The only thing the launches share. xUnit creates the class anew for each test, so no test
    /// sees another's save.
    /// </summary>
    private readonly string _save = Directory.CreateTempSubdirectory("relaunch-").FullName;

    public void Dispose() => Directory.Delete(_save, recursive: true);

    /// <summary>
    /// Runs one complete session and returns the next stage index as it stands after play. The host
    /// is disposed on return, so whatever a later launch sees of this one has to come from the save
    /// folder.
    /// </summary>
    private int Launch(bool clearPlayerData, Action? play = null)
    {
        using var host = new TestHost(
            engine =>
            {
                GameContent.Install(engine);
                if (clearPlayerData)
                {
                    // Builds the standard entry scene and then sets the flag on its app, still
                    // inside the scene's builder, so that it is in place before start-up gets to
                    // the player data.
                    engine.Scenes.Register("Entry", 0, () =>
                    {
                        Content.Scenes.EntryScene.Build();
                        Object.FindObjectOfType<BF_App>()!.clearPlayerData = true;
                    });
                }
            },
            persistent: _save);
        host.Run(() => global::Engine.SceneManagement.SceneManager.LoadScene(0));
        // Gives start-up time to load the player data before play changes it.
        host.RunFor(0.3f);
        var next = 0;
        host.Run(() =>
        {
            play?.Invoke();
            next = BF_DataManager.Instance.playerData.GetNextStageIndex();
        });
        return next;
    }

    [Fact]
    public void Progress_survives_a_relaunch_and_the_clear_flag_starts_afresh()
    {
        // The results in order: 0 for an empty folder, 1 once stage 1 is opened, 1 again when read
        // back from the save, 0 with the clear flag. The last launch has no flag and still gives
        // 0, so the clearing reached the saved record and not just memory.
        Assert.Equal(0, Launch(false));
        Assert.Equal(1, Launch(false, () =>
        {
            var p = BF_DataManager.Instance.playerData;
            p.GetStageData(0).SetData(3, 700);
            p.SetOpenStage(1);
            // Writes the change to the save folder, which is where the next launch reads it from.
            BF_DataManager.Instance.SavePlayerLocalData();
        }));
        Assert.Equal(1, Launch(false));
        Assert.Equal(0, Launch(true));
        Assert.Equal(0, Launch(false));
    }
}
