using Engine;
using Engine.Hosting;
using Engine.Networking;
using Engine.SceneManagement;
using Engine.Vendors;
using Game.Framework.App;
using Game.Framework.Tables;
using Quillon.Helper;
using TorvaneGames;
using TorvaneGames.Utility;

namespace Content.Tests.Scenes;

/// <summary>
/// The real entry scene with every vendor SDK a scripted stand-in: the platform start-up step by step, each
/// service failing in turn, the sign-in answers and the bounded wait for the device identifier.
/// </summary>
public sealed class PlatformStartupTests
{
    /// <summary>
    /// Given to the device as its unique identifier; the tests expect it back as the hub's default
    /// uid, also when no advertising identifier arrives.
    /// </summary>
    private const string DeviceId = "platform-test-device";

    private sealed class Boot : IDisposable
    {
        /// <summary>
        /// An entry is the step's name, a space and the flags from State, so a step that finds
        /// nothing started ends in a bare space, as in "network ".
        /// </summary>
        public readonly List<string> Steps = new();
        public readonly List<string> Scenes = new();
        public readonly StandInAdNetwork Ads;
        public readonly StandInGameServices Games;
        public readonly StandInAnalytics Analytics;
        public readonly StandInNotifications Notifications;
        public readonly DeviceFacts Device;
        private readonly TestHost _host;

        public Boot(Action<Boot>? script = null, bool gameServicesThrow = false, Action<AdvertisingIdentifierCallback>? advertisingId = null)
        {
            var device = Device = new DeviceFacts { DeviceUniqueIdentifier = DeviceId };
            if (advertisingId != null) device.AdvertisingIdProvider = advertisingId;
            // A lambda may not assign readonly fields, even inside the constructor, so the vendor
            // factory fills these locals and the fields are set from them afterwards.
            StandInAdNetwork? ads = null;
            StandInGameServices? games = null;
            StandInAnalytics? analytics = null;
            StandInNotifications? notifications = null;
            _host = new TestHost(
                engine =>
                {
                    GameContent.Install(engine);
                    // Read for its effect alone: the vendor factory below must have run by the
                    // time the constructor copies the captured locals into the fields.
                    _ = engine.Vendors;
                    PlatformTrace.Install(engine, step => Steps.Add(step + " " + State()));
                    engine.Scenes.sceneLoaded += (scene, _) => Scenes.Add(scene.name);
                },
                device: device,
                // No game server: the remote settings fail at once.
                http: new ScriptedHttpTransport(),
                vendors: e => new VendorServices
                {
                    AdNetwork = ads = new StandInAdNetwork(e, AdDelivery.CallingThread),
                    GameServices = gameServicesThrow ? new FailingGameServices(games = new StandInGameServices(e)) : games = new StandInGameServices(e),
                    Analytics = analytics = new StandInAnalytics(e),
                    Notifications = notifications = new StandInNotifications(e),
                    StoreReview = new StandInStoreReview(e),
                });
            (Ads, Games, Analytics, Notifications) = (ads!, games!, analytics!, notifications!);
            script?.Invoke(this);
            Host.Run(() => SceneManager.LoadScene(0));
        }

        public HeadlessHost Host => _host.Host;

        public ListLogSink Log => _host.Log;

        /// <summary>
        /// Can be null early in the start-up, which is why waits compare Hub?.IsInit() with true:
        /// no hub then counts as not started.
        /// </summary>
        public TorvaneService? Hub => TorvaneService.Existing(Host.Engine);

        /// <summary>
        /// Needs the Title scene to be active and the app's own init flag to be set; the scene by
        /// itself is not enough.
        /// </summary>
        public bool TitleUp
        {
            get
            {
                var up = false;
                Host.Run(() => up = SceneManager.GetActiveScene().name == "Title" && BF_App.Instance.bInit);
                return up;
            }
        }

