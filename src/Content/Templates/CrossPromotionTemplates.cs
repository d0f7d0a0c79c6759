/*
 * Builds three UI object trees in code, with their parts already wired, and registers a builder
 * for each under its resource path. Each public builder makes a parentless root, puts the view
 * component on it, creates the children, stores the parts in the view's fields and returns the
 * root's game object. The private helpers supply shared pieces: tabs, tab panels, headers, rows,
 * icons and labels. No built object is kept between calls, so each call gives a separate tree.
 * Sizes and offsets are fitted to one another by hand, so moving one part means checking its
 * neighbours.
 */
using Engine;
using TorvaneGames;

namespace Content.Templates;

/// <summary>
/// The SDK's cross-promotion views as the editor lays them out on the 1080 x 1920 reference screen: the icon
/// grid, the two-tab scroll list with its row template, and the video promotion.
/// </summary>
public static class CrossPromotionTemplates
{
    public const string Folder = "Prefabs/CrossPromotion/";
    public const string Grid = Folder + "MainCrossPromotion";
    public const string Scroll = Folder + "ScrollCrossPromotion";
    public const string Video = Folder + "VideoCrossPromotion";

    /// <summary>
    /// Six cells fill three columns and two rows. A seventh would open a third row needing 3 x 320
    /// + 2 x 30 + 40 = 1060 units of height, more than the 720 of the panel in BuildGrid.
    /// </summary>
    public const int GridButtons = 6;

    private static readonly Color Blind = new(0f, 0f, 0f, 0.6f);
    private static readonly Color PanelColor = new(0.14f, 0.17f, 0.27f, 1f);
    private static readonly Color RowColor = new(0.22f, 0.26f, 0.38f, 1f);
    /// <summary>
    /// Colours both the icon slot and the single pixel of EmptyIcon; the two must match for an
    /// empty icon to blend into its slot.
    /// </summary>
    private static readonly Color IconBack = new(0.1f, 0.1f, 0.14f, 1f);
    /// <summary>
    /// A tab keeps this background in both states. TabOn belongs to the mark laid over it, so the
    /// tab changes colour when the toggle shows or hides that mark.
    /// </summary>
    private static readonly Color TabOff = new(0.3f, 0.33f, 0.42f, 1f);
    private static readonly Color TabOn = new(0.95f, 0.55f, 0.15f, 1f);
    private static readonly Color NewColor = new(0.95f, 0.3f, 0.35f, 1f);
    private static readonly Color BestColor = new(0.3f, 0.7f, 0.95f, 1f);
    private static readonly Color Faint = new(0.8f, 0.82f, 0.9f, 1f);

    /// <summary>
    /// Hands over the builder methods themselves, not built objects, so the engine can ask for a
    /// tree by path.
    /// </summary>
    public static void Register(EngineContext engine)
    {
        var r = engine.Resources;
        r.RegisterTemplate(Grid, BuildGrid);
        r.RegisterTemplate(Scroll, BuildScroll);
        r.RegisterTemplate(Video, BuildVideo);
    }

    /// <summary>A 3 x 2 grid of app buttons: icon above, name below.</summary>
    public static GameObject BuildGrid()
    {
        var root = UiParts.Rect("MainCrossPromotion", null);
        var view = root.gameObject.AddComponent<MainCrossPromotion>();
        var grid = UiParts.Rect("Grid", root, new Vector2(960f, 720f));
        grid.gameObject.AddComponent<Image>().color = PanelColor;
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Three cells and two gaps take 3 x 280 + 2 x 30 = 900, or 940 with the padding, inside
        // the panel's 960. Two rows take 2 x 320 + 30 + 40 = 710 of its 720. Larger cells or gaps
        // need a larger panel.
        layout.cellSize = new Vector2(280f, 320f);
        layout.spacing = new Vector2(30f, 30f);
        layout.padding = new RectOffset(20, 20, 20, 20);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 3;
        var buttons = new CampaignAppElementBase?[GridButtons];
        for (var i = 0; i < buttons.Length; i++)
        {
            // The grid layout imposes cellSize on its children, so a different size here would not
            // resize the cell; change both together.
            var cell = UiParts.Rect("App" + i, grid, new Vector2(280f, 320f));
            var back = cell.gameObject.AddComponent<Image>();
            back.color = RowColor;
            var element = cell.gameObject.AddComponent<CampaignAppElementBase>();
            element.button = cell.gameObject.AddComponent<Button>();
            element.button.targetGraphic = back;
            // The icon slot spans -75 to 145 in a cell reaching 160 each way, and the name below
            // it spans -155 to -95, which leaves 20 between them.
            element.iconImage = Icon(cell, 220f, new Vector2(0f, 35f));
            element.appNameLabel = Label("Text_Name", cell, new Vector2(270f, 60f), new Vector2(0f, -125f), 34, TextAnchor.MiddleCenter, Color.white);
            buttons[i] = element;
        }
        // The view component sits on the root while rootObj is the child, so switching rootObj off
        // hides the grid and leaves the component's own object active.
        view.rootObj = grid.gameObject;
        view.promotionAppButtons = buttons;
        return root.gameObject;
    }

