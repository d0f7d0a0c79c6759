/*
 * Builds in code the UI that popup tests run against. RegisterPopups hands the engine a factory
 * for each template path, and BuildRootAndPool creates the root and writes a pool table whose rows
 * point at those same paths, so a template name has to agree in both. Tests can then read through
 * Shown how many copies the "Ui" pool has spawned. Rect makes the objects underneath, and
 * MessagePopup is the shared body of two popups whose widgets are left to be found by name instead
 * of being assigned to fields.
 */
using System.Text;
using Game.Screens;

namespace Game.Tests.Support;

/// <summary>
/// A UI root under a canvas of the reference size and the "Ui" pool built from pool rows of the test's
/// choosing, with small popup templates that carry the widgets the popups look up by name.
/// </summary>
public static class UiFixture
{
    public static readonly Vector2 RootSize = new(1080f, 1920f);

    /// <summary>Registers the shared popup templates under "Prefabs/Ui/".</summary>
    public static void RegisterPopups(EngineContext e)
    {
        e.Resources.RegisterTemplate("Prefabs/Ui/Popup_Common", () =>
        {
            var root = Rect("Popup_Common", null);
            var p = root.AddComponent<Popup_Common>();
            p.btnBlind = Rect("Blind", root).AddComponent<Button>();
            p.btnCancel = Rect("Button_Cancel", root).AddComponent<Button>();
            p.btnOk = Rect("Button_Ok", root).AddComponent<Button>();
            p.textInfo = Rect("Text_Info", root).AddComponent<Text>();
            return root;
        });
        e.Resources.RegisterTemplate("Prefabs/Ui/Popup_ExitGame", () =>
        {
            var root = Rect("Popup_ExitGame", null);
            var p = root.AddComponent<Popup_ExitGame>();
            p.btnCancel = Rect("Button_Cancel", root).AddComponent<Button>();
            p.btnOk = Rect("Button_Ok", root).AddComponent<Button>();
            return root;
        });
        e.Resources.RegisterTemplate("Prefabs/Ui/Popup", () => MessagePopup<BasePopup>("Popup"));
        e.Resources.RegisterTemplate("Prefabs/Ui/Popup_ScrollInfo", () => MessagePopup<Popup_ScrollInfo>("Popup_ScrollInfo"));
        e.Resources.RegisterTemplate("Prefabs/Ui/Popup_Loading", () =>
        {
            var root = Rect("Popup_Loading", null);
            root.AddComponent<Popup_Loading>().imageLoading = Rect("Image_Loading", root).AddComponent<Image>();
            return root;
        });
        e.Resources.RegisterTemplate("Prefabs/Ui/Popup_BandNotice", () =>
        {
            var root = Rect("Popup_BandNotice", null);
            var p = root.AddComponent<Popup_BandNotice>();
            p.textInfo = Rect("Text_Info", root).AddComponent<Text>();
            var ani = root.AddComponent<TweenAnimation>();
            ani.animationType = TweenAnimationType.LocalMove;
            ani.endValueV3 = new Vector3(0f, 100f, 0f);
            ani.duration = 1f;
            // Bound by method name; nameof makes a rename of the handler fail at compile time here
            // instead of when the move ends.
            ani.onComplete.AddListener(p, nameof(Popup_BandNotice.OnCompleteAni));
            p.ani = ani;
            return root;
        });
        e.Resources.RegisterTemplate("Prefabs/Ui/Popup_Tutorial", () =>
        {
            var root = Rect("Popup_Tutorial", null);
            var p = root.AddComponent<Popup_Tutorial>();
            p.textTitle = Rect("Text_Title", root).AddComponent<Text>();
            p.textTip = Rect("Text_Tip", root).AddComponent<Text>();
            p.textPage = Rect("Text_Page", root).AddComponent<Text>();
            p.btnNext = Rect("Button_Next", root).AddComponent<Button>();
            // Parented to the button, not the root, so the label moves and hides with it.
            p.textNext = Rect("Text", p.btnNext.gameObject).AddComponent<Text>();
            p.tutorialObjs = [Rect("Page0", root), Rect("Page1", root), Rect("Page2", root)];
            return root;
        });
        e.Resources.RegisterTemplate("Prefabs/Ui/Popup_Review", () =>
        {
            var root = Rect("Popup_Review", null);
            var p = root.AddComponent<Popup_Review>();
            p.btnOk = Rect("Button_Ok", root).AddComponent<Button>();
            p.btnCancel = Rect("Button_Cancel", root).AddComponent<Button>();
            // Names count from 1 and the arrays from 0: i = 0 puts Button_Star1 in btnStar[0], i =
            // 4 puts Button_Star5 in btnStar[4]. The component supplies both arrays, so each needs
            // at least five slots already.
            for (var i = 0; i < 5; i++)
            {
                var star = Rect("Button_Star" + (i + 1), root);
                p.btnStar[i] = star.AddComponent<Button>();
                p.imageStar[i] = Rect("Image_Star" + (i + 1), star).AddComponent<Image>();
            }
            return root;
        });
        e.Resources.RegisterTemplate("Prefabs/Ui/BlockTouchTransparency", () => Rect("BlockTouchTransparency", null, Vector2.one));
        e.Resources.RegisterTemplate("Prefabs/Ui/Loading", () => Rect("Loading", null));
    }

