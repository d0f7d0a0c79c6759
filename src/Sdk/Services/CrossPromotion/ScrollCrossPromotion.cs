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
        _toggleTab = head ? 0 : 1;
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

/// <summary>
/// One tab of the scroll promotion: a scroll list of its apps, new ones first under the "new" header and the
/// others under the "best" header, revealed once every element has loaded its icon.
/// </summary>
public class ScrollCrossPromotionPanel : Behaviour
{
    public const float RowHeightWithNew = 150f;
    public const float RowHeightWithoutNew = 52f;
    public const string PlaceholderDescription = "게임 설명";

    /// <summary>Titles of two other apps of the maker, shown when the list is dragged past its end.</summary>
    public static readonly string[] MoreGamesTitles = ["Star Garden", "Pocket Racer"];

    public CanvasGroup? canvasGroup;
    public ScrollRect? scrollRect;
    public ScrollAppElement? templateElement;
    public GameObject? newObject;
    public GameObject? bestObject;
    public LayoutElement? moreLayout;
    public Transform? moreTransform;

    private bool _reqMoreGames;
    private List<CampaignAppDescription>? _appList;
    private readonly List<ScrollAppElement> _appElements = new();
    private bool _revealed;

    private static readonly WaitForSeconds MoreGamesDelay = new(0.5f);
    private static readonly WaitForSeconds MoreGamesReset = new(1.5f);

    public IReadOnlyList<CampaignAppDescription>? AppList => _appList;
    public IReadOnlyList<ScrollAppElement> AppElements => _appElements;

    public void SetCpData(List<CampaignAppDescription>? appList)
    {
        if (!CampaignHelper.NotNullAndAny(appList))
        {
            Debug.Log(CrossPromotionBase.NoAppDataMessage);
            return;
        }
        _appList = CampaignHelper.OrderByWeight(appList!).ToList();
    }

    public IEnumerator SetUI()
    {
        if (_appList is { Count: > 0 })
        {
            gameObject.SetActive(true);
            if (_appElements.Count > 0)
            {
                // Built before; a show that was cut off before the reveal finishes it now.
                if (!_revealed) yield return StartCoroutine(RevealWhenLoaded());
                yield break;
            }
            yield return StartCoroutine(UpdatePromotionViewRoutine());
            yield break;
        }
        Debug.Log(CrossPromotionBase.NoAppDataMessage);
        gameObject.SetActive(true);
        if (newObject != null) newObject.SetActive(false);
        if (bestObject != null) bestObject.SetActive(false);
    }

    public IEnumerator UpdatePromotionViewRoutine()
    {
        var list = _appList!;
        // New ones first, the weight order kept within each group.
        _appList = list.Where(static a => a != null && a.isNew).Concat(list.Where(static a => a == null || !a.isNew)).ToList();
        var showNew = _appList.Any(static a => a != null && a.isNew && !a.EqualThisApp());
        var showBest = _appList.Any(static a => a != null && !a.isNew && !a.EqualThisApp());
        if (newObject != null) newObject.SetActive(showNew);
        if (bestObject != null) bestObject.SetActive(showBest);
        if (moreLayout != null) moreLayout.preferredHeight = showNew ? RowHeightWithNew : RowHeightWithoutNew;

        var rowMoved = false;
        foreach (var entry in _appList)
        {
            if (entry == null) continue;
            if (!entry.isNew && !rowMoved)
            {
                if (moreTransform != null) moreTransform.SetAsLastSibling();
                rowMoved = true;
            }
            var element = NewElement();
            if (element == null) break;
            StartCoroutine(element.SetUp(entry));
            _appElements.Add(element);
        }
        yield return StartCoroutine(RevealWhenLoaded());
    }

    public void ScrollValueChanged(Vector2 value)
    {
        if (_reqMoreGames || scrollRect == null) return;
        var position = scrollRect.horizontal ? value.x : value.y;
        if (position >= 0f) return;
        _reqMoreGames = true;
        scrollRect.StartCoroutine(RequestMoreGames(0, 0));
        StartCoroutine(ResetMoreGamesRequest());
    }

    public IEnumerator RequestMoreGames(int index, int count)
    {
        yield return MoreGamesDelay;
        foreach (var title in MoreGamesTitles)
        {
            var element = NewElement();
            if (element == null) yield break;
            StartCoroutine(element.SetUp(new CampaignAppDescription { name = title, desc = PlaceholderDescription, isNew = false }));
        }
    }

    private IEnumerator ResetMoreGamesRequest()
    {
        yield return MoreGamesReset;
        _reqMoreGames = false;
    }

    private IEnumerator RevealWhenLoaded()
    {
        while (!AllLoaded()) yield return null;
        _revealed = true;
        if (canvasGroup != null)
        {
            canvasGroup.alpha = 1f;
            canvasGroup.interactable = true;
        }
    }

    private bool AllLoaded()
    {
        foreach (var e in _appElements)
            if (e != null && !e.isLoaded) return false;
        return true;
    }

    private ScrollAppElement? NewElement()
    {
        if (templateElement == null || scrollRect == null || scrollRect.content == null) return null;
        var element = Object.Instantiate(templateElement, scrollRect.content, false);
        var t = element.transform;
        t.localScale = Vector3.one;
        t.localPosition = Vector3.zero;
        element.gameObject.SetActive(true);
        return element;
    }
}

/// <summary>An app row of the scroll promotion: icon, name and description.</summary>
public class ScrollAppElement : CampaignAppElementBase
{
    public Text? descText;
    public bool isLoaded;

    public override IEnumerator SetUp(CampaignAppDescription app)
    {
        try
        {
            yield return StartCoroutine(base.SetUp(app));
            if (descText != null) descText.text = app?.desc ?? "";
        }
        finally
        {
            // Also when the routine is stopped: the panel waits for every row.
            isLoaded = true;
        }
    }
}

/// <summary>The button that opens the scroll promotion; usable only when the campaign has apps for its tabs.</summary>
public class ScrollCrossPromotionButton : Button
{
    protected override void Start()
    {
        base.Start();
        // In the editor without playing there is no connector to wait for.
        if (Application.isEditor && !Application.isPlaying) return;
        StartCoroutine(WaitForConnector());
    }

    private IEnumerator WaitForConnector()
    {
        SetUsable(false);
        var connector = ServerConnector.Instance;
        while (connector == null)
        {
            yield return null;
            connector = ServerConnector.Instance;
        }
        yield return StartCoroutine(connector.WaitForGetPromotion());
        SetUsable(connector.CanCallScrollPromotion);
    }

    private void SetUsable(bool usable)
    {
        interactable = usable;
        if (targetGraphic != null) targetGraphic.enabled = usable;
    }
}