    /// <summary>The two-tab list: head-to-head and store tabs, each a vertical scroll list under "new" and "best" headers.</summary>
    public static GameObject BuildScroll()
    {
        var root = UiParts.Rect("ScrollCrossPromotion", null);
        var view = root.gameObject.AddComponent<ScrollCrossPromotion>();
        root.gameObject.AddComponent<Image>().color = Blind;
        var panel = UiParts.Rect("Panel", root, new Vector2(1000f, 1600f));
        panel.gameObject.AddComponent<Image>().color = PanelColor;
        Term(Label("Text_Title", panel, new Vector2(700f, 100f), new Vector2(0f, 730f), 56, TextAnchor.MiddleCenter, Color.white), "Title/Title_MoreGames", "MORE GAMES");

        var close = UiParts.Rect("Button_Close", panel, new Vector2(100f, 100f));
        close.anchoredPosition = new Vector2(430f, 730f);
        var closeImage = close.gameObject.AddComponent<Image>();
        closeImage.color = TabOff;
        // The view receives the button through this field; no press handler is attached here.
        view.closeButton = close.gameObject.AddComponent<Button>();
        view.closeButton.targetGraphic = closeImage;
        Label("Text", close, new Vector2(100f, 100f), Vector2.zero, 56, TextAnchor.MiddleCenter, Color.white).text = "X";

        var group = UiParts.Rect("Tabs", panel, new Vector2(900f, 110f)).gameObject.AddComponent<ToggleGroup>();
        ((RectTransform)group.transform).anchoredPosition = new Vector2(0f, 600f);
        // Each tab is 430 wide, so centres at -225 and 225 leave a gap of 20 and end at 440 each
        // way, inside the group's 450.
        view.toggles = [Tab(group, "Toggle_HeadToHead", "Title/CrossPromotion_HeadToHead", "HEAD TO HEAD", -225f), Tab(group, "Toggle_Store", "Title/CrossPromotion_Store", "STORE", 225f)];
        // Same order as the toggles, head-to-head first and store second, so one index means the
        // same tab in both arrays. Reorder them together.
        view.scrollCpPanels = [TabPanel(panel, "Panel_HeadToHead"), TabPanel(panel, "Panel_Store")];
        return root.gameObject;
    }

    /// <summary>The video promotion: the picture, the app's name, a button over both.</summary>
    public static GameObject BuildVideo()
    {
        var root = UiParts.Rect("VideoCrossPromotion", null);
        var view = root.gameObject.AddComponent<VideoCrossPromotion>();
        // The canvas group is on the root, so its alpha covers the whole promotion, while rootObj
        // is the content child that can be switched off separately.
        view.canvasGroup = root.gameObject.AddComponent<CanvasGroup>();
        var content = UiParts.Rect("Root", root, new Vector2(420f, 640f));
        content.gameObject.AddComponent<Image>().color = PanelColor;
        view.rootObj = content.gameObject;
        // The picture spans -210 to 300 vertically once raised by 45, and the title spans -310 to
        // -230, so they stay 20 apart within the 640-high content.
        view.videoImage = UiParts.Add<RawImage>("RawImage_Video", content, new Vector2(382f, 510f));
        ((RectTransform)view.videoImage.transform).anchoredPosition = new Vector2(0f, 45f);
        view.videoPlayer = content.gameObject.AddComponent<VideoPlayer>();
        view.videoPlayer.isLooping = true;
        view.titleText = Label("Text_Title", content, new Vector2(400f, 80f), new Vector2(0f, -270f), 36, TextAnchor.MiddleCenter, Color.white);
        // Created after the picture and title, so as the last sibling it lies on top of them and
        // receives the press.
        var hit = UiParts.Rect("Button", content);
        var hitImage = hit.gameObject.AddComponent<Image>();
        // Fully transparent, but the image must exist: a button gets pointer hits through a
        // graphic, and this object has no other.
        hitImage.color = new Color(1f, 1f, 1f, 0f);
        view.button = hit.gameObject.AddComponent<Button>();
        view.button.targetGraphic = hitImage;
        return root.gameObject;
    }

