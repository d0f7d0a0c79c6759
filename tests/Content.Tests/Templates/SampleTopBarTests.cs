/*
 * Drives the lobby's top bar and its popups the way a player would, by clicks, typing, drags and
 * the back key. The constructor fills in the currencies and activates the bar, so each test begins
 * with the bar showing. A test then clicks a button by name, fetches the popup that came up
 * through Popup, and checks its state together with the player data, the log and the number of
 * open dialogs. Engine state is changed inside _host.Run, and a step follows where the result
 * needs a frame. The longer gold list tests load their own hundred-row table first, because the
 * shipped data gives an empty list.
 */
using System.Text;
using Engine;
using Engine.Hosting;
using Game.Framework.App;
using Game.Framework.Data;
using Game.Framework.Samples;
using Game.Framework.Tables;
using Game.Framework.Ui;
using Game.Screens;

namespace Content.Tests.Templates;

/// <summary>The sample top bar shown over the lobby, its profile popups and its gold list.</summary>
public sealed class SampleTopBarTests : LobbyFixture
{
    private readonly TopInfo _top;

    public SampleTopBarTests()
    {
        // The currencies are written before the bar is activated, and one frame runs before any
        // test looks at it. The two amounts differ, so texts bound to the wrong currency would
        // show up.
        _host.Run(() =>
        {
            BF_DataManager.Instance.playerData.gold = 1234;
            BF_DataManager.Instance.playerData.dia = 56;
            Ui.topInfo!.SetActive(true);
        });
        _host.Step();
        _top = Ui.topInfo!;
    }

    /// <summary>
    /// Passing false leaves inactive objects out of the search, so a closed popup that still hangs
    /// under Ui is not found. Single makes the call fail on no popup as well as on two of the same
    /// type.
    /// </summary>
    private T Popup<T>()
        where T : Component
        => Assert.Single(Ui.GetComponentsInChildren<T>(false));

    /// <summary>
    /// Being active is not enough: the popup must also sit directly under Ui. A popup that has been
    /// closed fails the first half.
    /// </summary>
    private bool IsOut(Component popup) => popup.gameObject.activeInHierarchy && popup.transform.parent == Ui.transform;

    /// <summary>
    /// The last sibling index means the popup is the last child of Ui and so lies over everything
    /// else there; the nickname tests rely on this when they compare its index with that of a
    /// refusal.
    /// </summary>
    private Popup_InputNickName OpenNickName()
    {
        Click(_top, "Button_NickName");
        var popup = Popup<Popup_InputNickName>();
        Assert.Equal(Ui.transform.childCount - 1, popup.transform.GetSiblingIndex());
        return popup;
    }

    /// <summary>Taps the field and types, as a person would.</summary>
    private void Type(Popup_InputNickName popup, string text)
    {
        Click(popup.input!.gameObject);
        _host.Run(() => popup.input!.InsertText(text));
    }

    [Fact]
    public void The_bar_shows_the_player_s_currencies_and_every_button_takes_its_click()
    {
        Assert.Equal(("1234", "56"), (Text(_top, "Text_GoldCount"), Text(_top, "Text_DiaCount")));
        // For each button the topmost object at its centre must be the button itself or something
        // inside it. Anything lying over a button would swallow its click, and the assertion then
        // fails with that button's name.
        foreach (var (name, button) in _top.Buttons!)
            Assert.True(Get(() => UiTestInput.TopmostAt(UiTestInput.CenterOf(button.gameObject))) is var top && top != null && top.transform.IsChildOf(button.transform), name);

        // The rating popup, and the gem pill opens the shop on its second tab.
        Click(_top, "Button_Review");
        Assert.True(Popup<Popup_Review>().gameObject.activeSelf);
        _host.Run(() => Popup<Popup_Review>().ClosePopup());
        Click(_top, "Button_Dia");
        Assert.Equal(1, Ui.selectShopListType);
        Assert.Contains(_host.Log.Entries, e => e.Message == "BtnShop _type: 1");
    }

