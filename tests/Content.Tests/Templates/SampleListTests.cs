using System.Globalization;
using Engine;
using Engine.Hosting;
using Game.Framework.App;
using Game.Framework.Samples;
using Game.Framework.Services;
using Game.Framework.Tables;
using Game.Framework.Ui;
using SnapshotRendering;

namespace Content.Tests.Templates;

/// <summary>
/// The sample item list and shop over fixture tables of a hundred rows, scrolled by dragging and driven by taps
/// through the event system; and, with the shipped (empty) tables, opened and left as they are.
/// </summary>
public sealed class SampleListTests : LobbyFixture
{
    private const int Rows = 100;

    // ---- fixtures ---------------------------------------------------------------------------------------------

    private static string ItemName(int index) => "Item " + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Item rows 1 to 100 (types 1 to 4 in turn, price 10 per index) and their names in every language.</summary>
    private void LoadItems()
    {
        var rows = new System.Text.StringBuilder("index\tname\ttype\tneedGold\nint\tstring\tint\tint\n");
        var names = new List<string>();
        for (var i = 1; i <= Rows; i++)
        {
            rows.Append(CultureInfo.InvariantCulture, $"{i}\titem{i}\t{(i - 1) % 4 + 1}\t{i * 10}\n");
            names.Add("tbl_item/tbl_item_name_" + i + string.Concat(Enumerable.Repeat("\t" + ItemName(i), 6)));
        }
        _host.Run(() =>
        {
            _host.Engine.Resources.RegisterAsset("TableData/tbl_item", new TextAsset(rows.ToString()));
            BF_Table.Instance.InitTblItem("TableData/tbl_item.txt");
            var shipped = Engine.Resources.Load<TextAsset>("Localization/Texts")!.text.TrimEnd('\n');
            Assert.True(Localization.LoadTextTable(shipped + "\n" + string.Join("\n", names) + "\n"));
        });
    }

    /// <summary>Shop rows 1 to 100: two of type 0 first, then types 1 and 2 in turn; gives 10 per index for 3 per index.</summary>
    private void LoadShop()
    {
        var rows = new System.Text.StringBuilder("index\tname\ttype\tgetCount\tneedItemIndex\tneedItemCount\nint\tstring\tint\tint\tint\tint\n");
        for (var i = 1; i <= Rows; i++) rows.Append(CultureInfo.InvariantCulture, $"{i}\tshop{i}\t{ShopType(i)}\t{i * 10}\t7\t{i * 3}\n");
        _host.Run(() =>
        {
            _host.Engine.Resources.RegisterAsset("TableData/tbl_shop", new TextAsset(rows.ToString()));
            BF_Table.Instance.InitTblShop("TableData/tbl_shop.txt");
        });
    }

    private static int ShopType(int index) => index <= 2 ? 0 : index % 2 + 1;

    // ---- driving ----------------------------------------------------------------------------------------------

    /// <summary>A plain screen change, as the top bar makes it or for a screen nothing opens.</summary>
    private T Show<T>(BF_Enum.eGameUi screen)
        where T : IBaseUi
    {
        _host.Run(() => Ui.ChangeUI(screen));
        _host.Step(2);
        return Assert.IsType<T>(Ui.ActiveUI(screen));
    }

    /// <summary>A screen's back button, then the button animation; the lobby is shown again.</summary>
    private void BackToLobby(IBaseUi screen)
    {
        Tap(screen, "Button_Back");
        _host.RunFor(0.5f);
        Assert.NotNull(Ui.ActiveUI(BF_Enum.eGameUi.Lobby_Ui));
        Assert.Null(Ui.ActiveUI(screen.m_eUi));
    }

    private void Tap(GameObject target)
    {
        GameObject? top = null;
        _host.Run(() => top = UiTestInput.TopmostAt(UiTestInput.CenterOf(target)));
        Assert.True(_host.Host.Click(target), target.name + " takes the tap, not " + (top != null ? top.name : null));
        _host.Step();
    }

    // Not every screen maps its buttons: they are found by name.
    private void Tap(IBaseUi screen, string button) => Tap(screen.GetComponentsInChildren<Button>(true).First(b => b.name == button).gameObject);

