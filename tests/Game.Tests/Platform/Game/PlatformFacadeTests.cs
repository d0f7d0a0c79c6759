/*
 * Calls the platform facade through its singleton and checks its saved push setting, event
 * handlers, frame routines, popup and JSON reading. Each test has its own temporary save folder
 * with a host opened on it; disposing that host and building another on the same folder acts as a
 * restart, which separates what was stored from what was only cached. Routines are started through
 * the host and need frames before their results can be read. At the end the host is disposed
 * before its folder is deleted.
 */
using System.Text;
using System.Text.Json;
using BF;
using Game.Platform;
using Game.Screens;
using Game.Tests.Support;

namespace Game.Tests.Platform.Game;

/// <summary>The platform facade: its stored push setting, its events, its routines and its JSON unpacking.</summary>
public sealed class PlatformFacadeTests : IDisposable
{
    private readonly string _save = Directory.CreateTempSubdirectory("platform-facade-").FullName;
    private TestHost _host;

    public PlatformFacadeTests() => _host = NewHost();

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_save, recursive: true);
    }

    private TestHost NewHost() => TestHost.Game(UiFixture.RegisterPopups, persistent: _save);

    /// <summary>
    /// A property and not a field, so that the instance is looked up again after a test has
    /// replaced the host.
    /// </summary>
    private static BF_Platform P => BF_Platform.Instance;

    [Fact]
    public void The_push_setting_reads_as_on_until_saved_off_and_the_cache_is_off_until_read_or_written()
    {
        Assert.False(P.IsActivePush());
        Assert.True(P.LoadPushOnOff());
        Assert.True(P.IsActivePush());
        P.SavePushOnOff(false);
        Assert.False(P.LoadPushOnOff());

        // The new host shares only the save folder with the old one, so the "off" read next must
        // come from storage.
        _host.Dispose();
        _host = NewHost();
        Assert.False(P.LoadPushOnOff());
        P.SavePushOnOff(true);
        _host.Dispose();
        _host = NewHost();
        // "On" was saved just before, yet the cache reads off, because nothing on this host has
        // loaded the setting.
        Assert.False(P.IsActivePush());
        // A stored value that cannot be read counts as on, the same as a missing one.
        BF_PlayerPrefs.SetString(BF_Define.KEY_SETTING_PUSH, "garbled");
        Assert.True(P.LoadPushOnOff());
    }

    [Fact]
    public void Sign_in_and_notifications_answer_nothing_and_the_hooks_run_what_was_kept()
    {
        var runs = 0;
        P.Login(() => runs++);
        P.OnConnected();
        Assert.Equal((false, "", null, 0, 0), (P.IsLogin(), P.GetPlayerName(), P.GetPlayerPhoto(), P.SetLocalPush("t", "i", 10), runs));
        // The callbacks add 1 and 10, so a total of 1 after both hooks shows that the first ran
        // exactly once and the second not at all.
        P.FindMatchMulti(1, 1, null, () => runs++, () => runs += 10);
        P.OnActionPeerJoined(["a"]);
        P.OnActionPeersConnected(["a"]);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void The_facade_replaces_an_event_s_handlers_and_subscribers_come_and_go_without_leaving_it_empty()
    {
        var heard = new List<string>();
        Action<string> a = s => heard.Add("a" + s), b = s => heard.Add("b" + s);
        BF_Platform.didFail_string += a;
        BF_Platform.didFail_string += b;
        BF_Platform.FailHandlers("1");
        Assert.Equal(["a1", "b1"], heard);

        var outcomes = 0;
        Action<string> given = s => heard.Add("given" + s);
        P.SubmitScore("leaderBoard1", 10, () => outcomes++, given);
        Assert.Equal(0, outcomes);
        // SubmitScore replaced the whole handler list: a and b are gone and only the given handler
        // is left, which the call itself did not run.
        Assert.Equal([given], BF_Platform.FailHandlers.GetInvocationList());

        // Removes the last handler. Raising the event afterwards must be silent, neither throwing
        // on an empty delegate nor reaching a or b.
        BF_Platform.didFail_string -= given;
        BF_Platform.FailHandlers("2");
        BF_Platform.didMatchMulti -= _ => { };
        BF_Platform.MatchMultiHandlers(true);
        BF_Platform.SendMultiDataHandlers("x", "y");
        Assert.Equal(["a1", "b1"], heard);

        P.LoadCloudData(s => heard.Add("cloud" + s));
        // Subscribing after LoadCloudData adds to the handler it installed, so both run, in the
        // order they were added.
        BF_Platform.didCloudLoad_string += s => heard.Add("more" + s);
        BF_Platform.CloudLoadHandlers("!");
        Assert.Equal(["a1", "b1", "cloud!", "more!"], heard);
    }

    [Fact]
    public void Waiting_for_a_full_screen_ad_runs_one_routine_that_polls_until_an_ad_is_loaded()
    {
        _host.Run(() =>
        {
            P.LoadAndShowInterstitialAd();
            P.LoadAndShowInterstitialAd();
        });
        _host.RunFor(1f);
        Assert.True(P.IsWaitingForInterstitial);
        // A third request while the first still waits; like the second, it must not start a
        // routine of its own.
        _host.Run(P.LoadAndShowInterstitialAd);
        _host.Run(P.HandleOnInterstitialLoaded);
        // The routine polls, so the loaded ad is noticed within 0.25 s and not in the call above.
        _host.RunFor(0.25f);
        Assert.False(P.IsWaitingForInterstitial);
        _host.Run(P.LoadAndShowInterstitialAd);
        Assert.True(P.IsWaitingForInterstitial);
        // The earlier load was used up by the finished wait, so a new request waits again instead
        // of ending at once.
        Assert.False(P.isInterstitialADLoaded);
    }

    [Fact]
    public void The_screenshot_post_calls_back_once_after_the_frame_and_the_cloud_save_reports_not_saved()
    {
        var posted = 0;
        var results = new List<bool>();
        _host.Run(() =>
        {
            P.PostWithScreenShot(() => posted++);
            P.SaveCloudData("{\"score\":1}", results.Add);
            BF_Save.SaveCloudData(new MyObject { score = 2 }, results.Add);
            // Checked inside the same Run, since none of the three callbacks may fire before the
            // frame moves on.
            Assert.Equal((0, 0), (posted, results.Count));
        });
        _host.Step(3);
        Assert.Equal(1, posted);
        Assert.Equal([false, false], results);
        // The second save replaced the first one's text, and its object was serialised with the
        // str value it has by default.
        Assert.Equal("{\"str\":\"myData\",\"score\":2}", P.strCloudData);
        Assert.Contains(_host.Log.Entries, e => e.Message == "**************************[BF_Platform] PostScreenshot msg: Best Game!\n");
    }

    [Fact]
    public void A_new_game_save_request_opens_one_message_popup()
    {
        UiFixture.BuildRootAndPool(_host, UiFixture.AllPopups);
        _host.Step();
        _host.Run(P.ActionNewGameSaveRequest);
        var popup = BF_PopupManager.Instance.m_popupList.Single().GetComponent<BasePopup>()!;
        Assert.Equal("New Game Save Request", popup.Labels!["Text_Info"].text);
        Assert.True(popup.Buttons!["Button_Bg"].gameObject.activeSelf);
        Assert.Equal(1, BF_PopupManager.Instance.GetDialogPopupCount());
    }

    [Fact]
    public void Unpacking_reads_text_and_its_utf8_bytes_alike_and_leaves_malformed_json_to_the_caller()
    {
        const string json = "{\"packetType\":1,\"playerListIndex\":1,\"score\":7}";
        var fromText = P.UnPacking<PacketScoreInfo>(json)!;
        var fromBytes = P.UnPacking<PacketScoreInfo>(Encoding.UTF8.GetBytes(json))!;
        Assert.Equal((1, 1, 7), (fromText.packetType, fromText.playerListIndex, fromText.score));
        Assert.Equal(BF_Json.Serialize(fromText), BF_Json.Serialize(fromBytes));
        // Compares character for character, so field names, their order and the absence of extra
        // fields are all fixed by this line.
        Assert.Equal(json, BF_Json.Serialize(fromText));
        Assert.Throws<JsonException>(() => P.UnPacking<PacketHead>("not json"));
    }
}
