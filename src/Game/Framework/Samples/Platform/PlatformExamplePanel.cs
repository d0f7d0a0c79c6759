namespace Game.Framework.Samples;

/// <summary>What every panel of the sample screen shares: its close action on the back-key stack and its status line.</summary>
public abstract class PlatformExamplePanel : IBaseUi
{
    protected override void Awake()
    {
        InitInternalButton();
        InitInternalLabel();
    }

    /// <summary>Puts the close action on the back-key stack and shows the panel.</summary>
    public virtual void Open()
    {
        BF_PopupManager.Instance.AddDialogPopup(BtnBack);
        gameObject.SetActive(true);
        SetInfo("Init");
    }

    public virtual void BtnBack()
    {
        BF_PopupManager.Instance.RemoveDialogPopup(BtnBack);
        gameObject.SetActive(false);
    }

    public void SetInfo(string info) => PlatformSampleWidgets.SetLabel(Labels, "Text_Status", info);
}
