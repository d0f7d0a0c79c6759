/*
 * Checks how BF_UiManager shows, replaces and respawns screens that come from the pool. The
 * fixture registers two screen templates, builds a UIRoot with two fixed children, and writes a
 * small pool table that BF_PoolManager reads its entries from. The table has to be loaded before
 * the pool manager's Init, and the tests then work through ChangeUI, ShowUI and ActiveUI.
 */
using Game.Tests.Support;

namespace Game.Tests.Framework.App;

public sealed class ScreenManagerTests : IDisposable
{
    private sealed class Counting : IBaseUi
    {
        /// <summary>
        /// Rises each time the screen is enabled, which shows a respawn even when the pool hands
        /// back the same object.
        /// </summary>
        public int Enables;

        protected override void OnEnable() => Enables++;
    }

    private readonly TestHost _host = TestHost.Game(e =>
    {
        e.Resources.RegisterTemplate("Prefabs/Ui/Entry_Ui", () => new GameObject("Entry_Ui", typeof(RectTransform)).AddComponent<Entry_Ui>().gameObject);
        e.Resources.RegisterTemplate("Prefabs/Ui/Title_Ui", () => new GameObject("Title_Ui", typeof(RectTransform)).AddComponent<Counting>().gameObject);
    });

    public ScreenManagerTests()
    {
        var root = new GameObject("UIRoot", typeof(RectTransform));
        new GameObject("Ui_Bg", typeof(RectTransform)).transform.SetParent(root.transform, false);
        new GameObject("TopInfo", typeof(RectTransform)).transform.SetParent(root.transform, false);
        root.AddComponent<BF_UiManager>();
        // The rows are tab-separated and follow two lines without data. Folder and name together,
        // such as Prefabs/Ui/ and Entry_Ui, give the path under which the template was registered.
        _host.WriteResource("TableData/tbl_pool.txt", "h\nh\n1\tUi\tPrefabs/Ui/\tEntry_Ui\t0\t0\t0\t0\tUIRoot\n2\tUi\tPrefabs/Ui/\tTitle_Ui\t0\t0\t0\t0\tUIRoot\n");
        BF_Table.Instance.InitTblPool("TableData/tbl_pool.txt");
        BF_PoolManager.Instance.Init();
    }

    public void Dispose() => _host.Dispose();

    private static BF_UiManager Ui => BF_UiManager.Instance;

    [Fact]
    public void A_screen_is_shown_behind_popups_after_the_two_fixed_children_and_replaces_the_last()
    {
        Ui.ChangeUI(BF_Enum.eGameUi.Entry_Ui);
        var entry = Ui.ActiveUI(BF_Enum.eGameUi.Entry_Ui)!;
        // Ui_Bg and TopInfo take sibling indexes 0 and 1, so the screen lands at 2.
        Assert.Equal((2, "Entry_Ui", BF_Enum.eGameUi.Entry_Ui), (entry.transform.GetSiblingIndex(), entry.name, entry.m_eUi));

        Ui.ChangeUI(BF_Enum.eGameUi.Title_Ui);
        Assert.False(entry.gameObject.activeSelf);
        Assert.Null(Ui.ActiveUI(BF_Enum.eGameUi.Entry_Ui));
        Assert.Equal((BF_Enum.eGameUi.Title_Ui, 1), (Ui.now_eUi, Ui.m_ActiveUI.Count));
    }

    [Fact]
    public void Changing_to_the_screen_shown_spawns_it_again_and_showing_it_twice_does_nothing()
    {
        Ui.ChangeUI(BF_Enum.eGameUi.Title_Ui);
        var title = (Counting)Ui.ActiveUI(BF_Enum.eGameUi.Title_Ui)!;
        Ui.ShowUI(BF_Enum.eGameUi.Title_Ui);
        Assert.Equal(1, title.Enables);
        Ui.ChangeUI(BF_Enum.eGameUi.Title_Ui);
        // The object is the same but was enabled twice, so the change put it away and took it out
        // again.
        Assert.Same(title, Ui.ActiveUI(BF_Enum.eGameUi.Title_Ui));
        Assert.Equal(2, title.Enables);
    }
}
