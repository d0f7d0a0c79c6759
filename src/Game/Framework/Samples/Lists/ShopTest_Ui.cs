namespace Game.Framework.Samples;

/// <summary>An empty sample screen that nothing opens; it only goes back to the lobby.</summary>
public sealed class ShopTest_Ui : IBaseUi
{
    protected override void Awake() => InitInternalLabel();

    protected override void OnEnable() => SampleScreens.AddBack(BtnDidBack);

    protected override void OnDisable() => SampleScreens.RemoveBack(BtnDidBack);

    public void BtnBack() => BtnDidBack();

    public void BtnDidBack() => BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Lobby_Ui);
}
