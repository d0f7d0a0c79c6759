/*
 * Shows two campaign lists as tabs of one view and keeps track of which tab is open. GetAppList
 * takes both lists from the connector, gives each to its panel, hides the toggles of tabs without
 * content and chooses the opening tab. ShowAppList then hides both panels and lets the chosen one
 * build itself. Later toggle changes go through OnValueChanged, which moves _toggleTab and runs
 * ShowAppList again, so _toggleTab must be set before that call.
 */
using System.Collections;
using Engine;

namespace TorvaneGames;

/// <summary>The two-tab cross-promotion view: head-to-head (index 0) and store (index 1).</summary>
public class ScrollCrossPromotion : CrossPromotionBase
{
    public Button? closeButton;
    public Toggle?[] toggles = [];
    public ScrollCrossPromotionPanel?[] scrollCpPanels = [];

    private List<CampaignAppDescription>? _storeAppListDatas;
    private List<CampaignAppDescription>? _skillzAppListDatas;
    private int _toggleTab;
    private Action? _closeButtonAction;

    /// <summary>Whether the head-to-head tab may show; true until the remote settings say otherwise. One per engine.</summary>
    public static bool ShowHeadToHeadTab
    {
        get => Flag.Value;
        set => Flag.Value = value;
    }

    public int ToggleTab => _toggleTab;

    private static HeadToHeadFlag Flag => EngineContext.Current.Singletons.GetOrCreate(static () => new HeadToHeadFlag());

    protected override void Awake()
    {
        for (var i = 0; i < toggles.Length; i++)
        {
            // A for loop has one shared variable, so each listener needs its own copy; without it
            // they would all report toggles.Length.
            var index = i;
            if (toggles[i] != null) toggles[i]!.onValueChanged.AddListener(isOn => OnValueChanged(isOn, index));
        }
        HidePanels();
        if (closeButton != null) closeButton.onClick.AddListener(OnClickCloseButton);
    }

    public override bool GetAppList()
    {
        var connector = ServerConnector.Instance;
        _skillzAppListDatas = connector != null ? connector.GetSkillzAppsData() : null;
        _storeAppListDatas = connector != null ? connector.GetStoreAppsData() : null;
        // Only two missing lists switch the view off. An empty but non-null list passes, and its
        // tab is hidden further down.
        if (_skillzAppListDatas == null && _storeAppListDatas == null)
        {
            StopAllCoroutines();
            gameObject.SetActive(false);
            return false;
        }
        var headPanel = Panel(0);
        if (headPanel != null) headPanel.SetCpData(_skillzAppListDatas);
        var storePanel = Panel(1);
        if (storePanel != null) storePanel.SetCpData(_storeAppListDatas);
        var head = ShowHeadToHeadTab && _skillzAppListDatas is { Count: > 0 };
        var store = _storeAppListDatas is { Count: > 0 };
        var headToggle = Toggle(0);
        if (headToggle != null) headToggle.gameObject.SetActive(head);
        var storeToggle = Toggle(1);
        if (storeToggle != null) storeToggle.gameObject.SetActive(store);
        // The store tab is also the choice when neither list can be shown.
        _toggleTab = head ? 0 : 1;
        // _toggleTab already holds this index, so a change event raised here is ignored by
        // OnValueChanged and the panel is not shown twice.
        var on = Toggle(_toggleTab);
        if (on != null) on.isOn = true;
        return true;
    }

    public override IEnumerator ShowAppList()
    {
        HidePanels();
        var panel = Panel(_toggleTab);
        if (panel != null) yield return StartCoroutine(panel.SetUI());
    }

    public void OnValueChanged(bool isChange, int arrIndex)
    {
        // Switching tabs can report both the toggle going off and the one going on; only the one
        // going on to a different tab matters.
        if (!isChange || arrIndex == _toggleTab) return;
        _toggleTab = arrIndex;
        StartCoroutine(ShowAppList());
    }

    public void SetCloseButtonAction(Action closeAction) => _closeButtonAction = closeAction;

    public void OnClickCloseButton() => _closeButtonAction?.Invoke();

    private void HidePanels()
    {
        foreach (var p in scrollCpPanels)
            if (p != null) p.gameObject.SetActive(false);
    }

    private ScrollCrossPromotionPanel? Panel(int i) => i >= 0 && i < scrollCpPanels.Length && scrollCpPanels[i] != null ? scrollCpPanels[i] : null;

    private Toggle? Toggle(int i) => i >= 0 && i < toggles.Length && toggles[i] != null ? toggles[i] : null;

    private sealed class HeadToHeadFlag
    {
        public bool Value = true;
    }
}