        /// <summary>
        /// Waits up to 3 s for the title screen. IsDestroyed is asked first on each poll, so
        /// Instance is not touched while there is no UI manager to use.
        /// </summary>
        public Title_Ui Title
        {
            get
            {
                Title_Ui? title = null;
                Assert.True(Host.RunUntil(() => !BF_UiManager.IsDestroyed && (title = BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) as Title_Ui) != null, 3f));
                return title!;
            }
        }

        /// <summary>Sign-in attempts the game-services stand-in has seen (it notes them once told to).</summary>
        public int SignIns => Log.Entries.Count(e => e.Message.StartsWith("[game services] sign-in:", StringComparison.Ordinal));

        public IEnumerable<string> Warnings => Log.Entries.Where(e => e.Type == LogType.Warning).Select(e => e.Message);

        /// <summary>What the services have done so far.</summary>
        private string State()
        {
            // Flags are added in a fixed order, whatever order the services came up in, so the
            // tests can compare whole strings. A service that is not up adds nothing.
            var flags = new List<string>();
            if (Hub?.Analytics != null) flags.Add("created");
            if (Analytics.Initialized) flags.Add("analytics");
            if (Games.Activated) flags.Add("games");
            // A call to Initialize is enough for this flag; it does not say that the ad network
            // has answered.
            if (Ads.Calls.Contains("Initialize")) flags.Add("ads");
            if (Hub?.IsInit() == true) flags.Add("init");
            if (MediationHelper._isPreloaded) flags.Add("preloaded");
            if (Analytics.Events.Any(e => e.Id == "App_Launch")) flags.Add("launched");
            return string.Join(",", flags);
        }

