/*
 * Builds UI screens and pooled objects in code and hands their builders to the engine's resources
 * as delegates, each under a path string. A screen builder begins with Screen, which returns the
 * root and its behaviour, because the buttons added afterwards store that behaviour and a method
 * name as their click target. The item and shop builders then go through List and Row, attach a
 * cell component to the row, fill its fields with icons and labels, and give the finished list to
 * the screen's scroll field. The static members hold read-only colours, sizes and the table of
 * pooled objects.
 */
using Engine;
using Game.Framework.Samples;
using Game.Framework.Services;
using static Content.Templates.PlatformSampleTemplate;

namespace Content.Templates;

/// <summary>
/// "Prefabs/Ui/...": the framework's sample item list, shop, empty shop test, sound test and pool test screens on
/// the 1080 x 1920 reference screen, and "Prefabs/Sample/...": the pool test's three pooled objects (pool-table
/// rows 1001, 1101 and 1102). The lists are recycling vertical lists whose cells fill themselves by row index.
/// </summary>
public static class SampleScreenTemplates
{
    public const string Folder = "Prefabs/Ui/";
    /// <summary>
    /// Only the registered path carries this prefix. The object built for
    /// "Prefabs/Sample/Sample_Fish1" has "Sample_Fish1" as both its name and its poolName.
    /// </summary>
    public const string PoolFolder = "Prefabs/Sample/";

    /// <summary>The pool test's objects: template name, shape and colour.</summary>
    public static IReadOnlyList<(string Name, PrimitiveType Shape, Color Color)> PoolObjects { get; } =
    [
        ("Sample_Player", PrimitiveType.Capsule, new Color(0.3f, 0.75f, 1f, 1f)),
        ("Sample_Fish1", PrimitiveType.Sphere, new Color(1f, 0.6f, 0.2f, 1f)),
        ("Sample_Fish2", PrimitiveType.Sphere, new Color(0.45f, 0.9f, 0.45f, 1f)),
    ];

    /// <summary>
    /// At 0.3 alpha the list area darkens the screen's background instead of hiding it.
    /// </summary>
    private static readonly Color ListColor = new(0f, 0f, 0f, 0.3f);
    private static readonly Color RowColor = new(0.16f, 0.2f, 0.32f, 1f);
    private static readonly Color GoldColor = new(1f, 0.8f, 0.2f, 1f);
    private static readonly Color GemColor = new(0.55f, 0.4f, 1f, 1f);
    private static readonly Color BuyColor = new(0.25f, 0.75f, 0.4f, 1f);
    /// <summary>
    /// The two tab colours are painted into sprite pixels, not set as image colours, so swapping
    /// the sprite is enough to change how a tab looks.
    /// </summary>
    private static readonly Color TabOn = new(0.2f, 0.65f, 0.95f, 1f);
    private static readonly Color TabOff = new(0.3f, 0.33f, 0.42f, 1f);
    private static readonly Vector2 WideButton = new(440f, 110f);
    private const float ListWidth = 1000f;
    /// <summary>
    /// With the list's spacing of 10 a row takes 160, so a 1300-high view shows eight full rows and
    /// the edge of a ninth.
    /// </summary>
    private const float RowHeight = 150f;

    /// <summary>
    /// Must run before a path is asked for by name. The engine's resources receive the builders,
    /// and nothing is returned.
    /// </summary>
    public static void Register(EngineContext engine)
    {
        var r = engine.Resources;
        r.RegisterTemplate(Folder + "Item_Ui", BuildItem);
        r.RegisterTemplate(Folder + "Shop_Ui", BuildShop);
        r.RegisterTemplate(Folder + "ShopTest_Ui", BuildShopTest);
        r.RegisterTemplate(Folder + "Sound_Ui", BuildSound);
        r.RegisterTemplate(Folder + "Pool_Ui", BuildPool);
        // The loop variables are fresh for each entry, so each lambda keeps its own name, shape
        // and colour when it is called later.
        foreach (var (name, shape, color) in PoolObjects) r.RegisterTemplate(PoolFolder + name, () => BuildPoolObject(name, shape, color));
    }