    /// <summary>The cells in view, by the row index each shows.</summary>
    private static SortedDictionary<int, T> Cells<T>(RecyclingScrollList list)
        where T : Behaviour
    {
        var cells = new SortedDictionary<int, T>();
        foreach (var cell in list.scrollRect.content!.GetComponentsInChildren<T>(false))
        {
            var index = cell switch
            {
                ItemUnit item => item.count,
                ShopUnit shop => shop.count,
                _ => throw new InvalidOperationException(),
            };
            cells.Add(index, cell);
        }
        return cells;
    }

    /// <summary>
    /// Drags the list up a screenful at a time to its end, checking after each drag (and the glide after it) that
    /// every cell in view shows its own row; returns the indexes seen and the cell objects used.
    /// </summary>
    private (SortedSet<int> Seen, HashSet<GameObject> Objects) ScrollToEnd<T>(RecyclingScrollList list, Action<int, T> check)
        where T : Behaviour
    {
        var seen = new SortedSet<int>();
        var objects = new HashSet<GameObject>();
        var center = UiTestInput.CenterOf(list.gameObject);
        for (var drag = 0; drag < 80 && !seen.Contains(list.rowCount - 1); drag++)
        {
            foreach (var (index, cell) in Cells<T>(list))
            {
                check(index, cell);
                seen.Add(index);
                objects.Add(cell.gameObject);
            }
            _host.Host.Drag(center - new Vector2(0f, 300f), center + new Vector2(0f, 300f), 6);
            _host.Step(20);
        }
        foreach (var (index, cell) in Cells<T>(list))
        {
            check(index, cell);
            seen.Add(index);
            objects.Add(cell.gameObject);
        }
        return (seen, objects);
    }

    private bool ButtonSoundPlayed(Action act)
    {
        _host.Run(() => AudioManager.StopAllOfSound("Button"));
        act();
        return AudioManager.IsSoundGroupPlaying("Button");
    }

    // ---- the item list -------------------------------------------------------------------------------------

    [Fact]
    public void The_item_list_scrolls_through_a_hundred_rows_on_a_few_recycled_cells_and_filters_by_type()
    {
        LoadItems();
        var ui = Open<Item_Ui>("Button_Item", BF_Enum.eGameUi.Item_Ui);
        var list = ui.scroll!;
        Assert.Equal(Rows, list.rowCount);
        var (seen, objects) = ScrollToEnd<ItemUnit>(list, (index, cell) =>
        {
            var row = ui.listItem![index];
            Assert.Equal((ItemName(row.index), (row.index * 10).ToString(CultureInfo.InvariantCulture)), (cell.textName!.text, cell.textPrice!.text));
        });
        Assert.Equal(Enumerable.Range(0, Rows), seen);
        // A fixed small set of cells, re-filled: as many as the view holds plus one.
        Assert.Equal(list.rowObjectCount, objects.Count);
        Assert.InRange(objects.Count, 8, 10);

        // A type shows only its rows, in table order, from the top.
        Tap(ui, "Button_ListType2");
        Assert.Equal(Enumerable.Range(0, 25).Select(k => 4 * k + 2), ui.listItem!.Select(r => r.index));
        Assert.Equal((25, 0), (list.rowCount, list.firstVisibleIndex));
        var cells = Cells<ItemUnit>(list);
        Assert.Equal(("Item 2", "Item 6"), (cells[0].textName!.text, cells[1].textName!.text));

        // A row's button only confirms, naming the row and its price.
        Tap(cells[1].GetComponentInChildren<Button>()!.gameObject);
        Assert.Equal("Item 6 구매완료(Gold 60)", NewestMessage().Labels!["Text_Info"].text);
        Back();
        Assert.Empty(BF_PopupManager.Instance.m_popupList);

        // Shown again, the list starts on every row.
        BackToLobby(ui);
        ui = Open<Item_Ui>("Button_Item", BF_Enum.eGameUi.Item_Ui);
        Assert.Equal((Item_Ui.eListType.All, Rows), (ui.listType, ui.scroll!.rowCount));
        Assert.Equal("Item 1", Cells<ItemUnit>(ui.scroll)[0].textName!.text);
    }