    /// <summary>The UI root "UIRoot" with its background and top bar, and the "Ui" pool with one row per template.</summary>
    public static BF_UiManager BuildRootAndPool(TestHost host, params string[] templates)
    {
        // Keep this name equal to the last column of the pool rows written below.
        var root = Rect("UIRoot", null);
        ((RectTransform)root.transform).sizeDelta = RootSize;
        Rect("Ui_Bg", root).AddComponent<Image>();
        Rect("TopInfo", root).AddComponent<TopInfo>();
        var manager = root.AddComponent<BF_UiManager>();
        // Two "h" lines precede the data, then each template gets a tab-separated row numbered
        // from 1001. For "Popup" alone the row is 1001, Ui, Prefabs/Ui/, Popup, four zeros,
        // UIRoot.
        var rows = new StringBuilder("h\nh\n");
        for (var i = 0; i < templates.Length; i++) rows.Append(1001 + i).Append("\tUi\tPrefabs/Ui/\t").Append(templates[i]).Append("\t0\t0\t0\t0\tUIRoot\n");
        // The order matters: the table must be on disk before InitTblPool reads it, and loaded
        // before the pool manager's Init.
        host.WriteResource("TableData/tbl_pool.txt", rows.ToString());
        BF_Table.Instance.InitTblPool("TableData/tbl_pool.txt");
        BF_PoolManager.Instance.Init();
        return manager;
    }

    /// <summary>
    /// Passed whole to BuildRootAndPool, these get rows 1001 (Popup_Common) to 1010 (Loading). Each
    /// has a factory in RegisterPopups, and a new entry needs one too.
    /// </summary>
    public static readonly string[] AllPopups =
    [
        "Popup_Common", "Popup_ExitGame", "Popup", "Popup_ScrollInfo", "Popup_Loading", "Popup_BandNotice", "Popup_Tutorial",
        "Popup_Review", "BlockTouchTransparency", "Loading",
    ];

    /// <summary>How many copies of the template the "Ui" pool has out.</summary>
    public static int Shown(string template) => SpawnPools.Get("Ui")!.GetTemplatePool(template)!.spawned.Count;

    /// <summary>
    /// Without a size the anchors span the parent's corners, so the rect follows the parent's size.
    /// With one, both anchors sit at the parent's centre and sizeDelta is the actual size: (200,
    /// 80) stays 200 by 80 whatever the parent measures.
    /// </summary>
    public static GameObject Rect(string name, GameObject? parent, Vector2? size = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        // Passing false keeps the local values, so the parent's own position and scale are not
        // compensated for.
        if (parent != null) rt.SetParent(parent.transform, false);
        if (size is { } s)
        {
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = s;
        }
        else
        {
            rt.anchorMin = Vector2.zero;
            rt.anchorMax = Vector2.one;
        }
        return go;
    }

    private static GameObject MessagePopup<T>(string name)
        where T : IBaseUi
    {
        var root = Rect(name, null);
        var popup = root.AddComponent<T>();
        // At 10 by 10 around the centre, this and Button_Bg reach only 5 units each way, clear of
        // the two buttons, which span -220 to -140 vertically.
        Rect("Blind", root, new Vector2(10f, 10f)).AddComponent<Image>();
        var bg = Rect("Button_Bg", root, new Vector2(10f, 10f));
        bg.AddComponent<Image>();
        bg.AddComponent<Button>();
        var cancel = Rect("Button_Cancel", root, new Vector2(200f, 80f));
        cancel.transform.localPosition = new Vector3(-50f, -180f, 0f);
        // Bound by a plain string, so the compiler does not check that T has BtnCancel or BtnOk; a
        // rename there must be repeated here.
        cancel.AddComponent<Button>().onClick.AddPersistentListener(popup, "BtnCancel");
        var ok = Rect("Button_Ok", root, new Vector2(200f, 80f));
        ok.transform.localPosition = new Vector3(50f, -180f, 0f);
        ok.AddComponent<Button>().onClick.AddPersistentListener(popup, "BtnOk");
        Rect("Text_Title", root).AddComponent<Text>();
        Rect("Text_Info", root).AddComponent<Text>();
        return root;
    }
}
