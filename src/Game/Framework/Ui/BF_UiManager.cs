using Engine;

namespace Game.Framework.Ui;

/// <summary>
/// The UI root: shows one pooled screen per <see cref="BF_Enum.eGameUi"/> value at a time, holds the background,
/// the top bar, the on-screen joystick and the current screen's back handler.
/// </summary>
public sealed class BF_UiManager : BF_Singleton_SceneBehaviour<BF_UiManager>
{
    private const int ScreenSiblingIndex = 2;
    private const string BlockerTemplate = "BlockTouchTransparency";
    private const string LoadingTemplate = "Loading";

    public VirtualJoystick? _joystick;
    public int selectShopListType;
    public Transform? LodingTrans;
    public Image? uiBg;
    public TopInfo? topInfo;

    /// <summary>The back handlers of the screens now enabled, run by the back key when no popup answers it.</summary>
    public Action? m_didBack;

    public BF_Enum.eGameUi now_eUi = BF_Enum.eGameUi.Entry_Ui;
    public List<IBaseUi> m_ActiveUI = new();
    public RectTransform? uiRectTransform;
    public BF_Enum.eGameUi showUi = BF_Enum.eGameUi.Entry_Ui;
    public Transform? BlockTouchTransparency;

    protected override void Start()
    {
        uiRectTransform = transform as RectTransform;
        if (uiBg == null)
        {
            var bg = BF_Util.FindObject(gameObject, "Ui_Bg", true);
            uiBg = bg == null ? null : bg.GetComponent<Image>();
        }
        if (topInfo == null)
        {
            var top = BF_Util.FindObject(gameObject, "TopInfo", false);
            topInfo = top == null ? null : top.GetComponent<TopInfo>();
        }
    }

    protected override void OnDestroy() => m_didBack = null;

    public void ChangeUI(BF_Enum.eGameUi showUi)
    {
        // Hiding first and then finding no template would leave a blank screen: keep the current one instead.
        if (showUi != now_eUi && ActiveUI(showUi) == null && !BF_PoolManager.Instance.HasUi(showUi.ToString()))
        {
            Debug.LogError($"No screen template \"{showUi}\" in the Ui pool: the screen \"{now_eUi}\" stays.");
            return;
        }
        HideUI(now_eUi);
        ShowUI(showUi);
    }

    /// <summary>Blocks touches at once and switches the screen after the button animation (scaled time).</summary>
    public void ChangeUIFromBtnAni(BF_Enum.eGameUi showUi)
    {
        SetBlockTouchTransparency(true);
        this.showUi = showUi;
        Invoke(nameof(InvokeChangeUi), BF_Define.UI_BUTTON_ANI_TIME);
    }

    public void InvokeChangeUi()
    {
        SetBlockTouchTransparency(false);
        ChangeUI(showUi);
    }

    /// <summary>Returns the shown screen of that value to the pool.</summary>
    public void HideUI(BF_Enum.eGameUi eUI)
    {
        var shown = ActiveUI(eUI);
        if (shown == null) return;
        BF_PoolManager.Instance.DeSpawnUi(shown.transform, 0f);
        m_ActiveUI.Remove(shown);
    }

    /// <summary>Spawns the screen template of the value's name under the root, behind popups; a shown screen is not shown twice.</summary>
    public void ShowUI(BF_Enum.eGameUi eUI)
    {
        var name = eUI.ToString();
        if (name.Length == 0 || ActiveUI(eUI) != null) return;
        SetUiBg(false, "NoBg");
        var inst = BF_PoolManager.Instance.SpawnUi(name);
        if (inst == null) return;
        inst.name = name;
        inst.SetParent(transform, true);
        inst.localPosition = Vector3.zero;
        inst.localScale = Vector3.one;
        if (inst is RectTransform rect) rect.sizeDelta = Vector2.zero;
        inst.SetSiblingIndex(ScreenSiblingIndex);
        var screen = inst.GetComponent<IBaseUi>();
        if (screen == null)
        {
            Debug.LogError($"The screen template \"{name}\" has no screen component.");
            BF_PoolManager.Instance.DeSpawnUi(inst, 0f);
            return;
        }
        screen.m_eUi = eUI;
        m_ActiveUI.Add(screen);
        now_eUi = eUI;
        if (!BF_Camera.IsDestroyed) BF_Camera.Instance.CameraControllerMotos(eUI == BF_Enum.eGameUi.InGame_Ui ? 0 : 1, false, 1.5f);
        if (topInfo != null) topInfo.SetActive(false);
    }