    [Fact]
    public void A_list_shown_again_with_more_rows_fills_its_new_cells_from_its_own_screen()
    {
        // The first showing makes cells for a list of four rows only.
        _host.Run(() =>
        {
            for (var i = 1; i <= 4; i++) BF_Table.Instance.m_tblItem.Add(i, new tbl_item { hasValue = true, index = i, type = 1, needGold = i * 10 });
        });
        var ui = Open<Item_Ui>("Button_Item", BF_Enum.eGameUi.Item_Ui);
        Assert.Equal(4, ui.scroll!.rowObjectCount);
        BackToLobby(ui);
        LoadItems();

        // Shown again it has a hundred rows: the cells made while it is being shown belong to it.
        ui = Open<Item_Ui>("Button_Item", BF_Enum.eGameUi.Item_Ui);
        var cells = Cells<ItemUnit>(ui.scroll!);
        Assert.True(cells.Count > 4);
        Assert.All(cells.Values, c => Assert.Same(ui, c.itemUi));
        Assert.Equal("Item 6", cells[5].textName!.text);
        Tap(cells[5].GetComponentInChildren<Button>()!.gameObject);
        Assert.Equal("Item 6 구매완료(Gold 60)", NewestMessage().Labels!["Text_Info"].text);
    }

    // ---- the shop -------------------------------------------------------------------------------------------

    [Fact]
    public void The_shop_shows_one_tab_at_a_time_plays_the_sound_only_for_another_tab_and_keeps_its_tab()
    {
        LoadShop();
        // The lobby's button opens the first tab, whatever was shown before.
        _host.Run(() => Ui.selectShopListType = 2);
        var ui = Open<Shop_Ui>("Button_Shop", BF_Enum.eGameUi.Shop_Ui);
        var list = ui.scroll!;
        Assert.Equal([1, 2], ui.listShop!.Select(r => r.index));
        Assert.Equal(2, list.rowObjectCount);
        Assert.Same(ui.selectedTabImage, ui.Buttons!["Button_Type0"].image!.sprite);
        Assert.Same(ui.unSelecteTabImage, ui.Buttons["Button_Type1"].image!.sprite);

        Assert.True(ButtonSoundPlayed(() => Tap(ui, "Button_Type1")));
        Assert.Equal((1, 1, 49), (BF_UiManager.Instance.selectShopListType, ui.nowListType, list.rowCount));
        Assert.Same(ui.selectedTabImage, ui.Buttons["Button_Type1"].image!.sprite);
        Assert.Same(ui.unSelecteTabImage, ui.Buttons["Button_Type0"].image!.sprite);
        Assert.False(ButtonSoundPlayed(() => Tap(ui, "Button_Type1")));

        var (seen, objects) = ScrollToEnd<ShopUnit>(list, (index, cell) =>
        {
            var row = ui.listShop![index];
            Assert.Equal(1, row.type);
            Assert.Equal(("x " + row.getCount, row.needItemCount.ToString(CultureInfo.InvariantCulture)), (cell.textGetItemCount!.text, cell.textNeedItemCount!.text));
        });
        Assert.Equal(Enumerable.Range(0, 49), seen);
        Assert.Equal(list.rowObjectCount, objects.Count);
        Assert.InRange(objects.Count, 8, 10);

        var last = Cells<ShopUnit>(list)[48];
        Assert.Equal("x 1000", last.textGetItemCount!.text);
        Assert.True(ButtonSoundPlayed(() => Tap(last.GetComponentInChildren<Button>()!.gameObject)));
        Assert.Equal("구매완료", NewestMessage().Labels!["Text_Info"].text);
        Back();

        // The tab outlasts the screen; the top bar's gem button opens the shop on its own tab, from the top.
        Tap(ui, "Button_Type2");
        BackToLobby(ui);
        Assert.Equal(2, Ui.selectShopListType);
        _host.Run(() => Ui.topInfo!.SetActive(true));
        Assert.True(ButtonSoundPlayed(() => Click(Ui.topInfo!, "Button_Dia")));
        ui = Assert.IsType<Shop_Ui>(Ui.ActiveUI(BF_Enum.eGameUi.Shop_Ui));
        Assert.Equal((1, 49, 0), (ui.nowListType, ui.scroll!.rowCount, ui.scroll.firstVisibleIndex));
        Assert.All(Cells<ShopUnit>(ui.scroll).Values, c => Assert.Same(ui, c.shopUi));
        Assert.Equal("x 40", Cells<ShopUnit>(ui.scroll)[0].textGetItemCount!.text);
        Assert.Same(ui.selectedTabImage, ui.Buttons!["Button_Type1"].image!.sprite);
    }