    [Fact]
    public void The_rating_popup_shows_ok_from_four_stars_and_its_ok_ends_the_review_requests_and_opens_the_store_page()
    {
        Click(_top, "Button_Review");
        var review = Popup<Popup_Review>();
        _host.RunFor(1f);
        // Three stars is just under the limit, so the OK button stays hidden; five stars lights
        // all five images.
        Click(review, "Button_Star3");
        Assert.False(review.btnOk!.gameObject.activeSelf);
        Click(review, "Button_Star5");
        Assert.Equal([true, true, true, true, true], review.imageStar.Select(s => s!.gameObject.activeSelf));
        // Choosing stars changes nothing lasting. The flag turns true only after OK is clicked
        // below.
        Assert.False(Get(() => BF_DataManager.Instance.CheckAppReview));

        Click(review, "Button_Ok");
        Assert.True(Get(() => BF_DataManager.Instance.CheckAppReview));
        Assert.Equal([Game.Gameplay.QL_Constant.ANDROID_REVIEW], _host.Engine.Application.OpenedUrls);
        Assert.Equal((false, 0), (review.gameObject.activeSelf, BF_PopupManager.Instance.GetDialogPopupCount()));
    }

    [Fact]
    public void The_camera_badge_asks_for_permission_and_the_picture_opens_the_image_menu_whose_gallery_hides_the_picture()
    {
        Click(_top, "Button_ChangePlayerImage");
        var ask = NewestMessage();
        Assert.Equal(("다음 권한설정에 동의가 필요합니다.", "알림"), (Text(ask, "Text_Info"), Text(ask, "Text_Title")));
        Click(ask, "Button_Ok");
        Assert.False(ask.gameObject.activeSelf);

        Click(_top, "Button_PlayerImage");
        var menu = Popup<Popup_ChangePlayerImage>();
        Assert.True(IsOut(menu));
        Assert.Equal(1, BF_PopupManager.Instance.GetDialogPopupCount());
        // The gallery choice hides the picture on the bar but leaves the menu open, so the back
        // key afterwards still has a dialog to close.
        Click(menu, "Button_Gallery");
        Assert.False(_top.Sprites!["Button_PlayerImage"].gameObject.activeSelf);
        Assert.True(IsOut(menu));

        Back();
        Assert.False(menu.gameObject.activeSelf);
        Assert.Equal(0, BF_PopupManager.Instance.GetDialogPopupCount());
        Assert.Null(Ui.LodingTrans);

        // The picture is hidden now, so the menu is opened the way the bar does it; its close button closes it.
        _host.Run(_top.OpenPopupChangePlayerImageMenu);
        _host.Step();
        Click(menu, "Button_Close");
        Assert.Equal((false, 0), (menu.gameObject.activeSelf, BF_PopupManager.Instance.GetDialogPopupCount()));
    }

