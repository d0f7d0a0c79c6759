/*
 * Presses Escape through the test host and checks which popup, handler or quit popup answers.
 * PressBack only sends the key; the driver component polls it in its Update and hands over to
 * BF_PopupManager.CheckInputBack. Results are read from three places that must agree: the copies
 * spawned in the "Ui" pool, the manager's count of close actions and its m_popupList. The
 * constructor has a fixed order: the UI root exists first, then the pool table is written and
 * read, and the pool manager is initialised last.
 */
using Game.Screens;
using Game.Tests.Support;

namespace Game.Tests.Framework.Ui;

/// <summary>The back key over the shared popups, with a UI root and the two popup templates in the "Ui" pool.</summary>
public sealed class BackKeyTests : IDisposable
{
    /// <summary>A popup a screen opens by itself: on the stack, not remembered by the popup manager.</summary>
    private sealed class OwnPopup : Behaviour
    {
        public int Closed;

        /// <summary>
        /// Registers the close action only, so m_popupList gains no entry. Each mention of Close
        /// makes a new delegate, but delegates with the same object and method are equal, so the
        /// removal in Close can find this one.
        /// </summary>
        public void Open() => BF_PopupManager.Instance.AddDialogPopup(Close);

        public void Close()
        {
            Closed++;
            BF_PopupManager.Instance.RemoveDialogPopup(Close);
        }
    }

    /// <summary>Stands in for the app object's per-frame step.</summary>
    private sealed class BackKeyDriver : Behaviour
    {
        /// <summary>
        /// Polls every frame; without this component a key press in these tests would have no
        /// reader.
        /// </summary>
        protected override void Update() => BF_PopupManager.Instance.CheckInputBack();
    }

    private readonly TestHost _host = TestHost.Game(e =>
    {
        // The path has to equal the folder plus the template name in the pool table written by the
        // constructor, and it is registered before that table is used.
        e.Resources.RegisterTemplate("Prefabs/Ui/Popup_Common", () =>
        {
            var go = new GameObject("Popup_Common", typeof(RectTransform));
            // The message text is wired by hand, because the popup writes its message there and a
            // test reads it back.
            go.AddComponent<Popup_Common>().textInfo = new GameObject("Text", typeof(RectTransform)).AddComponent<Text>();
            go.GetComponent<Popup_Common>()!.textInfo!.transform.SetParent(go.transform, false);
            return go;
        });
        e.Resources.RegisterTemplate("Prefabs/Ui/Popup_ExitGame", () => new GameObject("Popup_ExitGame", typeof(RectTransform)).AddComponent<Popup_ExitGame>().gameObject);
    });

    public BackKeyTests()
    {
        new GameObject("UIRoot", typeof(RectTransform)).AddComponent<BF_UiManager>();
        new GameObject("Driver").AddComponent<BackKeyDriver>();
        // Each data row, after the two "h" lines, names the pool, the folder, the template and,
        // last, the UIRoot object created above. The resource has to exist before InitTblPool
        // reads it, and Init follows once the rows are loaded.
        _host.WriteResource("TableData/tbl_pool.txt", "h\nh\n1\tUi\tPrefabs/Ui/\tPopup_Common\t0\t0\t0\t0\tUIRoot\n2\tUi\tPrefabs/Ui/\tPopup_ExitGame\t0\t0\t0\t0\tUIRoot\n");
        BF_Table.Instance.InitTblPool("TableData/tbl_pool.txt");
        BF_PoolManager.Instance.Init();
    }

    public void Dispose() => _host.Dispose();

    private static BF_PopupManager Popups => BF_PopupManager.Instance;

    /// <summary>
    /// Counts the copies now out of the pool. The pool and the template must exist, so it can be
    /// used only after the constructor has run.
    /// </summary>
    private static int Shown(string template) => SpawnPools.Get("Ui")!.GetTemplatePool(template)!.spawned.Count;

    private void PressBack() => _host.PressKey(KeyCode.Escape);

