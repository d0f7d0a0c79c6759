using Engine;

namespace Game.Framework.Ui;

/// <summary>
/// The UI root: shows one pooled screen per <see cref="BF_Enum.eGameUi"/> value at a time, holds the background,
/// the top bar, the on-screen joystick and the current screen's back handler.
/// </summary>
public sealed class BF_UiManager : BF_Singleton_SceneBehaviour<BF_UiManager>
{
    private const int ScreenSiblingIndex = 2;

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
            var bg = FindDescendant(transform, "Ui_Bg");
            uiBg = bg == null ? null : bg.GetComponent<Image>();
        }
        if (topInfo == null)
        {
            var top = FindDescendant(transform, "TopInfo");
            topInfo = top == null || !top.gameObject.activeInHierarchy ? null : top.GetComponent<TopInfo>();
        }
    }

    protected override void OnDestroy() => m_didBack = null;

    public void ChangeUI(BF_Enum.eGameUi showUi)
    {
        HideUI(now_eUi);
        ShowUI(showUi);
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

    /// <summary>Enables or disables the joystick component (its object stays as it is).</summary>
    public void SetActiveJoystick(bool active)
    {
        if (_joystick != null) _joystick.enabled = active;
    }

    private static Transform? FindDescendant(Transform root, string name)
    {
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
            if (t.name == name) return t;
        return null;
    }
}