    /// <summary>
    /// Together with the accepted names below, these rows mark the length limits: one unit is
    /// refused and two pass, eight pass and nine ("Robot1234") are refused. The rows with a control
    /// or formatting character are five units long, so only their content can get them refused.
    /// </summary>
    [Theory]
    [InlineData("", "The nickname is too short.")]
    [InlineData(" ", "The nickname is too short.")]
    [InlineData("R", "The nickname is too short.")]
    [InlineData("Robot1234", "The nickname is too long.")]
    [InlineData("Ro\u0007bo", "The nickname holds characters it cannot use (line breaks, control characters).")]
    [InlineData("Ro\u2028bo", "The nickname holds characters it cannot use (line breaks, control characters).")]
    [InlineData("Ro\u202Ebo", "The nickname holds characters it cannot use (line breaks, control characters).")]
    [InlineData("🤖🤖🤖🤖🤖", "The nickname is too long.")] // five characters, ten text units
    public void A_bad_nickname_is_refused_with_a_message_over_the_popup_and_the_entry_stays(string typed, string message)
    {
        var popup = OpenNickName();
        Type(popup, typed);
        Click(popup, "Button_Ok");
        var refusal = NewestMessage();
        Assert.Equal(message, Text(refusal, "Text_Info"));
        // Siblings with a higher index lie on top, so the message covers the popup that caused it.
        Assert.True(refusal.transform.GetSiblingIndex() > popup.transform.GetSiblingIndex());
        // The back key takes away only the message on top. The popup must still be open with the
        // typed text in it, and the player data must still hold its starting name.
        Back();
        Assert.True(IsOut(popup));
        Assert.Equal(typed, popup.input!.text);
        Assert.Equal("nickName", BF_DataManager.Instance.playerData.nickName);
        // The entered text is written to the log elsewhere; a refused name must not carry its
        // control character there.
        Assert.DoesNotContain(_host.Log.Entries, e => e.Message.StartsWith("input.text: ", StringComparison.Ordinal) && e.Message.Contains('\u0007', StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_the_nickname_popup_under_its_refusal_leaves_the_refusal_open()
    {
        var popup = OpenNickName();
        // Nothing was typed, so OK brings up the refusal for a name that is too short.
        Click(popup, "Button_Ok");
        var refusal = NewestMessage();
        // The close method is called directly because the refusal lies over the popup. Of the two
        // open dialogs only the lower one may go, which leaves a count of one.
        _host.Run(popup.BtnClose);
        _host.Step();
        Assert.Equal((false, true, 1), (popup.gameObject.activeSelf, refusal.gameObject.activeSelf, BF_PopupManager.Instance.GetDialogPopupCount()));
        Click(refusal, "Button_Ok");
        Assert.Equal(0, BF_PopupManager.Instance.GetDialogPopupCount());
    }

    [Theory]
    [InlineData("Ro")]
    [InlineData("   ")] // spaces are judged by their length like any other characters
    [InlineData("로봇바운스마스터")]
    [InlineData("🤖🤖")] // two characters outside the 16-bit range count as four
    public void A_good_nickname_is_kept_saved_and_shown_and_the_popup_goes_back_to_the_pool(string name)
    {
        var popup = OpenNickName();
        Type(popup, name);
        // Level and experience change while the popup is open, so the checks after OK show that
        // the bar has caught up with them as well as with the name. Level 3 with 100 experience
        // reads "max" and fills the bar.
        _host.Run(() => (BF_DataManager.Instance.playerData.level, BF_DataManager.Instance.playerData.exp) = (3, 100));
        Click(popup, "Button_Ok");
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(0, BF_PopupManager.Instance.GetDialogPopupCount());
        Assert.Equal((name, name), (BF_DataManager.Instance.playerData.nickName, Text(_top, "Text_NickName")));
        Assert.Equal(("Lv.3", "max", 1f), (Text(_top, "Text_Level"), Text(_top, "Text_Exp"), _top.Sprites!["ExpBar"].fillAmount));
        // Reads the stored JSON back instead of the live player data, so a name that was set but
        // not saved fails here.
        using (var saved = System.Text.Json.JsonDocument.Parse(BF_Save.LoadStringLocalData(BF_DataManager.Instance.KEY_PLAYER_LOCAL_DATA, "")))
            Assert.Equal(name, saved.RootElement.GetProperty("nickName").GetString());
        // Length counts 16-bit units, so the name of two robot faces is logged with a length of 4.
        Assert.Contains(_host.Log.Entries, e => e.Message == "input.text: " + name + " input.text.Length: " + name.Length);

        // Opened again, the field is empty; closing or the back key hands nothing over.
        popup = OpenNickName();
        Assert.Equal("", popup.input!.text);
        Type(popup, "Other");
        Click(popup, "Button_Close");
        popup = OpenNickName();
        Type(popup, "Other");
        Back();
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(name, BF_DataManager.Instance.playerData.nickName);
    }

    /// <summary>A hundred rows of the shop-test table, loaded the way the table loader reads a table file.</summary>
    private void LoadHundredRows()
    {
        // Two header lines come first, the column names and then their types. Row i has index 500
        // + i, count 10 * i and price 3 * i: the first row is 501, gold1, 0, 10, 3 and the last is
        // 600, gold100, 0, 1000, 300.
        var table = new StringBuilder("index\tname\ttype\tcount\tprice\nint\tstring\tint\tint\tint\n");
        for (var i = 1; i <= 100; i++) table.Append(i + 500).Append("\tgold").Append(i).Append("\t0\t").Append(i * 10).Append('\t').Append(i * 3).Append('\n');
        _host.Run(() =>
        {
            // The asset must be registered before the table is initialised. It is registered
            // without an extension but asked for with ".txt", so both paths have to keep the same
            // stem.
            EngineContext.Current.Resources.RegisterAsset("TableData/tbl_shoptest_fixture", () => new TextAsset(table.ToString()));
            BF_Table.Instance.InitTblShopTest("TableData/tbl_shoptest_fixture.txt");
        });
    }

    [Fact]
    public void The_gold_list_of_the_shipped_data_is_empty_and_opens_and_closes()
    {
        Click(_top, "Button_Gold");
        var popup = Popup<Popup_ShopList>();
        Assert.Equal((0, 0), (popup.scroll!.rowCount, popup.scroll.rowObjectCount));
        Assert.Empty(_top.shopList!);
        Click(popup, "Button_Close");
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(0, BF_PopupManager.Instance.GetDialogPopupCount());
    }

    [Fact]
    public void The_gold_list_scrolls_through_a_hundred_rows_on_a_few_recycled_cells_and_a_row_s_button_confirms_it()
    {
        LoadHundredRows();
        Click(_top, "Button_Gold");
        var popup = Popup<Popup_ShopList>();
        var scroll = popup.scroll!;
        _host.Step();
        // A hundred rows are served by only eleven row objects. Row indexes start at 0, so row 0
        // holds the table's first line with 10 and 3.
        Assert.Equal((100, 11), (scroll.rowCount, scroll.rowObjectCount));
        Assert.Equal(("10", "3"), Row(scroll, 0));

        // Drag upwards over the list until the last row is in view.
        var view = scroll.GetComponent<RectTransform>()!;
        var centre = Get(() => UiTestInput.CenterOf(view.gameObject));
        // Each drag moves 800 units upwards and is followed by ten frames. The loop ends once row
        // 99 has an object; the limit of 40 turns a list that never gets there into a failed
        // assertion instead of an endless test.
        for (var i = 0; i < 40 && scroll.GetRowObject(99) == null; i++)
        {
            _host.Host.Drag(centre - new Vector2(0f, 400f), centre + new Vector2(0f, 400f), 8);
            _host.Step(10);
        }
        Assert.NotNull(scroll.GetRowObject(99));
        Assert.Equal(("1000", "300"), Row(scroll, 99));
        Assert.Equal(11, scroll.rowObjectCount);
        // Scrolling to the end has to fill each row at least once, while the number of row objects
        // above stays at eleven.
        Assert.True(scroll.fillCount >= 100);

        Click(scroll.GetRowObject(99)!.transform, "Button_Buy");
        var confirm = NewestMessage();
        Assert.Equal(" 구매완료(Gold 1000 price: 300)", Text(confirm, "Text_Info"));
        // The first back key closes the confirmation only; the list under it stays open.
        Back();
        Assert.True(IsOut(popup));

        // The back key closes the list; opened again it starts from its first row.
        Back();
        Assert.False(popup.gameObject.activeSelf);
        Click(_top, "Button_Gold");
        _host.Step();
        // Reopening brings back the same popup object, which had been scrolled to the end, so its
        // position and its cells must have been reset.
        Assert.Same(popup, Popup<Popup_ShopList>());
        Assert.Equal((0, ("10", "3")), (scroll.firstVisibleIndex, Row(scroll, 0)));
    }

    /// <summary>
    /// Returns the texts of a row that currently has an object; a row out of view has none and
    /// makes the call throw. The index check catches a recycled cell that still belongs to another
    /// row.
    /// </summary>
    private static (string Count, string Price) Row(RecyclingScrollList scroll, int index)
    {
        var unit = scroll.GetRowObject(index)!.GetComponent<ShopGoldUnit>()!;
        Assert.Equal(index, unit.count);
        return (unit.textCount!.text, unit.textPrice!.text);
    }

    [Fact]
    public void Frames_with_the_bar_and_a_full_gold_list_open_allocate_nothing()
    {
        LoadHundredRows();
        Click(_top, "Button_Gold");
        // Twenty frames pass before measuring, so the cost of opening and first filling the list
        // is not counted.
        _host.Step(20);
        Assert.Null(StepAllocations.Of(150, _ => _host.Step()).Fault);
    }

    [Fact]
    public void The_gold_list_draws_over_the_lobby()
    {
        LoadHundredRows();
        Click(_top, "Button_Gold");
        _host.Step(2);
        SnapshotRendering.SnapshotRenderer.RenderToPng(_host.Host, Shots.PathOf("sample-gold-list.png"), new SnapshotRendering.SnapshotRenderOptions { Scale = 0.5f });
        var nodes = global::Engine.Presentation.PresentationSystem.Of(_host.Engine).Latest.Ui.ToArray();
        // Only the rows in view are drawn, ten or eleven out of a hundred. The picture written
        // above is not compared with anything; this count is the check.
        Assert.InRange(nodes.Count(u => u.Name == "Button_Buy" && u.Drawn), 10, 11);
    }
}