    /// <summary>
    /// The order of the types array matters: the index picks the caption, the button's name and the
    /// number passed to BtnSetListType, so moving an entry changes which type its caption selects.
    /// </summary>
    public static GameObject BuildItem()
    {
        var (root, ui) = Screen<Item_Ui>("Item_Ui", "Sample/Item_Title");
        string[] types = ["Sample/Item_All", "Sample/Item_Rod", "Sample/Item_Reel", "Sample/Item_Lure", "Sample/Item_Line"];
        for (var i = 0; i < types.Length; i++)
        {
            // Five tabs stand 200 apart around the middle, at -400, -200, 0, 200 and 400. With a
            // width of 188 that leaves gaps of 12.
            var b = CaptionButton("Button_ListType" + i, root, new Vector2(188f, 100f), new Vector2(-400f + 200f * i, 700f), ButtonColor, types[i]);
            b.onClick.AddPersistentCall(PersistentCall.WithArgument(ui, nameof(Item_Ui.BtnSetListType), i));
        }

        var (list, content) = List(root, 1300f, -70f);
        var row = Row(content, "ItemUnit");
        // The cell component sits on the row itself and holds direct references to the row's
        // children, so each field must be assigned before the row becomes the list's template.
        var unit = row.gameObject.AddComponent<ItemUnit>();
        unit.icon = Icon("Image_Icon", row, -420f, GoldColor);
        unit.textName = RowLabel("Text_Name", row, new Vector2(520f, 80f), -60f, 0f, 44, TextAnchor.MiddleLeft);
        Icon("Image_Gold", row, 170f, GoldColor, 50f);
        unit.textPrice = RowLabel("Text_Price", row, new Vector2(150f, 80f), 275f, 0f, 44, TextAnchor.MiddleLeft);
        BuyButton(row).onClick.AddPersistentListener(unit, nameof(ItemUnit.BtnBuy));
        list.rowTemplate = row;
        ui.scroll = list;

        Footer(root, ui, nameof(Item_Ui.BtnPopup_btn), nameof(Item_Ui.BtnBack));
        return root.gameObject;
    }

    public static GameObject BuildShop()
    {
        var (root, ui) = Screen<Shop_Ui>("Shop_Ui", "Sample/Shop_Title");
        // Both sprites are made before the loop because the tabs take their first picture from
        // these fields.
        ui.selectedTabImage = TabSprite("Tab_Selected", TabOn);
        ui.unSelecteTabImage = TabSprite("Tab_Unselected", TabOff);
        for (var i = 0; i < Shop_Ui.TabButtonCount; i++)
        {
            // The step of 335 centres three tabs, at -335, 0 and 335. White leaves the sprite's
            // own colour untinted, and each index needs a "Sample/Shop_Tab" term of its own.
            var b = CaptionButton("Button_Type" + i, root, new Vector2(320f, 110f), new Vector2(-335f + 335f * i, 700f), Color.white, "Sample/Shop_Tab" + i);
            // Tab 0 starts with the selected picture and the others with the unselected one.
            b.image!.sprite = i == 0 ? ui.selectedTabImage : ui.unSelecteTabImage;
            b.onClick.AddPersistentCall(PersistentCall.WithArgument(ui, nameof(Shop_Ui.BtnSetListType), i));
        }

        var (list, content) = List(root, 1300f, -70f);
        var row = Row(content, "ShopUnit");
        var unit = row.gameObject.AddComponent<ShopUnit>();
        unit.getItemImage = Icon("Image_GetItem", row, -420f, GoldColor);
        unit.textGetItemCount = RowLabel("Text_GetItemCount", row, new Vector2(260f, 80f), -220f, 0f, 48, TextAnchor.MiddleLeft);
        // The arrow is a fixed sign between the two item counts. It is written straight into the
        // label, with no text term, and no field of the unit refers to it.
        RowLabel("Text_For", row, new Vector2(80f, 80f), -30f, 0f, 48, TextAnchor.MiddleCenter).text = "←";
        unit.needItemImage = Icon("Image_NeedItem", row, 60f, GemColor, 70f);
        unit.textNeedItemCount = RowLabel("Text_NeedItemCount", row, new Vector2(180f, 80f), 200f, 0f, 44, TextAnchor.MiddleLeft);
        BuyButton(row).onClick.AddPersistentListener(unit, nameof(ShopUnit.OnBtnBuy));
        list.rowTemplate = row;
        ui.scroll = list;

        Footer(root, ui, nameof(Shop_Ui.BtnPopup_btn), nameof(Shop_Ui.OnBtnBack));
        return root.gameObject;
    }

    public static GameObject BuildShopTest()
    {
        var (root, ui) = Screen<ShopTest_Ui>("ShopTest_Ui", "Sample/ShopTest_Title");
        CaptionButton("Button_Back", root, WideButton, new Vector2(0f, -840f), BackColor, "Sample/Platform_Back")
            .onClick.AddPersistentListener(ui, nameof(ShopTest_Ui.BtnBack));
        return root.gameObject;
    }