        public void Dispose()
        {
            // The exceptions are copied into a list while the host still exists, and checked after
            // it is disposed, so a failing check does not leave the host running.
            var exceptions = _host.Lines(LogType.Exception).ToList();
            _host.Dispose();
            Assert.Empty(exceptions);
        }
    }

    [Fact]
    public void Each_step_of_the_platform_start_up_runs_in_order_and_the_title_comes_up()
    {
        using var boot = new Boot();
        Assert.True(boot.Host.RunUntil(() => boot.Steps.Count == 7, 2f));
        // The first four steps report nothing as started. Services, preload and launch then each
        // add their flags to those already there, so a step run too early or too late would change
        // its string even if the names stayed in order.
        Assert.Equal(
        [
            "network ", "remoteSettings ", "analyticsSetup ", "adSetup ",
            "services created,analytics,games,ads,init", "preload created,analytics,games,ads,init,preloaded",
            "launch created,analytics,games,ads,init,preloaded,launched",
        ], boot.Steps);
        Assert.True(boot.TitleUp);
        Assert.Equal(["Entry", "Title"], boot.Scenes);
        Assert.Equal(DeviceId, boot.Hub!.DefaultUID);
        Assert.Equal(["App_Launch"], boot.Analytics.Events.Select(e => e.Id));
        Assert.DoesNotContain(boot.Warnings, w => w.Contains("did not start"));
    }

    public static TheoryData<string> Failures => new() { "analytics", "game services", "ads", "all" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Whichever_service_fails_the_hub_still_starts_the_others_and_the_title_is_reached(string failing)
    {
        var all = failing == "all";
        using var boot = new Boot(
            b =>
            {
                // Analytics fails twice over: its set-up throws, and so does the launch event sent
                // later, so both of those steps have to contain the error.
                if (all || failing == "analytics")
                {
                    b.Analytics.ThrowOnInitialize = true;
                    b.Analytics.ThrowOnEvent("App_Launch");
                }
                // An ad SDK that never says it is ready: the backend gives up after its own limit.
                if (all || failing == "ads") b.Ads.InitMode = AdInitMode.Never;
            },
            gameServicesThrow: all || failing == "game services");
        // The limit is far longer than the 2 s of the ordinary start, because with a silent ad SDK
        // the steps cannot finish until the ad backend has given up.
        Assert.True(boot.Host.RunUntil(() => boot.Steps.Count == 7, 40f));
        Assert.True(boot.Hub!.IsInit());
        Assert.True(boot.TitleUp);
        Assert.Equal(!(all || failing == "analytics"), boot.Analytics.Initialized);
        Assert.Equal(!(all || failing == "game services"), boot.Games.Activated);
        // Holds for all four cases: the ad SDK is asked to start even when the other services
        // throw.
        Assert.Contains("Initialize", boot.Ads.Calls);
        if (all || failing == "game services") Assert.Contains(boot.Warnings, w => w.StartsWith("[TorvaneService] game services did not start", StringComparison.Ordinal));
        if (all || failing == "analytics") Assert.Contains(boot.Warnings, w => w.StartsWith("[AnalyticsManager] GameAnalyticsAdapter", StringComparison.Ordinal));

        // A throwing analytics SDK does not keep a match from starting.
        boot.Analytics.ThrowOnEvent("Play_Start");
        boot.Host.Run(() => SkillzGameController.Instance.ToGame());
        Assert.True(boot.Host.RunUntil(() => boot.Scenes[^1] == "InGame", 2f));
    }

    [Fact]
    public void An_ad_set_up_that_throws_ends_only_itself_and_the_hub_and_the_later_steps_still_start_with_one_warning()
    {
        BF_Table? table = null;
        // This trace takes the place of the one Boot installed, so Steps holds bare names here,
        // without flags.
        using var boot = new Boot(b => PlatformTrace.Install(b.Host.Engine, step =>
        {
            b.Steps.Add(step);
            // While the ad set-up runs, the tables cannot be reached: its first read of the ads table throws.
            var registry = b.Host.Engine.Singletons;
            // A step is reported when it has ended, so swapping the table after analyticsSetup and
            // putting it back after adSetup leaves just the ad set-up without it.
            if (step == "analyticsSetup")
            {
                table = registry.Get<BF_Table>();
                // An object of the wrong type, instead of no entry at all, is what leads to the
                // InvalidCastException named in the expected warning.
                registry.Set(typeof(BF_Table), new object());
            }
            // The real table has to return before the next step, or the services and the title
            // would meet the wrong object as well and the failure would not stay with the ad
            // set-up.
            if (step == "adSetup") registry.Set(table);
        }));
        Assert.True(boot.Host.RunUntil(() => boot.Steps.Count == 7, 2f));
        Assert.Equal(["network", "remoteSettings", "analyticsSetup", "adSetup", "services", "preload", "launch"], boot.Steps);
        Assert.True(boot.Hub!.IsInit());
        Assert.True(boot.Analytics.Initialized);
        Assert.Contains("Initialize", boot.Ads.Calls);
        Assert.Equal(["App_Launch"], boot.Analytics.Events.Select(e => e.Id));
        var warning = Assert.Single(boot.Warnings, w => w.StartsWith("Platform start-up:", StringComparison.Ordinal));
        Assert.StartsWith("Platform start-up: ad set-up failed: InvalidCastException", warning, StringComparison.Ordinal);
        Assert.True(boot.TitleUp);
    }

    /// <summary>
    /// A refused sign-in empties the uid, while one that is never answered leaves the device
    /// identifier in place. Only success changes the state to PlatformAuth and authenticates the
    /// player.
    /// </summary>
    [Theory]
    [InlineData(SignInAnswer.Succeed, LoginState.PlatformAuth, DeviceId, true)]
    [InlineData(SignInAnswer.Fail, LoginState.None, "", false)]
    [InlineData(SignInAnswer.NeverAnswer, LoginState.None, DeviceId, false)]
    public void The_title_signs_in_once_the_hub_has_started(SignInAnswer answer, LoginState state, string uid, bool authenticated)
    {
        using var boot = new Boot(b => b.Games.DefaultSignIn = answer);
        Assert.True(boot.Host.RunUntil(() => boot.Hub?.IsInit() == true, 2f));
        boot.Host.RunFor(1f);
        Assert.True(boot.TitleUp);
        boot.Host.Run(() =>
        {
            Assert.Equal((state, uid), (LoginHelper.State, LoginHelper.UID));
            Assert.Equal(authenticated, TorvaneService.Instance.Game!.IsAuthenticated);
        });
    }

    [Fact]
    public void Title_shows_while_the_services_wait_for_the_network_leave_one_sign_in_for_when_it_returns()
    {
        using var boot = new Boot(b =>
        {
            b.Games.LogsToEngine = true;
            b.Device.InternetReachability = NetworkReachability.NotReachable;
        });
        var title = boot.Title;
        // With the first showing, the title comes up three times while the hub cannot start. If
        // each showing kept a sign-in of its own waiting, several would go out when the network
        // returns, where one is expected.
        for (var i = 0; i < 2; i++)
        {
            boot.Host.Run(() =>
            {
                title.gameObject.SetActive(false);
                title.gameObject.SetActive(true);
            });
            boot.Host.RunFor(0.5f);
        }
        Assert.False(boot.Hub?.IsInit() == true);
        Assert.Equal(0, boot.SignIns);

        boot.Device.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(boot.Host.RunUntil(() => boot.Hub?.IsInit() == true, 2f));
        boot.Host.RunFor(1f);
        Assert.Equal(1, boot.SignIns);
        Assert.True(boot.Host.Engine.Vendors.GameServices.LocalPlayer.IsAuthenticated);
    }

    [Fact]
    public void A_leaderboard_press_whose_sign_in_fails_forgets_the_stored_uid_and_the_next_press_signs_in()
    {
        using var boot = new Boot(b =>
        {
            b.Games.LogsToEngine = true;
            b.Games.ScriptSignIn(SignInAnswer.NeverAnswer);
            b.Games.ScriptSignIn(SignInAnswer.Fail);
        });
        var title = boot.Title;
        Assert.True(boot.Host.RunUntil(() => boot.Hub?.IsInit() == true && title.btnLeaderboard!.interactable, 2f));
        boot.Host.Run(() => Assert.Equal(DeviceId, LoginHelper.UID));

        boot.Host.Run(() => title.btnLeaderboard!.onClick.Invoke());
        boot.Host.RunFor(0.5f);
        boot.Host.Run(() =>
        {
            Assert.Equal(("", false), (LoginHelper.UID, TorvaneService.Instance.Game!.IsAuthenticated));
            // The button must be usable again after the refusal, or the player could not make the
            // second attempt.
            Assert.True(title.btnLeaderboard!.interactable);
        });

        boot.Host.Run(() => title.btnLeaderboard!.onClick.Invoke());
        boot.Host.RunFor(0.5f);
        Assert.Equal(3, boot.SignIns);
        boot.Host.Run(() => Assert.Equal((LoginState.PlatformAuth, true), (LoginHelper.State, TorvaneService.Instance.Game!.IsAuthenticated)));
        // Neither press opened a leaderboard: the first failed to sign in, and the second did no
        // more than sign in.
        Assert.Empty(boot.Games.ScreenRequests);
    }

    [Fact]
    public void A_sign_in_on_its_way_belongs_to_the_titles_check_so_a_check_asked_for_meanwhile_signs_in_no_second_time()
    {
        using var boot = new Boot(b =>
        {
            b.Games.LogsToEngine = true;
            // The answer is held back for 30 frames, so the check asked for below falls while the
            // first sign-in is still open.
            b.Games.ScriptSignIn(SignInAnswer.Succeed, afterFrames: 30);
        });
        var title = boot.Title;
        Assert.True(boot.Host.RunUntil(() => boot.SignIns == 1, 2f));
        boot.Host.Run(title.OnCompleteLogin);
        boot.Host.RunFor(1f);
        Assert.Equal(1, boot.SignIns);
        boot.Host.Run(() => Assert.True(TorvaneService.Instance.Game!.IsAuthenticated && title.btnLeaderboard!.interactable));
    }

    [Fact]
    public void A_check_that_finds_no_game_services_ends_so_a_later_check_signs_in()
    {
        using var boot = new Boot(b =>
        {
            b.Games.LogsToEngine = true;
            b.Games.DefaultSignIn = SignInAnswer.Fail;
        });
        var title = boot.Title;
        Assert.True(boot.Host.RunUntil(() => boot.SignIns == 1, 2f));
        boot.Host.Step(3);
        boot.Host.Run(() =>
        {
            var hub = TorvaneService.Instance;
            var game = hub.Game;
            // The game services are missing only while the title is shown again, so that check
            // finds nothing to sign in with. They are put back within the same Run, before a frame
            // passes. Had the empty check stayed open, the OnCompleteLogin that follows would be
            // taken as part of it and start no sign-in.
            hub.Game = null;
            title.gameObject.SetActive(false);
            title.gameObject.SetActive(true);
            hub.Game = game;
            title.OnCompleteLogin();
        });
        boot.Host.Step(3);
        // One attempt from the first title and one from the last call; the check without game
        // services adds none.
        Assert.Equal(2, boot.SignIns);
    }

    [Fact]
    public void A_device_identifier_that_never_comes_holds_the_hub_back_five_seconds_not_the_title()
    {
        // The provider drops its callback, so the start-up has to rely on its own time limit.
        using var boot = new Boot(advertisingId: _ => { });
        // Stops 0.2 s short of the limit, with the hub still waiting, and then allows 0.5 s more,
        // so the hub must start no later than 0.3 s past the limit.
        boot.Host.RunFor(TorvaneService.IdentifierWaitSeconds - 0.2f);
        Assert.True(boot.TitleUp);
        Assert.False(boot.Hub!.IsInit());
        Assert.True(boot.Host.RunUntil(() => boot.Hub!.IsInit(), 0.5f));
        Assert.Equal(DeviceId, boot.Hub!.DefaultUID);
    }

    /// <summary>A game-services SDK whose set-up throws; the rest is the stand-in's.</summary>
    private sealed class FailingGameServices(StandInGameServices inner) : IGameServices
    {
        public void Configure(GameServicesConfig config) => throw new InvalidOperationException("game services: no platform");
        public void Activate() => inner.Activate();
        public LocalPlayer LocalPlayer => inner.LocalPlayer;
        public Texture2D? LocalPlayerImage => inner.LocalPlayerImage;
        public IReadOnlyList<Friend> Friends => inner.Friends;
        public void Authenticate(Action<bool, string> done) => inner.Authenticate(done);
        public void SignOut() => inner.SignOut();
        public void SubmitScore(long score, string? leaderboardId, Action<bool>? done) => inner.SubmitScore(score, leaderboardId, done);
        public void ReportAchievementProgress(string id, double percent, Action<bool>? done) => inner.ReportAchievementProgress(id, percent, done);
        public void IncrementAchievement(string id, int steps, Action<bool>? done) => inner.IncrementAchievement(id, steps, done);
        public void ShowAchievementsScreen() => inner.ShowAchievementsScreen();
        public void ShowLeaderboardsScreen() => inner.ShowLeaderboardsScreen();
        public void ShowLeaderboardScreen(string leaderboardId) => inner.ShowLeaderboardScreen(leaderboardId);
        public void LoadFriends(Action<bool> done) => inner.LoadFriends(done);
        public string IdToken => inner.IdToken;
        public string ServerAuthCode => inner.ServerAuthCode;
        public void LoadScores(string leaderboardId, int start, int rowCount, LeaderboardCollection collection, LeaderboardTimeSpan timeSpan, Action<ScorePage> done)
            => inner.LoadScores(leaderboardId, start, rowCount, collection, timeSpan, done);
        public void LoadMoreScores(string token, int rowCount, Action<ScorePage> done) => inner.LoadMoreScores(token, rowCount, done);
        public void GetPlayerStats(Action<int, PlayerStats> done) => inner.GetPlayerStats(done);
    }
}
