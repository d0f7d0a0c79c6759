namespace Game.Framework.App;

/// <summary>The controller of the tournament scene "Skillz", which the shipped screens never request.</summary>
public sealed class Skillz_SceneMain : IBaseSceneMain
{
    public Skillz_Ui? skillzUi;

    protected override void Start() => Init();

    public override void Init()
    {
        if (isInit) return;
        isInit = true;
        BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Skillz_Ui);
        skillzUi = BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Skillz_Ui) as Skillz_Ui;
        if (skillzUi != null) skillzUi.Init();
    }
}
