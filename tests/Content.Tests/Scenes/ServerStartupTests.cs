/*
 * Boots the entry scene in a headless host that talks to a game server started on loopback, and
 * checks how start-up and the title screen react to its remote settings and version answers. Each
 * test gets a fresh server and host over one temporary folder. Server data and faults have to be
 * set before Boot, because loading the entry scene is what sets the requests off. After that a
 * test advances frames with the host and reads engine state through Read.
 */
using Engine;
using Game.Framework.Data;
using GameServer;
using TorvaneGames;

namespace Content.Tests.Scenes;

/// <summary>The real entry scene against the real game server on loopback.</summary>
public sealed class ServerStartupTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("startup-server-").FullName;
    private readonly GameServerHost _server;
    private readonly TestHost _host;

    public ServerStartupTests()
    {
        // The server has to be running before the host is built, because the install callback
        // copies its BaseUrl into the settings.
        _server = TestControls.StartServer(_folder);
        _host = new TestHost(
            engine =>
            {
                GameContent.Install(engine);
                // Set during installation, before any scene is loaded, so the first request
                // already goes to the loopback server.
                ServerSettings.For(engine).BaseUrl = _server.BaseUrl;
            },
            persistent: _folder,
            device: new DeviceFacts { DeviceUniqueIdentifier = "server-startup-test" });
    }

    private T Read<T>(Func<T> read) => _host.Run(read);

    private void Boot() => _host.Run(() => global::Engine.SceneManagement.SceneManager.LoadScene(0));

    [Fact]
    public void The_start_up_stores_the_servers_settings_and_the_entry_scenes_connector_checks_the_version()
    {
        // Both values differ from what start-up uses without an answer (an interval of 2 and a
        // visible tab), so the asserts below can only pass if the server's settings arrived.
        _server.Data.SetRemoteConfig("com.studio.robobounce", new System.Text.Json.Nodes.JsonObject
        {
            ["ad_interstitial_cooltime"] = 7,
            ["show_more_game_head_to_head"] = false,
        });
        Boot();

        // The null test comes first because the connector exists only once the entry scene has
        // run; both the settings and the version check must finish before the asserts.
        Assert.True(_host.RunUntil(() => Read(() => TorvaneService.Instance.IsInit()) && Read(() => ServerConnector.Instance != null && ServerConnector.Instance.IsUsable), 5f, TimeSpan.FromSeconds(20)));

        Assert.Equal(7f, Read(() => BF_DataManager.Instance.interstitialAdsTermTime));
        Assert.False(Read(() => ScrollCrossPromotion.ShowHeadToHeadTab));
        Assert.Equal(VersionState.Equal, Read(() => ServerConnector.Instance!.VersionState));
        Assert.Equal("ServerConnector", Read(() => ServerConnector.Instance!.gameObject.name));
    }

    [Fact]
    public void A_newer_version_opens_the_update_popup_on_the_first_title_and_the_campaign_list_shows_the_cross_promotion_button()
    {
        foreach (var env in new[] { "p", "s" }) _server.Data.SetVersions("com.studio.robobounce", env, "1.0.0", "1.2.0");
        Boot();
        Title_Ui? title = null;
        // The predicate assigns title as it polls, so the lines below use the very instance that
        // met the condition.
        Assert.True(_host.RunUntil(() => Read(() => !BF_UiManager.IsDestroyed && (title = BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) as Title_Ui) != null
            && title.popupAppUpdate!.gameObject.activeSelf && title.btnCrossPromotion!.gameObject.activeSelf), 5f, TimeSpan.FromSeconds(20)),
            "the update popup or the cross-promotion button did not come up");
        var update = title!.popupAppUpdate!;
        var panel = update.requireUpdatePanel!;
        Assert.Equal(VersionState.RequireUpdate, Read(() => ServerConnector.Instance!.VersionState));
        Assert.Contains("1.2.0", Read(() => panel.mainText!.text), StringComparison.Ordinal);
        // The close button shows and the update-only button does not, so this update can be
        // declined.
        Assert.True(Read(() => panel.closeButton!.gameObject.activeInHierarchy && !panel.onlyUpdateButton!.gameObject.activeInHierarchy));
        Assert.True(Read(() => BF_PopupManager.Instance.IsActiveBackKey));

        // "Not now" closes it; the cross-promotion button opens its popup, which the back key closes.
        Assert.True(_host.Host.Click(panel.closeButton!.gameObject));
        _host.Step();
        Assert.False(Read(() => update.gameObject.activeSelf));
        Assert.True(_host.Host.Click(title.btnCrossPromotion!.gameObject));
        _host.Step();
        Assert.True(Read(() => title.popupCrossPromotion!.gameObject.activeSelf));
        _host.Run(BF_PopupManager.Instance.DidInputBack);
        // The count of zero shows that the manager has dropped the popup from its own records,
        // beyond the object being hidden.
        Assert.Equal((false, 0), Read(() => (title.popupCrossPromotion!.gameObject.activeSelf, BF_PopupManager.Instance.GetDialogPopupCount())));
    }

    [Fact]
    public void A_hung_server_ends_by_the_time_out_and_the_start_up_goes_on()
    {
        // Neither request is ever answered, so only the client's own time-out can end it.
        _server.Faults.Always(Routes.RemoteConfig, Fault.HangUntilCancelled());
        _server.Faults.Always(Routes.VersionCheck, Fault.HangUntilCancelled());
        Boot();

        // The two runs bracket the time-out: still pending at 29 seconds, over by 30.5.
        _host.RunFor(29f);
        Assert.False(Read(() => TorvaneService.Instance.IsInit()));
        Assert.Equal(VersionState.None, Read(() => ServerConnector.Instance!.VersionState));

        _host.RunFor(1.5f);

        Assert.True(Read(() => TorvaneService.Instance.IsInit()));
        // With no settings from the server the interval falls back to 2.
        Assert.Equal(2f, Read(() => BF_DataManager.Instance.interstitialAdsTermTime));
        Assert.Equal(VersionState.Error, Read(() => ServerConnector.Instance!.VersionState));
        Assert.Contains(_host.Log.Entries, e => e.Message == "Request timeout");
    }

    [Fact]
    public void The_title_loaded_again_keeps_the_one_connector()
    {
        Boot();
        // The first check has to be complete before the reload, so that the request count at the
        // end can reveal a repeated one.
        _host.RunUntil(() => Read(() => ServerConnector.Instance != null && ServerConnector.Instance.IsUsable), 5f, TimeSpan.FromSeconds(20));
        var first = Read(() => ServerConnector.Instance);

        _host.Run(() => global::Engine.SceneManagement.SceneManager.LoadScene("Title"));
        _host.RunFor(1f);

        Assert.Same(first, Read(() => ServerConnector.Instance));
        Assert.Single(Read(() => Object.FindObjectsOfType<ServerConnector>()));
        // One request in total: loading the title again neither makes a second connector nor
        // repeats the check.
        Assert.Single(_server.Requests.To(Routes.VersionCheck));
    }

    /// <summary>Frames (not waiting for replies) until the title shows its version-check cover.</summary>
    private Game.Screens.Title_Ui TitleChecking()
    {
        Game.Screens.Title_Ui? title = null;
        // The managers are asked for only once the entry scene has made them (asking first would make a second set).
        Assert.True(_host.RunUntil(() => global::Engine.SceneManagement.SceneManager.GetActiveScene().name == "Title" && !Game.Framework.App.BF_App.IsDestroyed && Game.Framework.App.BF_App.Instance.bInit, 30f));
        // The UI is looked up only after the app has finished its own start-up; the result is kept
        // in title, which is non-null once the wait succeeds.
        Assert.True(_host.RunUntil(() => Read(() =>
        {
            title = Game.Framework.Ui.BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) as Game.Screens.Title_Ui;
            return title != null && title.loadingCheckAppUpdateObj!.activeSelf;
        }), 5f));
        return title!;
    }

    [Fact]
    public void A_version_check_slower_than_three_seconds_is_given_up_by_the_title_even_while_the_game_is_paused()
    {
        _server.Data.SetVersions("com.studio.robobounce", "s", "1.0.0", "1.0.1");
        _server.Faults.Once(Routes.VersionCheck, Fault.Delayed(TimeSpan.FromSeconds(4)));
        Boot();
        var title = TitleChecking();
        // Stops scaled time, so the give-up passes only if it counts unscaled time.
        _host.Run(() => Time.timeScale = 0f);

        // 2.9 seconds leaves the title waiting and 3.1 has released it, which places the limit at
        // three seconds.
        _host.RunFor(2.9f);
        Assert.False(Read(() => Game.Framework.Ui.BF_PopupManager.Instance.IsActiveBackKey));
        _host.RunFor(0.2f);
        Assert.True(Read(() => Game.Framework.Ui.BF_PopupManager.Instance.IsActiveBackKey));
        Assert.False(Read(() => title.loadingCheckAppUpdateObj!.activeSelf));
        Assert.True(title.isPassAppUpdate);
        // Still None: the title moved on by its own timer and not because an answer or an error
        // came in.
        Assert.Equal(VersionState.None, Read(() => ServerConnector.Instance!.VersionState));

        // The answer comes late and asks for the update: the title has moved on and opens nothing.
        Assert.True(_host.RunUntil(() => Read(() => ServerConnector.Instance!.VersionState) == VersionState.RequireUpdate, 10f, TimeSpan.FromSeconds(20)));
        // A few extra frames give the title the chance to react to the late state before the popup
        // is checked.
        _host.Step(3);
        Assert.False(Read(() => title.popupAppUpdate!.gameObject.activeSelf));
    }

    [Fact]
    public void A_prompt_version_check_that_asks_for_the_update_opens_the_update_popup_before_the_give_up()
    {
        _server.Data.SetVersions("com.studio.robobounce", "s", "1.0.0", "1.0.1");
        Boot();
        var title = TitleChecking();

        // The 2.5 second limit is shorter than the three-second give-up, so the popup must come
        // from the server's answer.
        Assert.True(_host.RunUntil(() => Read(() => title.popupAppUpdate!.gameObject.activeSelf), 2.5f, TimeSpan.FromSeconds(20)));
        Assert.False(title.isPassAppUpdate);
        Assert.Equal("1.0.1", Read(() => ServerConnector.Instance!.ServerVersion));
    }

    public void Dispose()
    {
        // The host goes first because it is the server's client; the folder goes last because both
        // were using it.
        _host.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, true);
    }
}
