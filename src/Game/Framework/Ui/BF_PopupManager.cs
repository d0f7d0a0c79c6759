using Engine;

namespace Game.Framework.Ui;

/// <summary>
/// Opens the shared popups over the current screen and owns the back key: each frame the newest registered close
/// action runs, else the current screen's back handler, else the quit popup opens.
/// </summary>
public sealed class BF_PopupManager : BF_Singleton<BF_PopupManager>
{
    private const string PopupCommon = "Popup_Common";
    private const string PopupOldVersion = "Popup";
    private const string PopupBandNotice = "Popup_BandNotice";
    private const string PopupLoading = "Popup_Loading";
    private const string PopupTutorial = "Popup_Tutorial";
    private const string PopupExitGame = "Popup_ExitGame";
    private const string PopupScrollInfo = "Popup_ScrollInfo";
    private const string PopupReview = "Popup_Review";
    private const string TableFolder = "TableData/";

    /// <summary>The back key is handled.</summary>
    public bool IsActiveBackKey = true;

    /// <summary>The back-key stack: one close action per open popup that answers the back key, newest last.</summary>
    public readonly List<Action> m_didDialogPopup = new();

    /// <summary>The popups opened here that answer the back key, newest last.</summary>
    public readonly List<Transform> m_popupList = new();

