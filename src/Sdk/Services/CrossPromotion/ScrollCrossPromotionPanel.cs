/*
 * Builds and reveals the rows of one tab. SetCpData stores the weighted list, and SetUI then
 * either builds the rows through UpdatePromotionViewRoutine or reuses those already there. Each
 * row loads in its own coroutine, and RevealWhenLoaded polls them until the canvas group can be
 * made visible. Apart from that, ScrollValueChanged reacts to a drag past the end by adding the
 * extra title rows after a short delay.
 */
using System.Collections;
using Engine;

namespace TorvaneGames;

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

    /// <summary>
    /// Set from a drag past the end until ResetMoreGamesRequest clears it, so the many scroll
    /// events of one drag add a single batch.
    /// </summary>
    private bool _reqMoreGames;
    private List<CampaignAppDescription>? _appList;
    private readonly List<ScrollAppElement> _appElements = new();
    /// <summary>
    /// Kept apart from the row count: rows present while this is false mean that an earlier show
    /// stopped before the reveal.
    /// </summary>
    private bool _revealed;

    private static readonly WaitForSeconds MoreGamesDelay = new(0.5f);
    private static readonly WaitForSeconds MoreGamesReset = new(1.5f);

    public IReadOnlyList<CampaignAppDescription>? AppList => _appList;
    public IReadOnlyList<ScrollAppElement> AppElements => _appElements;

    public void SetCpData(List<CampaignAppDescription>? appList)
    {
        // Null or empty input leaves the list stored earlier in place.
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

    /// <summary>
    /// Needs a non-null _appList, which SetUI checks. With weight order A (old), B (new), C (old),
    /// D (new), the rows come out as B, D, A, C; null entries sort with the old ones and get no
    /// row.
    /// </summary>
    public IEnumerator UpdatePromotionViewRoutine()
    {
        var list = _appList!;
        // New ones first, the weight order kept within each group.
        _appList = list.Where(static a => a != null && a.isNew).Concat(list.Where(static a => a == null || !a.isNew)).ToList();
        // A header needs at least one app in its group other than the one EqualThisApp matches.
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
                // New rows are appended under the scroll content. Moving this transform to the end
                // just before the first non-new row places it between the two groups, provided it
                // has the same parent.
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
        // A position of 0 is still within the list; -0.02 counts as dragged past the end.
        if (position >= 0f) return;
        _reqMoreGames = true;
        scrollRect.StartCoroutine(RequestMoreGames(0, 0));
        // The rows come after 0.5 seconds and the flag clears after 1.5, so the batch is in place
        // before another can be asked for.
        StartCoroutine(ResetMoreGamesRequest());
    }

    public IEnumerator RequestMoreGames(int index, int count)
    {
        yield return MoreGamesDelay;
        foreach (var title in MoreGamesTitles)
        {
            var element = NewElement();
            if (element == null) yield break;
            // These rows stay out of _appElements, so the reveal does not wait for them.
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

    /// <summary>
    /// Destroyed rows are passed over, and with no rows at all the answer is true, so neither can
    /// hold up the reveal.
    /// </summary>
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
        // A clone takes over the template's active state. The row's SetUp starts a coroutine on
        // the row itself, which an inactive object cannot do.
        element.gameObject.SetActive(true);
        return element;
    }
}
