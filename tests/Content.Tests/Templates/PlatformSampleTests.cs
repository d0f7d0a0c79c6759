/*
 * Drives the platform sample screen and its sub-panels in a headless-style game host and checks
 * label texts, button states and platform state. The constructor boots scene 0 and swaps in the
 * sample screen, so each test begins with that screen shown and its panels closed. Tests act
 * through Click and Back, or call panel methods inside the host's Run, then step frames before
 * reading results. Dispose ends each test by failing it if the host logged an exception, so a test
 * can fail there even when its own assertions passed.
 */
using System.Reflection;
using Engine;
using Engine.Hosting;
using Game.Framework.App;
using Game.Framework.Data;
using Game.Framework.Samples;
using Game.Framework.Ui;
using Game.Platform;
using SnapshotRendering;

namespace Content.Tests.Templates;

/// <summary>The platform sample screen and its panels, opened through the screen manager and driven by their buttons.</summary>
public sealed class PlatformSampleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case, theory rows
    /// included, gets its own host and shares no instance state with the others.
    /// </summary>
    private readonly TestHost _host = new(GameContent.Install);
    private PlatformExample_Ui _ui = null!;

    /// <summary>
    /// The order matters: the scene gets a second of running time before the screen is changed, and
    /// the screen is fetched only after ChangeUI has made it active. The closing step gives the new
    /// screen a frame before a test reads it.
    /// </summary>
    public PlatformSampleTests()
    {
        _host.Run(() => global::Engine.SceneManagement.SceneManager.LoadScene(0));
        _host.RunFor(1f);
        _host.Run(() =>
        {
            BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.PlatformExample_Ui);
            _ui = (PlatformExample_Ui)BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.PlatformExample_Ui)!;
        });
        _host.Step();
    }

    public void Dispose()
    {
        // The log is copied to a list before the host is disposed, and asserted only afterwards,
        // so the host is released even when the assertion fails.
        var exceptions = _host.Lines(LogType.Exception).ToList();
        _host.Dispose();
        Assert.Empty(exceptions);
    }

    /// <summary>
    /// Invokes the button's click event directly instead of sending a pointer event, so position
    /// and overlap play no part. The step afterwards lets work due on the next frame finish before
    /// the caller asserts.
    /// </summary>
    private void Click(IBaseUi owner, string button)
    {
        _host.Run(() => owner.Buttons![button].onClick.Invoke());
        _host.Step();
    }

    private static string Label(IBaseUi owner, string name) => owner.Labels![name].text;

    /// <summary>
    /// Goes through the popup manager, the same entry for panels and screen, so what closes depends
    /// on what was opened last.
    /// </summary>
    private void Back()
    {
        _host.Run(BF_PopupManager.Instance.DidInputBack);
        _host.Step();
    }

    [Fact]
    public void The_screen_opens_with_its_panels_hidden_and_only_the_sign_in_and_open_buttons_that_need_no_player_enabled()
    {
        // DeclaredOnly leaves out inherited fields, so the loop covers just the screen's own
        // public fields. Each must hold a panel: adding a public instance field of another type to
        // the screen fails here.
        foreach (var field in typeof(PlatformExample_Ui).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
        {
            var panel = Assert.IsAssignableFrom<IBaseUi>(field.GetValue(_ui));
            Assert.False(panel.gameObject.activeSelf, field.Name);
        }
        Assert.Equal("Init", Label(_ui, "Text_Status_Info"));
        Assert.True(_ui.Buttons!["Button_Login"].interactable);
        foreach (var name in new[] { "Button_Logout", "Button_Leaderboard", "Button_Achievement", "Button_Multi" })
            Assert.False(_ui.Buttons[name].interactable, name);
        Assert.Equal("Sign in", _ui.Buttons["Button_Login"].GetComponentInChildren<Text>()!.text);
        Click(_ui, "Button_Login");
        Assert.Equal("BtnLogin", Label(_ui, "Text_Status_Info"));

        Assert.NotNull(BF_UiManager.Instance.m_didBack);
        Click(_ui, "Button_Back");
        Assert.Null(BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.PlatformExample_Ui));
        Assert.Equal(BF_Enum.eGameUi.Lobby_Ui, BF_UiManager.Instance.now_eUi);
    }

    [Fact]
    public void The_save_data_panel_keeps_a_local_record_and_a_damaged_one_counts_as_none()
    {
        var p = _ui.scSaveData!;
        Click(_ui, "Button_SaveData");
        Assert.Equal(("Local score: 0", "Open"), (Label(p, "Text_LocalScoreInfo"), Label(p, "Text_Status")));
        Assert.False(p.Buttons!["Button_SaveCloud"].interactable);
        Click(p, "Button_AddLocalScore");
        Click(p, "Button_AddLocalScore");
        Click(p, "Button_SaveLocal");
        // Two clicks give 10, so each adds 5. The comparison is on the exact text, which makes
        // field names and their order part of what is checked.
        Assert.Equal("{\"str\":\"myData\",\"score\":10}", BF_Save.LoadStringLocalData(PlatformExample_SaveData.KEY_LOCAL_DATA, ""));
        Assert.Equal("SaveLocalData : {\"str\":\"myData\",\"score\":10}", Label(p, "Text_Status"));
        Click(p, "Button_Back");
        Assert.False(p.gameObject.activeSelf);
        Click(_ui, "Button_SaveData");
        Assert.Equal(("Local score: 10", "Open"), (Label(p, "Text_LocalScoreInfo"), Label(p, "Text_Status")));
        Click(p, "Button_ClearLocal");
        Assert.Equal(("Local score: 0", "LoadLocalData : null"), (Label(p, "Text_LocalScoreInfo"), Label(p, "Text_Status")));

        // The truncated JSON is stored while the panel is open; closing and reopening makes the
        // panel read it. The result must match having no record, score 0 and the default str, with
        // no exception logged.
        _host.Run(() => BF_PlayerPrefs.SetString(PlatformExample_SaveData.KEY_LOCAL_DATA, "{\"score\":"));
        Click(p, "Button_Back");
        Click(_ui, "Button_SaveData");
        Assert.Equal(("Local score: 0", "myData"), (Label(p, "Text_LocalScoreInfo"), p.myLocalObject.str));

        // No cloud load has answered: saving to the cloud sends nothing.
        Click(p, "Button_SaveCloud");
        Assert.Equal("", BF_Platform.Instance.strCloudData);
        // Hands the panel a cloud answer directly. Its score of 4 plus one click of 5 gives the 9
        // that is saved below, and str "c" shows that the loaded object is the one written back.
        _host.Run(() => p.DidLoadedCloudData("{\"str\":\"c\",\"score\":4}"));
        Click(p, "Button_AddCloudScore");
        Click(p, "Button_SaveCloud");
        Assert.Equal("{\"str\":\"c\",\"score\":9}", BF_Platform.Instance.strCloudData);
    }

    [Fact]
    public void The_achievement_rate_wraps_past_100_and_indexes_outside_the_list_are_refused()
    {
        var p = _ui.scAchievement!;
        _host.Run(p.Open);
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            Click(p, "Button_IncreaseRate30");
            seen.Add(Label(p, "Text_AchieveRate_Info"));
        }
        // The fourth click takes 90 to 120, which goes back to 0 rather than carrying over the 20.
        Assert.Equal(["진행률 30%", "진행률 60%", "진행률 90%", "진행률 0%"], seen);
        // Moves the rate off 0, so that the final check can tell a reset on reopening from a value
        // that was simply left alone.
        Click(p, "Button_IncreaseRate10");
        _host.Run(() =>
        {
            p.BtnUnLockAchievement(5);
            p.BtnIncrementAchievement(-1);
        });
        Click(p, "Button_UnLock4");
        // Exactly two warnings, for the two refused indexes 5 and -1; the click on Button_UnLock4
        // must add none.
        Assert.Equal(2, _host.Log.Entries.Count(e => e.Type == LogType.Warning && e.Message.Contains("No id at index", StringComparison.Ordinal)));
        Back();
        _host.Run(p.Open);
        Assert.Equal(0, p.achieveRate);
    }

    [Fact]
    public void The_leaderboard_submits_to_the_bound_board_and_the_back_key_closes_the_newest_panel_first()
    {
        var board = _ui.scLeaderboard!;
        var achievement = _ui.scAchievement!;
        _host.Run(board.Open);
        Assert.Equal("점수: 100", Label(board, "Text_Score_Info"));
        Click(board, "Button_AddScore");
        Click(board, "Button_SubmitScore1");
        Assert.Equal(("점수: 110", "submit id: leaderBoard2"), (Label(board, "Text_Score_Info"), Label(board, "Text_Status")));
        // Index 2 has no board bound, so the status keeps the text of the previous submit. Button
        // indexes start at 0, which is why Button_SubmitScore1 reports leaderBoard2.
        _host.Run(() => board.BtnSubmitScore(2));
        Assert.Equal("submit id: leaderBoard2", Label(board, "Text_Status"));

        _host.Run(achievement.Open);
        Back();
        Assert.Equal((false, true), (achievement.gameObject.activeSelf, board.gameObject.activeSelf));
        Back();
        Assert.False(board.gameObject.activeSelf);
        Assert.NotNull(BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.PlatformExample_Ui));
    }

    [Fact]
    public void The_notification_ad_and_share_panels_answer_their_buttons()
    {
        var push = _ui.scLocalPush!;
        Click(_ui, "Button_LocalPush");
        Click(push, "Button_AddDelay");
        Assert.Equal(("10sec", "BtnAddLocalPushDelayTime _addSec: 10"), (Label(push, "Text_localPushDelayTime_Info"), Label(push, "Text_Status")));
        // A non-zero id is planted first so that its return to 0 is visible; bannerID gets the
        // same treatment below.
        _host.Run(() => push.localPushId = 7);
        Click(push, "Button_SetLocalPush2");
        Assert.Equal((0, "SetLocalPush2"), (push.localPushId, Label(push, "Text_Status")));
        Back();

        var ads = _ui.scAdvertise!;
        Click(_ui, "Button_Advertise");
        _host.Run(() => ads.bannerID = 3);
        Click(ads, "Button_DestroyBanner");
        Click(ads, "Button_LoadAndShowInterstitialAd");
        Assert.Equal(0, ads.bannerID);
        Assert.True(BF_Platform.Instance.IsWaitingForInterstitial);
        Back();

        var share = _ui.scSocialShare!;
        Click(_ui, "Button_SocialShare");
        Assert.False(share.addIcon!.gameObject.activeSelf);
        // Invoked without Click, because Click also steps a frame and the icon is shown only
        // briefly: two steps later it must be hidden again.
        _host.Run(() => share.Buttons!["Button_PostWithScreenShot"].onClick.Invoke());
        var icon = share.addIcon.rectTransform;
        Assert.True(share.addIcon.gameObject.activeSelf);
        Assert.Equal((new Vector2(1f, 0f), new Vector2(-110f, 110f)), (icon.anchorMin, icon.anchoredPosition));
        _host.Step(2);
        Assert.False(share.addIcon.gameObject.activeSelf);
        Assert.Equal("PostWithScreenShot", Label(share, "Text_Status"));
    }

    /// <summary>
    /// For the 100 by 60 icon with gaps 10 and 15, the inset is 50 + 10 = 60 across and 30 + 15 =
    /// 45 down, signed to point inward from the anchor. TopLeft therefore gives (60, -45), while a
    /// centred axis gets no inset. The undefined value 42 ends with anchors, position and pivot all
    /// at zero.
    /// </summary>
    [Theory]
    [InlineData(BF_Enum.eAnchor.TopLeft, 0f, 1f, 60f, -45f)]
    [InlineData(BF_Enum.eAnchor.Center, 0.5f, 0.5f, 0f, 0f)]
    [InlineData(BF_Enum.eAnchor.Right, 1f, 0.5f, -60f, 0f)]
    [InlineData(BF_Enum.eAnchor.BottomCenter, 0.5f, 0f, 0f, 45f)]
    [InlineData((BF_Enum.eAnchor)42, 0f, 0f, 0f, 0f)]
    public void The_overlay_icon_is_inset_from_its_anchor_by_half_its_size_plus_the_gap(BF_Enum.eAnchor anchor, float ax, float ay, float x, float y)
    {
        _host.Run(() =>
        {
            var rect = (RectTransform)new GameObject("Icon", typeof(RectTransform)).transform;
            rect.SetParent(_ui.transform, false);
            rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
            // With both anchors at one point, sizeDelta is the icon's real size, which the method
            // must leave unchanged.
            rect.sizeDelta = new Vector2(100f, 60f);
            PlatformExample_SocialShare.ChangeRectTrasformAnchor(rect, anchor, 10f, 15f);
            Assert.Equal((new Vector2(ax, ay), new Vector2(ax, ay), new Vector2(x, y), new Vector2(100f, 60f)),
                (rect.anchorMin, rect.anchorMax, rect.anchoredPosition, rect.sizeDelta));
            Assert.Equal(Enum.IsDefined(anchor) ? new Vector2(0.5f, 0.5f) : Vector2.zero, rect.pivot);
        });
    }

    [Fact]
    public void The_multiplayer_panel_goes_from_ready_through_a_five_second_game_to_its_result_and_back()
    {
        var m = _ui.scMulti!;
        _host.Run(m.Open);
        Assert.Equal("Init", Label(m, "Text_Status"));
        _host.Step();
        Assert.Equal(("Player Disconnected", eMultiState.Ready), (Label(m, "Text_Status"), m.eState));
        Assert.True(m.goState[0]!.activeSelf);

        Click(m, "Button_StartGame");
        Assert.Equal((eMultiState.Game, true, false), (m.eState, m.goState[1]!.activeSelf, m.goState[0]!.activeSelf));
        // The first entry is read before any time passes, so five one-second runs yield six
        // labels, from 5 down to 0.
        var shown = new List<string> { Label(m, "Text_MultiGameTimer") };
        Back(); // the back key does nothing during a game
        for (var i = 0; i < 3; i++)
        {
            Click(m, "Button_AddScore");
            // Each packet carries the running total, not the increment, so a receiver can simply
            // overwrite its label.
            Assert.Equal("데이타 전송 strData: {\"packetType\":1,\"playerListIndex\":0,\"score\":" + (i + 1) + "}", Label(m, "Text_Status"));
        }
        Assert.Equal("3", Label(m, "Text_Score_0"));
        for (var s = 0; s < 5; s++)
        {
            _host.RunFor(1f);
            shown.Add(Label(m, "Text_MultiGameTimer"));
        }
        Assert.Equal(["Time : 5", "Time : 4", "Time : 3", "Time : 2", "Time : 1", "Time : 0"], shown);
        Assert.Equal((eMultiState.Result, true, false), (m.eState, m.goState[2]!.activeSelf, m.goState[1]!.activeSelf));
        // The repeating timer must be cancelled on reaching the result, or it would go on ticking
        // behind it.
        Assert.False(m.IsInvoking(nameof(PlatformExample_Multi.StartGameTimer)));

        // From the result, the first back returns to the ready state with score and player list
        // cleared, and only the second closes the panel. The popup count of 0 then shows that no
        // back entry was left behind.
        Back();
        Assert.Equal((eMultiState.Ready, 0, true, "LeaveRoomMulti"), (m.eState, m.score, m.gameObject.activeSelf, Label(m, "Text_Status")));
        Assert.Empty(m.listPlayerData!);
        Back();
        Assert.False(m.gameObject.activeSelf);
        Assert.Equal(0, BF_PopupManager.Instance.GetDialogPopupCount());
    }

    /// <summary>
    /// Only the first row is a well-formed packet of type 1, so only it changes label 1. The others
    /// cover another type, broken text, a type given as a string, and JSON null; there the label
    /// stays at 0.
    /// </summary>
    [Theory]
    [InlineData("{\"packetType\":1,\"playerListIndex\":1,\"score\":7}", "7")]
    [InlineData("{\"packetType\":0,\"playerListIndex\":1,\"score\":7}", "0")]
    [InlineData("not json", "0")]
    [InlineData("{\"packetType\":\"1\"}", "0")]
    [InlineData("null", "0")]
    public void Received_score_packets_update_their_sender_s_label_and_anything_else_is_only_shown(string data, string label)
    {
        var m = _ui.scMulti!;
        _host.Run(m.Open);
        _host.Step();
        // Dispose also fails the test if a malformed payload makes the handler log an exception.
        _host.Run(() => m.DidSendData("peer", data));
        Assert.Equal(label, Label(m, "Text_Score_1"));
        Assert.Equal("받은 데이타 sender name: peer data: " + data, Label(m, "Text_Status"));
    }

    [Fact]
    public void Frames_with_the_screen_open_and_an_ad_awaited_allocate_nothing()
    {
        Click(_ui, "Button_Advertise");
        Click(_ui.scAdvertise!, "Button_LoadAndShowInterstitialAd");
        _host.Run(_ui.scMulti!.Open);
        // Frames to settle after opening, so that one-off setup allocations fall outside the 150
        // measured steps.
        _host.Step(20);
        Assert.Null(StepAllocations.Of(150, _ => _host.Step()).Fault);
    }

    [Fact]
    public void The_screen_draws_with_a_panel_open()
    {
        _host.Run(() => _ui.scMulti!.Open());
        _host.Step(2);
        // The picture is written but not compared with anything; the assertions rest on the UI
        // nodes of the latest presented frame.
        SnapshotRenderer.RenderToPng(_host.Host, Shots.PathOf("platform-sample-multi.png"), new SnapshotRenderOptions { Scale = 0.5f });
        var nodes = global::Engine.Presentation.PresentationSystem.Of(_host.Engine).Latest.Ui.ToArray();
        Assert.Contains(nodes, u => u.Name == "Button_StartGame" && u.Drawn);
        _host.Run(() => _ui.scMulti!.BtnBack());
        _host.Step(2);
        SnapshotRenderer.RenderToPng(_host.Host, Shots.PathOf("platform-sample.png"), new SnapshotRenderOptions { Scale = 0.5f });
        // Back on the screen itself: the panel is gone and the screen's own buttons are drawn.
        var after = global::Engine.Presentation.PresentationSystem.Of(_host.Engine).Latest.Ui.ToArray();
        // A closed panel's node may still be listed, so the check is on being drawn, not on being
        // present.
        Assert.DoesNotContain(after, u => u.Name == "Button_StartGame" && u.Drawn);
        Assert.All(new[] { "Button_Login", "Button_Advertise", "Button_Back" }, name => Assert.Contains(after, u => u.Name == name && u.Drawn));
    }
}