    [Fact]
    public void With_nothing_open_the_back_key_opens_the_quit_popup_and_a_second_press_closes_it()
    {
        PressBack();
        Assert.Equal((1, 1, 1), (Shown("Popup_ExitGame"), Popups.GetDialogPopupCount(), Popups.m_popupList.Count));
        var quit = Popups.m_popupList[0];
        Assert.Same(BF_UiManager.Instance.transform, quit.parent);
        // The last sibling is drawn on top, so the quit popup covers whatever else is under the
        // root.
        Assert.Equal(quit.parent!.childCount - 1, quit.GetSiblingIndex());

        PressBack();
        Assert.Equal((0, 0, 0), (Shown("Popup_ExitGame"), Popups.GetDialogPopupCount(), Popups.m_popupList.Count));
        // The second press only closes the popup; it does not count as agreeing to quit.
        Assert.False(_host.Engine.Application.QuitRequested);
    }

    [Fact]
    public void Popups_close_newest_first_and_the_screen_handler_answers_when_none_is_open()
    {
        var screenBack = 0;
        BF_UiManager.Instance.m_didBack += () => screenBack++;
        Popups.OpenCommon(ePopupType.ButtonType1, "older", null, true);
        Popups.OpenCommon(ePopupType.ButtonType2, "newer", null, true);
        // Kept before the key press, because the closed popup leaves the list.
        var newer = Popups.m_popupList[1];

        PressBack();
        Assert.False(newer.gameObject.activeSelf);
        Assert.Equal("older", Popups.m_popupList.Single().GetComponent<Popup_Common>()!.textInfo!.text);
        PressBack();
        // Two presses have closed two popups and the screen handler has not run: an open popup
        // takes the key first.
        Assert.Equal((0, 0, 0), (Shown("Popup_Common"), Popups.GetDialogPopupCount(), screenBack));
        PressBack();
        // A registered screen handler also keeps the quit popup from opening.
        Assert.Equal((1, 0), (screenBack, Shown("Popup_ExitGame")));
    }

    [Fact]
    public void A_popup_that_is_not_remembered_closing_leaves_the_remembered_one_open()
    {
        Popups.OpenCommon(ePopupType.ButtonType1, "message", null, true);
        var message = Popups.m_popupList[0];
        // The stack now holds two close actions while m_popupList holds one, so the two no longer
        // match by position.
        var own = new GameObject("Pause").AddComponent<OwnPopup>();
        own.Open();

        PressBack();
        Assert.Equal(1, own.Closed);
        Assert.True(message.gameObject.activeSelf);
        // Closing the own popup must take nothing from m_popupList. If each close dropped the
        // newest remembered popup, the message would be sent back here although it was not the one
        // closed.
        Assert.Equal((1, 1), (Popups.GetDialogPopupCount(), Popups.m_popupList.Count));

        PressBack();
        Assert.False(message.gameObject.activeSelf);
        Assert.Equal(0, Popups.GetDialogPopupCount());
    }

    [Fact]
    public void All_registered_popups_close_together_and_empty_or_dead_entries_never_block_the_key()
    {
        // A null action comes first, to show that the clear still ends with every count at zero.
        Popups.AddDialogPopup(null);
        for (var i = 0; i < 3; i++) Popups.OpenCommon(ePopupType.ButtonType0, "p" + i, null, true);
        Popups.AllClearPopup();
        Assert.Equal((0, 0, 0), (Shown("Popup_Common"), Popups.GetDialogPopupCount(), Popups.m_popupList.Count));

        var gone = new GameObject("Gone").AddComponent<OwnPopup>();
        gone.Open();
        // Destruction takes effect at the end of the frame, so a step is needed before the key is
        // pressed. The close action of the destroyed object was never removed by its owner.
        _host.Run(() => Object.Destroy(gone.gameObject));
        _host.Step();
        PressBack();
        // The dead entry is passed over without running its Close, and the same press goes on to
        // open the quit popup.
        Assert.Equal((0, 1), (gone.Closed, Shown("Popup_ExitGame")));
    }

    [Fact]
    public void A_popup_without_the_back_key_closes_itself_and_ok_runs_its_action_once()
    {
        var oks = 0;
        Popups.OpenCommon(ePopupType.ButtonType1, "no back key", () => oks++, false);
        Assert.Empty(Popups.m_popupList);
        // Opened without the back key, the popup is missing from m_popupList and has to be found
        // through the pool.
        var popup = SpawnPools.Get("Ui")!.spawned.Single().GetComponent<Popup_Common>()!;
        popup.OnClick_Ok();
        Assert.Equal((1, 0), (oks, Shown("Popup_Common")));

        // With the back key switched off, a press with nothing open no longer brings up the quit
        // popup.
        Popups.SetActiveBackKey(false);
        PressBack();
        Assert.Equal(0, Shown("Popup_ExitGame"));
    }
}