    public static GameObject BuildSound()
    {
        var (root, ui) = Screen<Sound_Ui>("Sound_Ui", "Sample/Sound_Title");
        // Track names are shown literally and get no text term, so they read the same in every
        // language.
        Label("Text_Music", root, new Vector2(900f, 70f), 0f, 690f, "BgmLobby", 36).color = new Color(0.75f, 0.8f, 0.9f, 1f);
        Grid(root, 560f,
        [
            new("Button_PlayBgm", "Sample/Sound_Play", PersistentCall.Void(ui, nameof(Sound_Ui.PlayBgm))),
            new("Button_StopBgm", "Sample/Sound_Stop", PersistentCall.Void(ui, nameof(Sound_Ui.StopBgm))),
            new("Button_MuteBgm", "Sample/Sound_Mute", PersistentCall.Void(ui, nameof(Sound_Ui.MuteBgm))),
            new("Button_FadeOutBgm1", "Sample/Sound_FadeOut1", PersistentCall.Void(ui, nameof(Sound_Ui.FadeOutBgm1))),
            new("Button_FadeOutBgm2", "Sample/Sound_FadeOut2", PersistentCall.Void(ui, nameof(Sound_Ui.FadeOutBgm2))),
        ]);
        Label("Text_AllMusic", root, new Vector2(900f, 70f), 0f, 150f, "BgmTitle + BgmLobby + BgmInGame", 36).color = new Color(0.75f, 0.8f, 0.9f, 1f);
        Grid(root, 20f,
        [
            new("Button_PlayAllBgm", "Sample/Sound_PlayAll", PersistentCall.Void(ui, nameof(Sound_Ui.PlayAllBgm))),
            new("Button_StopBusBgm", "Sample/Sound_StopBus", PersistentCall.Void(ui, nameof(Sound_Ui.StopBusBgm))),
            new("Button_ClickSound", "Sample/Sound_Effect", PersistentCall.Void(ui, nameof(Sound_Ui.Button_ClickSoundForScript))),
            new("Button_ViewDot", "Sample/Sound_Dot", PersistentCall.Void(ui, nameof(Sound_Ui.Button_ViewDot))),
        ]);
        // The marker the dot button shows and hides, at that button's end; it leaves the taps to the button.
        var dot = UiParts.Add<Image>("Button_Dot", root, new Vector2(50f, 50f));
        // The dot is 50 wide at x 415, so it covers 390 to 440. Its y of -115 is 135 beneath the
        // 20 given to the second grid, the same row step the pool screen uses for its switches.
        dot.color = GoldColor;
        dot.raycastTarget = false;
        dot.rectTransform.anchoredPosition = new Vector2(415f, -115f);
        dot.gameObject.AddComponent<Button>().targetGraphic = dot;
        // Starts hidden, so the first change of state can only be to show it.
        dot.gameObject.SetActive(false);
        CaptionButton("Button_Back", root, WideButton, new Vector2(0f, -840f), BackColor, "Sample/Platform_Back")
            .onClick.AddPersistentListener(ui, nameof(Sound_Ui.BtnBack));
        return root.gameObject;
    }

    public static GameObject BuildPool()
    {
        var (root, ui) = Screen<Pool_Ui>("Pool_Ui", "Sample/Pool_Title");
        Grid(root, 560f,
        [
            new("Button_SpawnPlayer", "Sample/Pool_SpawnPlayer", PersistentCall.Void(ui, nameof(Pool_Ui.BtnSpawnPlayer))),
            new("Button_DespawnPlayer", "Sample/Pool_DespawnPlayer", PersistentCall.Void(ui, nameof(Pool_Ui.DespawnPlayer))),
        ]);
        // The two switches show the literal state texts the screen writes into their captions.
        for (var i = 1; i <= 2; i++)
        {
            // The switches stand at -235 and 235, one step of 135 beneath the grid's start at 560,
            // which gives y 425. The loop counts from 1 because the number is part of the object
            // names and captions.
            var b = CaptionButton("Button_Fish" + i, root, WideButton, new Vector2(i == 1 ? -235f : 235f, 560f - 135f), ButtonColor, "#Spawn Fish" + i);
            // The caption is found as the first Text under the button, so a second label placed
            // ahead of it would be renamed instead.
            b.GetComponentInChildren<Text>()!.gameObject.name = "Text_Fish" + i;
            b.onClick.AddPersistentListener(ui, i == 1 ? nameof(Pool_Ui.BtnFish1) : nameof(Pool_Ui.BtnFish2));
        }
        CaptionButton("Button_Back", root, WideButton, new Vector2(0f, -840f), BackColor, "Sample/Platform_Back")
            .onClick.AddPersistentListener(ui, nameof(Pool_Ui.BtnBack));
        return root.gameObject;
    }