    /// <summary>
    /// Makes one tab as a toggle in the shared group, which keeps at most one of them on. The
    /// caption is created after the mark, so it stays readable over the TabOn colour.
    /// </summary>
    private static Toggle Tab(ToggleGroup group, string name, string term, string caption, float x)
    {
        var rect = UiParts.Rect(name, group.transform, new Vector2(430f, 110f));
        rect.anchoredPosition = new Vector2(x, 0f);
        var back = rect.gameObject.AddComponent<Image>();
        back.color = TabOff;
        var toggle = rect.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = back;
        var mark = UiParts.Rect("Checkmark", rect);
        var on = mark.gameObject.AddComponent<Image>();
        on.color = TabOn;
        on.raycastTarget = false;
        toggle.graphic = on;
        // The mark appears and vanishes at once instead of fading.
        toggle.toggleTransition = Toggle.ToggleTransition.None;
        toggle.group = group;
        toggle.isOn = false;
        Term(Label("Label", rect, new Vector2(430f, 110f), Vector2.zero, 40, TextAnchor.MiddleCenter, Color.white), term, caption);
        return toggle;
    }

    /// <summary>
    /// Makes one tab's page: a scroll list with its two headers and the row template, all stored in
    /// the panel component. At 1300 high and centred on -130 it spans -780 to 520, just below the
    /// tabs, whose lower edge is at 545.
    /// </summary>
    private static ScrollCrossPromotionPanel TabPanel(RectTransform parent, string name)
    {
        var rect = UiParts.Rect(name, parent, new Vector2(920f, 1300f));
        rect.anchoredPosition = new Vector2(0f, -130f);
        var panel = rect.gameObject.AddComponent<ScrollCrossPromotionPanel>();
        panel.canvasGroup = rect.gameObject.AddComponent<CanvasGroup>();
        // Both pages occupy the same rectangle, so each starts invisible and unresponsive; showing
        // one means raising alpha and interactable on its canvas group.
        panel.canvasGroup.alpha = 0f;
        panel.canvasGroup.interactable = false;

        var viewport = UiParts.Rect("Viewport", rect);
        viewport.gameObject.AddComponent<RectMask2D>();
        viewport.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.2f);
        var content = UiParts.Rect("Content", viewport);
        // Pinned to the viewport's top edge and stretched across its width, with the pivot at the
        // top, so the list grows downwards as rows are added. The height of 10 is only a start,
        // since the size fitter below replaces it with the column's preferred height.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, 10f);
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(20, 20, 20, 20);
        column.spacing = 16f;
        // Rows get the preferred height from their LayoutElement and are not stretched to share
        // spare space. A child without a LayoutElement or other preferred height would collapse.
        column.childForceExpandHeight = false;
        column.childControlHeight = true;
        column.childControlWidth = true;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var scroll = rect.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.vertical = true;
        // Bound by method name; nameof makes a rename of ScrollValueChanged show up at compile
        // time.
        scroll.onValueChanged.AddPersistentListener(panel, nameof(ScrollCrossPromotionPanel.ScrollValueChanged));
        panel.scrollRect = scroll;

        panel.newObject = Header(content, "Header_New", "Title/CrossPromotion_New", "NEW", NewColor, 80f).gameObject;
        // The row between the groups: a gap, then the "best" header at its foot.
        var more = UiParts.Rect("Row_More", content, new Vector2(880f, 52f));
        // Kept in its own field so that the panel can change the gap's height at run time; the
        // column follows preferredHeight, not the 52 given as the rectangle's size.
        panel.moreLayout = more.gameObject.AddComponent<LayoutElement>();
        panel.moreLayout.preferredHeight = ScrollCrossPromotionPanel.RowHeightWithoutNew;
        var best = Header(more, "Header_Best", "Title/CrossPromotion_Best", "BEST", BestColor, 52f);
        // This row has no layout group, so the header is placed by its anchors: full width, 52
        // high, resting on the row's lower edge. When the row grows taller, the extra space opens
        // above the header.
        best.anchorMin = new Vector2(0f, 0f);
        best.anchorMax = new Vector2(1f, 0f);
        best.pivot = new Vector2(0.5f, 0f);
        best.sizeDelta = new Vector2(0f, 52f);
        best.anchoredPosition = Vector2.zero;
        panel.bestObject = best.gameObject;
        panel.moreTransform = more;

        // Parented to the page and not to the scrolled content, so the column never counts it as a
        // row. It is switched off because it serves only as a pattern for copies.
        panel.templateElement = Row(rect);
        panel.templateElement.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes a coloured strip with a localised caption. The LayoutElement height matters only where
    /// the parent is a layout group, as for the "new" header directly in the column.
    /// </summary>
    private static RectTransform Header(RectTransform parent, string name, string term, string caption, Color color, float height)
    {
        var header = UiParts.Rect(name, parent, new Vector2(880f, height));
        header.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        header.gameObject.AddComponent<Image>().color = color;
        var label = Label("Text", header, new Vector2(840f, height), Vector2.zero, 36, TextAnchor.MiddleLeft, Color.white);
        Term(label, term, caption);
        var lr = (RectTransform)label.transform;
        // Stretched over the header and 40 narrower, which leaves a margin of 20 at each side
        // whatever width the column gives the header.
        lr.anchorMin = Vector2.zero;
        lr.anchorMax = Vector2.one;
        lr.sizeDelta = new Vector2(-40f, 0f);
        return header;
    }

