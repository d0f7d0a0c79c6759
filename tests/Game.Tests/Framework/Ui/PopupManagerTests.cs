/*
 * Opens each shared popup through BF_PopupManager and checks its place, layout, texts, actions and
 * return to the pool. The constructor writes the texts, picks the language, builds the root and
 * pool with UiFixture and adds a driver that polls the back key every frame. Popups opened with
 * the back key are found in m_popupList, oldest first; the others have to be looked up in the "Ui"
 * pool. The pool hands the same copy out again, so some tests keep a reference across two openings
 * and check that nothing of the first use remains.
 */
using Game.Screens;
using Game.Tests.Support;

namespace Game.Tests.Framework.Ui;

/// <summary>The shared popups as the popup manager opens, places and closes them, and the back key over them.</summary>
public sealed class PopupManagerTests : IDisposable
{
    private sealed class BackKeyDriver : Behaviour
    {
        /// <summary>
        /// The key is read here, once per frame, so a press reaches the manager only while this
        /// component is alive.
        /// </summary>
        protected override void Update() => BF_PopupManager.Instance.CheckInputBack();
    }

    private readonly TestHost _host = TestHost.Game(UiFixture.RegisterPopups);
    private readonly BF_UiManager _ui;

    public PopupManagerTests()
    {
        // Tab-separated: the term first, then one column per language. These terms supply the
        // default title "Notice" and the tutorial's titles and button texts that the tests
        // compare.
        _host.WriteResource("Localization/Texts.txt", "Term\tKorean\tEnglish\nCommon/Common_Notify\t알림\tNotice\n"
            + "Tutorial/Tutorial_Title0\t하나\tOne\nTutorial/Tutorial_Title1\t둘\tTwo\nTutorial/Tutorial_Title2\t셋\tThree\n"
            + "Tutorial/Next\t다음\tNext\nTutorial/Exit\t닫기\tClose\n");
        // Selects the column by its heading; the expected texts below are the English ones.
        Localization.CurrentLanguage = "English";
        _ui = UiFixture.BuildRootAndPool(_host, UiFixture.AllPopups);
        new GameObject("Driver").AddComponent<BackKeyDriver>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private static BF_PopupManager Popups => BF_PopupManager.Instance;

    /// <summary>
    /// Index 0 is the oldest popup that was opened with the back key. One opened without it is not
    /// in the list.
    /// </summary>
    private static Popup_Common Common(int i) => Popups.m_popupList[i].GetComponent<Popup_Common>()!;

    private void PressBack() => _host.PressKey(KeyCode.Escape);

    [Fact]
    public void The_back_key_closes_the_newest_popup_then_runs_the_screen_handler_then_opens_the_quit_popup()
    {
        var screenBack = 0;
        // A named local function, so that the same handler can be taken off again further down.
        void ScreenBack() => screenBack++;
        _ui.m_didBack += ScreenBack;
        Popups.OpenCommon(ePopupType.ButtonType1, "older", null, true);
        Popups.OpenCommon(ePopupType.ButtonType2, "newer", null, true);
        // Both are fetched while both are listed; after a close the indexes shift.
        var (older, newer) = (Common(0), Common(1));

        PressBack();
        Assert.False(newer.gameObject.activeSelf);
        Assert.True(older.gameObject.activeSelf);
        PressBack();
        Assert.Equal((0, 0, 0), (UiFixture.Shown("Popup_Common"), Popups.GetDialogPopupCount(), screenBack));

        PressBack();
        // With no popup left, the handler answers and the quit popup stays away. It appears only
        // after the handler has been removed below.
        Assert.Equal((1, 0), (screenBack, UiFixture.Shown("Popup_ExitGame")));

        _ui.m_didBack -= ScreenBack;
        PressBack();
        Assert.Equal((1, 1, 1), (UiFixture.Shown("Popup_ExitGame"), Popups.GetDialogPopupCount(), Popups.m_popupList.Count));
        PressBack();
        Assert.Equal((0, 0, 0), (UiFixture.Shown("Popup_ExitGame"), Popups.GetDialogPopupCount(), Popups.m_popupList.Count));
    }

    [Fact]
    public void Closing_an_older_popup_returns_exactly_that_popup_and_leaves_the_newer_one_open()
    {
        var oks = 0;
        Popups.OpenCommon(ePopupType.ButtonType1, "older", () => oks++, true);
        Popups.OpenCommon(ePopupType.ButtonType1, "newer", null, true);
        var (older, newer) = (Common(0), Common(1));

        // OK is pressed on the popup underneath, so its close action is not the newest on the
        // stack.
        older.OnClick_Ok();
        Assert.Equal(1, oks);
        Assert.False(older.gameObject.activeSelf);
        Assert.True(newer.gameObject.activeSelf);
        // The entry taken out must be the older popup's own. Removing the newest one instead would
        // leave a closed popup in the list.
        Assert.Same(newer.transform, Popups.m_popupList.Single());
        Assert.Equal(1, Popups.GetDialogPopupCount());

        // The newer popup still has its close action on the stack, so one press finds and closes
        // it.
        PressBack();
        Assert.False(newer.gameObject.activeSelf);
        Assert.Equal((0, 0, 1), (UiFixture.Shown("Popup_Common"), Popups.GetDialogPopupCount(), oks));
    }

    [Fact]
    public void An_action_of_another_copy_of_the_same_template_removes_nothing()
    {
        Popups.OpenCommon(ePopupType.ButtonType1, "a", null, true);
        Popups.OpenCommon(ePopupType.ButtonType1, "b", null, true);
        var a = Common(0);
        // Handing over a's own close action, without calling it, takes a off the stack and sends
        // it back to the pool: two copies become one.
        Popups.RemoveDialogPopup(a.ClosePopup);
        Assert.Equal((1, 1), (Popups.GetDialogPopupCount(), UiFixture.Shown("Popup_Common")));

        // The same method on a different object. Comparing by method alone would remove b, so the
        // object has to count too.
        Popups.RemoveDialogPopup(new GameObject("Stranger").AddComponent<Popup_Common>().ClosePopup);
        Assert.Equal((1, 1), (Popups.GetDialogPopupCount(), UiFixture.Shown("Popup_Common")));
    }

    [Fact]
    public void Popups_are_placed_in_front_under_the_root_and_stretched_only_when_placed_full()
    {
        Popups.OpenCommon(ePopupType.ButtonType0, "x", null, false);
        Popups.OpenScrollInfo(ePopupType.ButtonType1, ePopupScrollInfoType.Item, "", null, true);
        // Opened without the back key and so missing from the list, which is why Single finds the
        // scrolling popup on the next line.
        var common = SpawnPools.Get("Ui")!.GetTemplatePool("Popup_Common")!.spawned.Single();
        var scroll = (RectTransform)Popups.m_popupList.Single();
        Assert.Same(_ui.transform, common.parent);
        Assert.Equal(_ui.transform.childCount - 1, scroll.GetSiblingIndex());
        // Zero offsets put the edges exactly on the anchors.
        Assert.Equal((Vector2.zero, Vector2.zero), (((RectTransform)common).offsetMin, ((RectTransform)common).offsetMax));

        Popups.OpenReview();
        var review = SpawnPools.Get("Ui")!.GetTemplatePool("Popup_Review")!.spawned.Single();
        // The review popup is the exception: it is neither placed under the UI root nor kept in
        // m_popupList.
        Assert.NotSame(_ui.transform, review.parent);
        Assert.DoesNotContain(review, Popups.m_popupList);
    }

    /// <summary>
    /// ButtonType0 shows only the background button and no title. ButtonType1 has OK alone at x =
    /// 0, and ButtonType2 has OK at 100 beside a cancel button. The x of OK is checked even in the
    /// row where it is hidden.
    /// </summary>
    public static TheoryData<ePopupType, bool, bool, bool, string, float> Layouts() => new()
    {
        // type, cancel shown, OK shown, background button shown, title, OK's x
        { ePopupType.ButtonType0, false, false, true, "", 50f },
        { ePopupType.ButtonType1, false, true, false, "Notice", 0f },
        { ePopupType.ButtonType2, true, true, false, "Notice", 100f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_generic_popup_lays_out_its_buttons_and_title_by_type(ePopupType type, bool cancel, bool ok, bool bg, string title, float okX)
    {
        // The title is passed empty, so "Notice" in two of the rows must come from the localised
        // default.
        Popups.Open_OldVersion(type, "info", "", null, true);
        var popup = Popups.m_popupList.Single().GetComponent<BasePopup>()!;
        Assert.Equal((cancel, ok, bg), (popup.Buttons!["Button_Cancel"].gameObject.activeSelf, popup.Buttons["Button_Ok"].gameObject.activeSelf,
            popup.Buttons["Button_Bg"].gameObject.activeSelf));
        Assert.Equal((title, "info"), (popup.Labels!["Text_Title"].text, popup.Labels["Text_Info"].text));
        Assert.Equal(new Vector3(okX, -180f, 0f), popup.Buttons["Button_Ok"].transform.localPosition);
        Assert.Equal(UiFixture.RootSize, ((RectTransform)popup.Sprites!["Blind"].transform).sizeDelta);
        // Cancel mirrors OK: -100 against 100.
        if (type == ePopupType.ButtonType2) Assert.Equal(-100f, popup.Buttons["Button_Cancel"].transform.localPosition.x);
    }

    [Fact]
    public void The_generic_popup_runs_its_ok_action_once_from_its_bound_button_and_forgets_it()
    {
        var oks = 0;
        Popups.Open_OldVersion(ePopupType.ButtonType2, "info", "Title", () => oks++, true);
        var popup = Popups.m_popupList.Single().GetComponent<BasePopup>()!;
        // Goes through the button's own event, which also proves that the button was bound to the
        // popup's handler by name.
        popup.Buttons!["Button_Ok"].onClick.Invoke();
        Assert.Equal((1, 0, 0), (oks, UiFixture.Shown("Popup"), Popups.GetDialogPopupCount()));
        // The action is dropped after use, because the same copy will serve the next opening.
        Assert.Null(popup.m_didOk);

        Popups.Open_OldVersion(ePopupType.ButtonType2, "again", "Title", null, false);
        // Reuse is checked first: on a fresh copy, an unchanged count below would prove nothing.
        Assert.Same(popup, SpawnPools.Get("Ui")!.GetTemplatePool("Popup")!.spawned.Single().GetComponent<BasePopup>());
        popup.Buttons["Button_Ok"].onClick.Invoke();
        Assert.Equal((1, 0), (oks, UiFixture.Shown("Popup")));
    }

    /// <summary>Each message popup: its template, its open through the manager with an action or none, and its OK.</summary>
    public static TheoryData<string> MessagePopups => new() { "Popup_Common", "Popup", "Popup_ScrollInfo" };

    /// <summary>
    /// Opens without the back key in all three cases, so callers look the copy up in the pool.
    /// </summary>
    private static void OpenMessage(string template, Action? didOk)
    {
        switch (template)
        {
            case "Popup_Common": Popups.OpenCommon(ePopupType.ButtonType2, "info", didOk, false); break;
            case "Popup": Popups.Open_OldVersion(ePopupType.ButtonType2, "info", "Title", didOk, false); break;
            default: Popups.OpenScrollInfo(ePopupType.ButtonType2, ePopupScrollInfoType.Item, "Title", didOk, false); break;
        }
    }

    /// <summary>
    /// The default case casts, so a component of any other type throws instead of passing
    /// unnoticed.
    /// </summary>
    private static void PressOk(Component popup)
    {
        switch (popup)
        {
            case Popup_Common common: common.OnClick_Ok(); break;
            case Popup_ScrollInfo scroll: scroll.BtnOk(); break;
            default: ((BasePopup)popup).BtnOk(); break;
        }
    }

    [Theory]
    [MemberData(nameof(MessagePopups))]
    public void A_reused_message_popup_opened_without_an_action_runs_none_of_an_earlier_use(string template)
    {
        // Needed by the scrolling popup, which takes its text from this table resource; the other
        // two templates ignore it.
        _host.WriteResource("TableData/tbl_item.txt", "index\tname\n");
        var oks = 0;
        OpenMessage(template, () => oks++);
        var copy = SpawnPools.Get("Ui")!.GetTemplatePool(template)!.spawned.Single();
        // Sent back to its pool by another road than its own close (its action is still set).
        BF_PoolManager.Instance.DeSpawnUi(copy, 0f);

        OpenMessage(template, null);
        // The pool must hand back the very copy that still carries the old action, otherwise the
        // case is not exercised.
        Assert.Same(copy, SpawnPools.Get("Ui")!.GetTemplatePool(template)!.spawned.Single());
        PressOk(copy.GetComponents<Component>().Single(c => c is Popup_Common or BasePopup or Popup_ScrollInfo));
        // OK still closes the popup, but the counter stays at 0 because opening with null
        // overwrites the old action.
        Assert.Equal((0, 0), (oks, UiFixture.Shown(template)));
    }

    [Fact]
    public void The_scrolling_text_shows_the_table_resource_of_its_source_over_the_screen_in_pixels_and_logs_its_buttons()
    {
        _host.WriteResource("TableData/tbl_item.txt", "index\tname\n1\tRod\n");
        // Set before the popup opens, because its covers are sized from the screen in pixels,
        // unlike the generic popup, which is sized from the UI root.
        _host.Device.ScreenWidth = 720;
        _host.Device.ScreenHeight = 1560;
        var oks = 0;
        Popups.OpenScrollInfo(ePopupType.ButtonType2, ePopupScrollInfoType.Item, "Items", () => oks++, false);
        var popup = SpawnPools.Get("Ui")!.GetTemplatePool("Popup_ScrollInfo")!.spawned.Single().GetComponent<Popup_ScrollInfo>()!;
        // The text is shown exactly as stored, with its heading row, tabs and line breaks.
        Assert.Equal(("Items", "index\tname\n1\tRod\n"), (popup.Labels!["Text_Title"].text, popup.Labels["Text_Info"].text));
        foreach (var name in new[] { "Blind", "Button_Bg" })
            Assert.Equal(new Vector2(720f, 1560f), ((RectTransform)popup.Sprites![name].transform).sizeDelta);
        // Cancel closes without running the action. The count of 1 at the end therefore comes from
        // the OK press alone.
        popup.BtnCancel();
        Assert.Equal(0, UiFixture.Shown("Popup_ScrollInfo"));

        Popups.OpenScrollInfo(ePopupType.ButtonType2, ePopupScrollInfoType.Item, "Items", () => oks++, false);
        // Still uses the first reference, which works because the pool has reopened the same copy.
        popup.BtnOk();
        Assert.Equal((1, 0), (oks, UiFixture.Shown("Popup_ScrollInfo")));
        // Filters out the host's other log lines; what remains must be the two presses in their
        // order.
        Assert.Equal(["BtnCancel", "BtnOk"], _host.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Btn", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_loading_cover_is_returned_to_its_opener_and_the_notice_strip_leaves_when_its_animation_ends()
    {
        // The cover is returned because it is put on neither list nor stack: whoever opens it has
        // to close it. Passing false hides the spinning image.
        var cover = Popups.OpenLoading(false)!;
        Assert.False(cover.GetComponent<Popup_Loading>()!.imageLoading!.gameObject.activeSelf);
        Assert.Equal(0, Popups.GetDialogPopupCount());

        Popups.OpenBandNotice("first");
        var notice = SpawnPools.Get("Ui")!.GetTemplatePool("Popup_BandNotice")!.spawned.Single();
        Assert.Equal("first", notice.GetComponent<Popup_BandNotice>()!.textInfo!.text);
        // The two waits bracket the end of the animation: still shown after 0.9 s, gone after 1.1
        // s.
        _host.RunFor(0.9f);
        Assert.True(notice.gameObject.activeSelf);
        _host.RunFor(0.2f);
        Assert.False(notice.gameObject.activeSelf);

        // A reused strip starts its animation from the beginning again.
        Popups.OpenBandNotice("second");
        _host.RunFor(0.9f);
        Assert.True(notice.gameObject.activeSelf);
        _host.RunFor(0.2f);
        Assert.Equal(0, UiFixture.Shown("Popup_BandNotice"));
    }

    [Fact]
    public void The_tutorial_turns_three_pages_and_its_close_starts_the_robot_only_from_the_game()
    {
        var started = 0;
        // Counts the starts, so the test can tell a close that starts the robot from one that does
        // not.
        RobotLink.Current.startFromTutorial = () => started++;
        Popups.OpenTutorial(false);
        var tutorial = Popups.m_popupList.Single().GetComponent<Popup_Tutorial>()!;
        Assert.Equal(("One", "1/3", "Next"), (tutorial.textTitle!.text, tutorial.textPage!.text, tutorial.textNext!.text));
        Assert.Equal([true, false, false], tutorial.tutorialObjs.Select(o => o!.activeSelf));
        // Two turns lead from 1/3 to 3/3, where the same button changes its label to Close; the
        // third press closes the popup.
        tutorial.OnBtnNext();
        tutorial.OnBtnNext();
        Assert.Equal(("Three", "3/3", "Close"), (tutorial.textTitle.text, tutorial.textPage.text, tutorial.textNext.text));
        tutorial.OnBtnNext();
        // Opened with false, the tutorial closes without starting the robot.
        Assert.Equal((0, 0, 0), (UiFixture.Shown("Popup_Tutorial"), Popups.GetDialogPopupCount(), started));

        // The time is stopped to show that the back key still works and that closing sets the time
        // scale to 1 again.
        _host.Engine.Time.timeScale = 0f;
        Popups.OpenTutorial(true);
        // Moves to the second page, so the back key closes the tutorial from the middle and not
        // only from the last page.
        tutorial.OnBtnNext();
        PressBack();
        Assert.Equal((0, 1, 1f), (UiFixture.Shown("Popup_Tutorial"), started, _host.Engine.Time.timeScale));
    }

    [Fact]
    public void The_rating_popup_shows_ok_from_four_stars_and_goes_back_to_the_pool_when_closed()
    {
        Popups.OpenReview();
        var review = SpawnPools.Get("Ui")!.GetTemplatePool("Popup_Review")!.spawned.Single().GetComponent<Popup_Review>()!;
        review.SetStar(3);
        Assert.False(review.btnOk!.gameObject.activeSelf);
        review.SetStar(4);
        Assert.True(review.btnOk.gameObject.activeSelf);
        // Stars are lit from the left up to the chosen number: 4 gives four lit and one dark.
        Assert.Equal([true, true, true, true, false], review.imageStar.Select(s => s!.gameObject.activeSelf));

        // The back key closes this popup although the manager does not keep it in m_popupList.
        PressBack();
        Assert.Equal((0, 0), (UiFixture.Shown("Popup_Review"), Popups.GetDialogPopupCount()));
        Popups.OpenReview();
        // Getting the same component again shows that closing returned the copy to the pool and
        // did not destroy it.
        Assert.Same(review, SpawnPools.Get("Ui")!.GetTemplatePool("Popup_Review")!.spawned.Single().GetComponent<Popup_Review>());
    }
}
