/*
 * Shows the stage list and the buff-life switch over the title. Title_Ui calls Init on each show,
 * which leaves the list closed, and then Open when the player asks for it or returns from a run
 * started here. Open draws the switch, works out the row of the next stage and scrolls there after
 * a short delay. The switch is only stored here; StageListItem reads it when a stage is pressed.
 */
using Engine;
using TorvaneGames;

namespace Game.Screens;

/// <summary>
/// The stage list on the title: 90 stages in rows of five, scrolled to the next stage's row. Any stage that is
/// not locked can be started; with the stored buff-life switch on, a start first plays a rewarded video.
/// </summary>
public sealed class Popup_Stage : Behaviour
{
    public const float ScrollDelaySeconds = 0.05f;

    public Button? btnBlind;
    public Button? btnClose;
    public Button? btnBuffLife;
    public GameObject? checkBuffLifeObj;
    public TweenAnimation? feverAni;
    public RecyclingScrollList? scroll;
    public GameObject? cheatObj;
    public int scrollIndex;
    public Title_Ui? _titleUi;
    /// <summary>
    /// True while OnClick_Close is on the back-key stack, so that each registration is matched by
    /// one removal.
    /// </summary>
    private bool _isOpen;

    /// <summary>
    /// SetActive alone can hide the object without changing _isOpen, so both are tested.
    /// </summary>
    public bool IsOpen => _isOpen && gameObject.activeSelf;

    protected override void Awake()
    {
        if (btnBlind != null) btnBlind.onClick.AddListener(OnClick_Close);
        if (btnClose != null) btnClose.onClick.AddListener(OnClick_Close);
        if (btnBuffLife != null) btnBuffLife.onClick.AddListener(OnClick_BuffLife);
        if (cheatObj != null) cheatObj.SetActive(false);
    }

    /// <summary>
    /// Closes without the button sound. The first title passed in is kept on later calls.
    /// </summary>
    public void Init(Title_Ui titleUi)
    {
        if (_titleUi == null) _titleUi = titleUi;
        if (_isOpen)
        {
            _isOpen = false;
            BF_PopupManager.Instance.RemoveDialogPopup(OnClick_Close);
        }
        SetActive(false);
    }

    public void SetActive(bool active) => gameObject.SetActive(active);

    public void Open()
    {
        SetActive(true);
        // Open on an open list registers no second close action.
        if (!_isOpen)
        {
            _isOpen = true;
            BF_PopupManager.Instance.AddDialogPopup(OnClick_Close);
        }
        SetBuffLife();
        RefreshScroll();
    }

    public void SetBuffLife()
    {
        var on = BF_DataManager.Instance.CheckBuffLifeForStage;
        if (checkBuffLifeObj != null) checkBuffLifeObj.SetActive(on);
        if (feverAni == null) return;
        // Rewound in both cases: with the switch on the animation rests at its start, with it off
        // it plays from there.
        feverAni.DORewindAll();
        if (!on) feverAni.DOPlayAll();
    }

    public void OnClick_BuffLife()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        var data = BF_DataManager.Instance;
        data.CheckBuffLifeForStage = !data.CheckBuffLifeForStage;
        SetBuffLife();
    }

    /// <summary>The row to scroll to for a next-stage index (counted from 0).</summary>
    public static int ScrollRowFor(int next)
    {
        // Whole-number division throughout. With 90 stages there are 18 rows: next 14 gives row 0,
        // next 15 gives 3 - 2 = 1, next 42 gives 8 - 2 = 6, and from next 75 (row 15) on the
        // result stays at 18 - 5 = 13.
        var rows = QL_Constant.MAX_STAGE / 5;
        if (next / 5 >= rows - 3) return rows - 5;
        if (next > 14) return next / 5 - 2;
        return 0;
    }

    public void RefreshScroll()
    {
        scrollIndex = ScrollRowFor(BF_DataManager.Instance.playerData.GetNextStageIndex());
        // Invoke passes no arguments, so the row travels in scrollIndex.
        Invoke(nameof(SetScroll), ScrollDelaySeconds);
    }

    public void SetScroll()
    {
        if (scroll == null) return;
        scroll.Refresh();
        scroll.ScrollToIndex(scrollIndex);
    }

    public void OnClick_Close()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        Close();
    }

    public void Close()
    {
        if (_isOpen)
        {
            _isOpen = false;
            BF_PopupManager.Instance.RemoveDialogPopup(OnClick_Close);
        }
        // A list closed within the delay must not be scrolled afterwards.
        CancelInvoke(nameof(SetScroll));
        SetActive(false);
    }

    public void OnClick_CheateData(int index)
    {
        var player = BF_DataManager.Instance.playerData;
        switch (index)
        {
            case 0: player.CheatInitStage(); break;
            case 1: player.CheatNowStageClear(); break;
            case 2: player.CheatAllStageClear(); break;
        }
        // Runs for an unknown index too, which changes no stage data. The title's strip is drawn
        // separately and needs its own Init.
        RefreshScroll();
        if (_titleUi != null && _titleUi.titleStageInfo != null) _titleUi.titleStageInfo.Init();
    }
}