    [Fact]
    public void A_shop_cell_filled_before_the_screen_starts_sets_the_screen_up_and_the_whole_view_fills()
    {
        LoadShop();
        _host.Run(() =>
        {
            BF_UiManager.Instance.selectShopListType = 1;
            BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Shop_Ui);
            var shown = (Shop_Ui)BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Shop_Ui)!;
            Assert.Null(shown.listShop);
            // The list asks for its first row before the screen's own first start.
            shown.scroll!.rowCount = 1;
        });
        _host.Step(2);
        var ui = (Shop_Ui)BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Shop_Ui)!;
        Assert.Equal(49, ui.scroll!.rowCount);
        var cells = Cells<ShopUnit>(ui.scroll);
        Assert.Equal(Enumerable.Range(0, ui.scroll.rowObjectCount), cells.Keys);
        Assert.Equal(["x 40", "x 60"], cells.Values.Take(2).Select(c => c.textGetItemCount!.text));
    }

    [Fact]
    public void With_the_shipped_tables_the_lists_are_empty_and_the_screens_open_and_close()
    {
        var item = Open<Item_Ui>("Button_Item", BF_Enum.eGameUi.Item_Ui);
        Assert.Equal((0, 0), (item.scroll!.rowCount, item.scroll.rowObjectCount));
        Tap(item, "Button_ListType3");
        Tap(item, "Button_Popup");
        Assert.Equal("This is a test popup.", NewestMessage().Labels!["Text_Info"].text);
        // The back key closes the popup first, then leaves the screen.
        Back();
        Assert.Empty(BF_PopupManager.Instance.m_popupList);
        Back();
        Assert.NotNull(Ui.ActiveUI(BF_Enum.eGameUi.Lobby_Ui));

        var shop = Open<Shop_Ui>("Button_Shop", BF_Enum.eGameUi.Shop_Ui);
        Assert.Equal(0, shop.scroll!.rowCount);
        Tap(shop, "Button_Type2");
        Assert.Equal(0, shop.scroll.rowObjectCount);
        BackToLobby(shop);

        // Nothing opens the shop test: shown, it only goes back.
        var test = Show<ShopTest_Ui>(BF_Enum.eGameUi.ShopTest_Ui);
        BackToLobby(test);
    }

    [Fact]
    public void Frames_with_the_shop_list_in_view_allocate_nothing()
    {
        LoadShop();
        var shop = Open<Shop_Ui>("Button_Shop", BF_Enum.eGameUi.Shop_Ui);
        Tap(shop, "Button_Type1");
        _host.Step(30);
        Assert.Null(StepAllocations.Of(120, _ => _host.Step()).Fault);
    }

    [Fact]
    public void The_shop_list_draws_its_tabs_and_rows()
    {
        LoadShop();
        var ui = Open<Shop_Ui>("Button_Shop", BF_Enum.eGameUi.Shop_Ui);
        Tap(ui, "Button_Type1");
        SnapshotRenderer.RenderToPng(_host.Host, Shots.PathOf("sample-shop.png"), new SnapshotRenderOptions { Scale = 0.5f });
        var nodes = global::Engine.Presentation.PresentationSystem.Of(_host.Engine).Latest.Ui.ToArray();
        Assert.Contains(nodes, u => u.Name == "Button_Type2" && u.Drawn);
        Assert.True(nodes.Count(u => u.Name == "Text_GetItemCount" && u.Drawn) >= 7);
        // The rows sit in the middle of the list, inside its edges.
        var view = nodes.Single(u => u.Name == "Scroll").ScreenRect;
        var first = nodes.First(u => u.Name.StartsWith("ShopUnit_", StringComparison.Ordinal) && u.Drawn).ScreenRect;
        Assert.True(Math.Abs(view.center.x - first.center.x) < 1f && first.xMin > view.xMin && first.xMax < view.xMax, $"row {first} in list {view}");
        LoadItems();
        BackToLobby(ui);
        Open<Item_Ui>("Button_Item", BF_Enum.eGameUi.Item_Ui);
        SnapshotRenderer.RenderToPng(_host.Host, Shots.PathOf("sample-items.png"), new SnapshotRenderOptions { Scale = 0.5f });
    }
}