    /// <summary>The row template: icon on the left, name and description beside it, the whole row a button.</summary>
    private static ScrollAppElement Row(RectTransform parent)
    {
        var row = UiParts.Rect("ScrollAppElement", parent, new Vector2(880f, 200f));
        // The column reads this height, so without it the row would not keep its 200 units in the
        // list.
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 200f;
        var back = row.gameObject.AddComponent<Image>();
        back.color = RowColor;
        var element = row.gameObject.AddComponent<ScrollAppElement>();
        element.button = row.gameObject.AddComponent<Button>();
        element.button.targetGraphic = back;
        var iconSlot = UiParts.Rect("Icon", row, new Vector2(170f, 170f));
        // Anchored to the row's left edge: with its centre at 100 and a width of 170, the slot
        // covers 15 to 185, and the texts start at 210.
        iconSlot.anchorMin = iconSlot.anchorMax = new Vector2(0f, 0.5f);
        iconSlot.anchoredPosition = new Vector2(100f, 0f);
        iconSlot.gameObject.AddComponent<Image>().color = IconBack;
        element.iconImage = UiParts.Add<RawImage>("RawImage_Icon", iconSlot, new Vector2(160f, 160f));
        element.iconImage.raycastTarget = false;
        element.iconImage.texture = EmptyIcon();
        element.appNameLabel = Label("Text_Name", row, new Vector2(640f, 70f), new Vector2(0f, 0f), 44, TextAnchor.MiddleLeft, Color.white);
        // Centres 40 above and below the middle with heights of 70 leave 10 between name and
        // description. Both run from 210 to 850 in a row 880 wide.
        Place(element.appNameLabel, 210f, 40f);
        element.descText = Label("Text_Desc", row, new Vector2(640f, 70f), new Vector2(0f, 0f), 30, TextAnchor.MiddleLeft, Faint);
        Place(element.descText, 210f, -40f);
        return element;
    }

    /// <summary>
    /// Anchors a label to the middle of its parent's left edge and puts the pivot on its own left
    /// side, so left is where the text box begins, not its centre. It overrides the position given
    /// to Label.
    /// </summary>
    private static void Place(Text label, float left, float y)
    {
        var rt = (RectTransform)label.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 0.5f);
        rt.pivot = new Vector2(0f, 0.5f);
        rt.anchoredPosition = new Vector2(left, y);
    }

    /// <summary>
    /// Makes a dark slot with a raw image 10 smaller inside it, leaving a border of 5 on each side:
    /// a side of 220 gives a 210 icon. Only the raw image is returned, since that is what receives
    /// the app's texture.
    /// </summary>
    private static RawImage Icon(RectTransform parent, float side, Vector2 position)
    {
        var slot = UiParts.Rect("Icon", parent, new Vector2(side, side));
        slot.anchoredPosition = position;
        slot.gameObject.AddComponent<Image>().color = IconBack;
        var icon = UiParts.Add<RawImage>("RawImage_Icon", slot, new Vector2(side - 10f, side - 10f));
        icon.raycastTarget = false;
        icon.texture = EmptyIcon();
        return icon;
    }

    /// <summary>What an icon slot shows before (or without) an icon: the slot's own dark colour.</summary>
    private static Texture2D EmptyIcon()
    {
        // Each call makes a new texture, so every icon slot starts with its own. Apply is needed
        // for the pixel set on the CPU side to reach the drawn texture.
        var texture = new Texture2D(1, 1) { name = "EmptyIcon" };
        texture.SetPixel(0, 0, IconBack);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Sets the built-in English text and attaches the localisation key, then returns the same
    /// label.
    /// </summary>
    private static Text Term(Text label, string term, string text)
    {
        label.text = text;
        label.gameObject.AddComponent<TextTerm>().term = term;
        return label;
    }

    /// <summary>
    /// Makes a text without content; callers set it or leave it for the view to fill. Ray casting
    /// is off so that a label never takes the press meant for the button beneath it.
    /// </summary>
    private static Text Label(string name, RectTransform parent, Vector2 size, Vector2 position, int fontSize, TextAnchor anchor, Color color)
    {
        var rect = UiParts.Rect(name, parent, size);
        rect.anchoredPosition = position;
        var label = rect.gameObject.AddComponent<Text>();
        label.fontSize = fontSize;
        label.alignment = anchor;
        label.color = color;
        label.raycastTarget = false;
        return label;
    }
}