    public IBaseUi? ActiveUI(BF_Enum.eGameUi eUI)
    {
        foreach (var screen in m_ActiveUI)
            if (screen != null && screen.m_eUi == eUI) return screen;
        return null;
    }

    /// <summary>Shows or hides the background; loads the sprite at <paramref name="bgPath"/> unless it is "NoBg".</summary>
    public void SetUiBg(bool activeBg, string bgPath)
    {
        if (uiBg == null) return;
        uiBg.gameObject.SetActive(activeBg);
        if (bgPath != "NoBg") uiBg.sprite = Resources.Load<Sprite>(bgPath);
    }

    /// <summary>
    /// Puts the transparent touch blocker in front of everything, or takes it away. It is shown at most once: a
    /// second show keeps the first, so one hide always clears it.
    /// </summary>
    public void SetBlockTouchTransparency(bool isActive)
    {
        if (!isActive)
        {
            BF_PoolManager.Instance.DeSpawn(BF_PoolManager.ePoolMgrCategory.Ui, BlockTouchTransparency, 0f);
            BlockTouchTransparency = null;
            return;
        }
        if (IsShown(BlockTouchTransparency)) return;
        var inst = BF_PoolManager.Instance.Spawn(BF_PoolManager.ePoolMgrCategory.Ui, BlockerTemplate, true);
        if (inst == null) return;
        BlockTouchTransparency = inst;
        inst.SetParent(transform, true);
        inst.localPosition = Vector3.zero;
        // The template is a 1 x 1 rectangle: scaled by the root's size it covers the root. A depth scale of 0
        // would flatten it so that no touch could hit it.
        var size = RootSize();
        inst.localScale = new Vector3(size.x, size.y, 1f);
        inst.SetAsLastSibling();
    }

    /// <summary>Shows the loading overlay in front of everything, or takes it away; shown at most once, like the blocker.</summary>
    public void SetLoading(bool isActive)
    {
        if (!isActive)
        {
            BF_PoolManager.Instance.DeSpawnUi(LodingTrans, 0f);
            LodingTrans = null;
            return;
        }
        if (IsShown(LodingTrans)) return;
        var inst = BF_PoolManager.Instance.SpawnUi(LoadingTemplate);
        if (inst == null) return;
        LodingTrans = inst;
        inst.SetParent(transform, true);
        inst.localPosition = Vector3.zero;
        inst.localScale = Vector3.one;
        inst.SetAsLastSibling();
    }

    /// <summary>Gives the image's rectangle the size of the UI root.</summary>
    public void ExtendScreenFullSize(Image? image)
    {
        if (image == null) return;
        ExtendScreenFullSize(image.gameObject);
    }

    /// <summary>Gives the object's rectangle the root's size delta (the root's size for a rectangle with its anchors together).</summary>
    public void ExtendScreenFullSize(GameObject? go)
    {
        if (go == null || go.transform is not RectTransform rect) return;
        rect.sizeDelta = RootSize();
    }

    /// <summary>Enables or disables the joystick component (its object stays as it is).</summary>
    public void SetActiveJoystick(bool active)
    {
        if (_joystick == null) return;
        _joystick.enabled = active;
    }

    private Vector2 RootSize()
    {
        if (uiRectTransform == null) uiRectTransform = transform as RectTransform;
        return uiRectTransform != null ? uiRectTransform.sizeDelta : Vector2.zero;
    }

    // A kept instance that went back to the pool some other way no longer counts as shown.
    private static bool IsShown(Transform? inst)
    {
        if (inst == null || !inst.gameObject.activeSelf) return false;
        var pool = SpawnPools.Get(nameof(BF_PoolManager.ePoolMgrCategory.Ui));
        return pool != null && pool.IsSpawned(inst);
    }
}