    /// <summary>
    /// Needs a current engine context at build time, since the mesh comes from that context's
    /// render world. A new material is made for each build, so recolouring one built template
    /// leaves the other shapes alone.
    /// </summary>
    public static GameObject BuildPoolObject(string name, PrimitiveType shape, Color color)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = RenderWorld.Of(EngineContext.Current).PrimitiveMesh(shape);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Standard")) { name = name, color = color };
        go.AddComponent<PoolObject>().poolName = name;
        return go;
    }

    // ---- pieces ---------------------------------------------------------------------------------------------

    /// <summary>A full-screen screen with its background colour and title.</summary>
    private static (RectTransform Root, T Ui) Screen<T>(string name, string titleTerm)
        where T : Behaviour
    {
        // The root has no parent, which makes it the template's top object. The behaviour shares
        // that object with the background image.
        var root = UiParts.Rect(name, null);
        root.gameObject.AddComponent<Image>().color = ScreenColor;
        var ui = root.gameObject.AddComponent<T>();
        // The term is also the label's first text, so the title shows its key until a translation
        // replaces it.
        Term(Label("Text_Title", root, new Vector2(1000f, 100f), 0f, 840f, titleTerm, 60), titleTerm);
        return (root, ui);
    }

    /// <summary>A clipped vertical scroll view with a recycling list filled through the cells' "ScrollCellIndex".</summary>
    private static (RecyclingScrollList List, RectTransform Content) List(RectTransform parent, float height, float y)
    {
        var view = UiParts.Rect("Scroll", parent, new Vector2(ListWidth, height));
        view.anchoredPosition = new Vector2(0f, y);
        // The image gives the scroll view a surface to catch drags that begin between rows, and
        // the mask cuts off rows that run past its edges.
        view.gameObject.AddComponent<Image>().color = ListColor;
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = UiParts.Rect("Content", view);
        // Anchoring to the top edge with a top pivot makes the content grow downwards from the
        // first row. It spans the view's width and begins with zero height.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.zero;
        scroll.content = content;
        var list = view.gameObject.AddComponent<RecyclingScrollList>();
        // Both the item and the shop list are given this one method name, so a cell component used
        // with this helper must have a method called exactly that. Renaming it on ItemUnit alone
        // would break the shop's rows.
        list.rowMethod = nameof(ItemUnit.ScrollCellIndex);
        list.spacing = 10f;
        return (list, content);
    }

    /// <summary>The cell template: a row across the list with its own background.</summary>
    private static RectTransform Row(RectTransform content, string name)
    {
        // Twenty narrower than the list, which leaves a margin of 10 on either side.
        var row = UiParts.Rect(name, content, new Vector2(ListWidth - 20f, RowHeight));
        row.gameObject.AddComponent<Image>().color = RowColor;
        return row;
    }

    private static Image Icon(string name, RectTransform row, float x, Color color, float size = 110f)
    {
        var icon = UiParts.Add<Image>(name, row, new Vector2(size, size));
        icon.rectTransform.anchoredPosition = new Vector2(x, 0f);
        icon.color = color;
        // Touches pass through the picture to the row and the scroll view behind it.
        icon.raycastTarget = false;
        return icon;
    }

    private static Text RowLabel(string name, RectTransform row, Vector2 size, float x, float y, int fontSize, TextAnchor alignment)
    {
        // Starts with no text. A caller with fixed words sets them on the returned label.
        var label = Label(name, row, size, x, y, "", fontSize);
        label.alignment = alignment;
        return label;
    }

    /// <summary>
    /// Returns the button without a handler, because each caller binds it to its own cell component
    /// and that component's differently named buy method.
    /// </summary>
    private static Button BuyButton(RectTransform row)
        => CaptionButton("Button_Buy", row, new Vector2(170f, 100f), new Vector2(385f, 0f), BuyColor, "Sample/List_Buy");

    /// <summary>The popup test and back buttons under a list.</summary>
    private static void Footer(RectTransform root, Behaviour ui, string popupHandler, string backHandler)
    {
        // The handlers come in as method names because the two screens name their back methods
        // differently. Buttons 440 wide at -235 and 235 leave a gap of 30 between them.
        CaptionButton("Button_Popup", root, WideButton, new Vector2(-235f, -840f), ButtonColor, "Sample/List_PopupTest")
            .onClick.AddPersistentListener(ui, popupHandler);
        CaptionButton("Button_Back", root, WideButton, new Vector2(235f, -840f), BackColor, "Sample/Platform_Back")
            .onClick.AddPersistentListener(ui, backHandler);
    }

    /// <summary>A flat tab picture (a small texture of one colour), so that the selected tab shows.</summary>
    private static Sprite TabSprite(string name, Color color)
    {
        var texture = new Texture2D(4, 4) { name = name };
        // The array must hold one entry for each pixel, 4 x 4 = 16, and Apply has to follow
        // SetPixels32 for the new pixels to be drawn.
        var pixels = new Color32[16];
        Array.Fill(pixels, (Color32)color);
        texture.SetPixels32(pixels);
        texture.Apply();
        var sprite = Sprite.Create(texture, new Rect(0f, 0f, 4f, 4f), new Vector2(0.5f, 0.5f));
        sprite.name = name;
        return sprite;
    }
}