    /// <summary>The per-frame look at the back key (the app object calls it).</summary>
    public void CheckInputBack()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && IsActiveBackKey) DidInputBack();
    }

    public void DidInputBack()
    {
        DropDeadEntries();
        if (m_didDialogPopup.Count > 0)
        {
            Run(m_didDialogPopup[^1]);
            return;
        }
        var back = BF_UiManager.IsDestroyed ? null : BF_UiManager.Instance.m_didBack;
        if (back != null)
        {
            Run(back);
            return;
        }
        OpenExitGame();
    }

    public void SetActiveBackKey(bool active) => IsActiveBackKey = active;

    public bool GetActiveBackKey() => IsActiveBackKey;

    /// <summary>Puts a close action on the back-key stack; an empty one is not put there (it would make the key do nothing).</summary>
    public void AddDialogPopup(Action? did)
    {
        if (did == null) return;
        m_didDialogPopup.Add(did);
    }

    /// <summary>
    /// Takes the oldest equal action (same target, same method) off the stack and returns the popup it belongs to,
    /// when this manager remembers it, to the "Ui" pool; an action that is not on the stack changes nothing.
    /// </summary>
    public void RemoveDialogPopup(Action? did)
    {
        if (did == null) return;
        var i = m_didDialogPopup.IndexOf(did);
        if (i < 0) return;
        m_didDialogPopup.RemoveAt(i);
        Close(OwnerOf(did));
    }

    /// <summary>Returns the newest remembered popup to the "Ui" pool.</summary>
    public void Close()
    {
        if (m_popupList.Count == 0) return;
        var newest = m_popupList[^1];
        m_popupList.RemoveAt(m_popupList.Count - 1);
        BF_PoolManager.Instance.DeSpawn(BF_PoolManager.ePoolMgrCategory.Ui, newest, 0f);
    }

    public int GetDialogPopupCount() => m_didDialogPopup.Count;

    /// <summary>Runs every close action on the stack once, oldest first; actions added meanwhile are not run.</summary>
    public void AllClearPopup()
    {
        foreach (var did in m_didDialogPopup.ToArray()) Run(did);
    }

    public void OpenCommon(ePopupType type, string info, Action? didOk, bool isActiveBackKey) => Open(type, info, didOk, isActiveBackKey);

    /// <summary>The message box "Popup_Common", stretched over the root in front of everything.</summary>
    public void Open(ePopupType type, string info, Action? didOk, bool isActiveBackKey)
    {
        var popup = BF_PoolManager.Instance.SpawnUi<Popup_Common>(PopupCommon);
        if (popup == null) return;
        popup.Open(type, info, didOk, isActiveBackKey);
        if (isActiveBackKey) m_popupList.Add(popup.transform);
        Place(popup.transform, true);
    }

    /// <summary>The framework's generic message popup "Popup" with a title.</summary>
    public void Open_OldVersion(ePopupType type, string info, string title, Action? didOk, bool isActiveBackKey)
    {
        var popup = BF_PoolManager.Instance.SpawnUi<BasePopup>(PopupOldVersion);
        if (popup == null) return;
        popup.Open(type, info, title, didOk, isActiveBackKey);
        if (isActiveBackKey) m_popupList.Add(popup.transform);
        Place(popup.transform, true);
    }

    /// <summary>The notice strip; it returns itself to the pool when its animation ends.</summary>
    public void OpenBandNotice(string info)
    {
        var popup = BF_PoolManager.Instance.SpawnUi<Popup_BandNotice>(PopupBandNotice);
        if (popup == null) return;
        popup.Open(info);
        Place(popup.transform, true);
    }

    /// <summary>The loading cover; the caller keeps it and returns it to the "Ui" pool.</summary>
    public Transform? OpenLoading(bool isViewLoadingImage)
    {
        var popup = BF_PoolManager.Instance.SpawnUi<Popup_Loading>(PopupLoading);
        if (popup == null) return null;
        popup.Open(isViewLoadingImage);
        Place(popup.transform, true);
        return popup.transform;
    }

    public void OpenTutorial(bool isFromInGame)
    {
        var popup = BF_PoolManager.Instance.SpawnUi<Popup_Tutorial>(PopupTutorial);
        if (popup == null) return;
        popup.Open(isFromInGame);
        m_popupList.Add(popup.transform);
        Place(popup.transform, true);
    }

    public void OpenExitGame()
    {
        var popup = BF_PoolManager.Instance.SpawnUi<Popup_ExitGame>(PopupExitGame);
        if (popup == null) return;
        popup.Open();
        m_popupList.Add(popup.transform);
        Place(popup.transform, true);
    }

    /// <summary>The scrolling-text popup with the text of a table resource chosen by the source.</summary>
    public void OpenScrollInfo(ePopupType type, ePopupScrollInfoType scrollInfoType, string title, Action? didOk, bool isActiveBackKey)
    {
        var popup = BF_PoolManager.Instance.SpawnUi<Popup_ScrollInfo>(PopupScrollInfo);
        if (popup == null) return;
        var source = scrollInfoType switch
        {
            ePopupScrollInfoType.Item => "tbl_item",
            ePopupScrollInfoType.Agree => "tbl_scene",
            _ => "",
        };
        popup.Open(type, BF_Util.ReadTextFile(TableFolder + source), title, didOk, isActiveBackKey);
        if (isActiveBackKey) m_popupList.Add(popup.transform);
        Place(popup.transform, false);
    }

    /// <summary>The rating popup, left where the pool put it.</summary>
    public void OpenReview()
    {
        var popup = BF_PoolManager.Instance.SpawnUi<Popup_Review>(PopupReview);
        if (popup == null) return;
        popup.Open();
    }

    /// <summary>In front of everything under the UI root; full placing stretches a full-stretch template over the root.</summary>
    private static void Place(Transform inst, bool full)
    {
        if (BF_UiManager.IsDestroyed)
        {
            Debug.LogWarning("No UI root to place \"" + inst.name + "\" under.");
            return;
        }
        inst.SetParent(BF_UiManager.Instance.transform, true);
        inst.localPosition = Vector3.zero;
        inst.localScale = Vector3.one;
        if (full && inst is RectTransform rect)
        {
            rect.offsetMin = Vector2.zero;
            rect.offsetMax = Vector2.zero;
        }
        inst.SetAsLastSibling();
    }

    /// <summary>The remembered popup a close action belongs to: the popup object its target sits on.</summary>
    private Transform? OwnerOf(Action did)
    {
        if (did.Target is not Component c || !c) return null;
        foreach (var t in m_popupList)
            if (t && (ReferenceEquals(t, c.transform) || c.transform.IsChildOf(t))) return t;
        return null;
    }

    private void Close(Transform? owner)
    {
        if (owner == null) return;
        m_popupList.Remove(owner);
        BF_PoolManager.Instance.DeSpawn(BF_PoolManager.ePoolMgrCategory.Ui, owner, 0f);
    }

    // A popup destroyed with a scene would throw from its close action; its entries go.
    private void DropDeadEntries()
    {
        m_didDialogPopup.RemoveAll(static d => d.Target is Object o && !o);
        m_popupList.RemoveAll(static t => !t);
    }

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
