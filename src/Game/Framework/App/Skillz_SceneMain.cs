using Engine;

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

/// <summary>The tournament scene's screen: two buttons, to the title and to a run.</summary>
public sealed class Skillz_Ui : IBaseUi
{
    public GameObject? contentsObj;
    public Button? btnTitle;
    public Button? btnInGame;

    protected override void Awake()
    {
        if (btnTitle != null) btnTitle.onClick.AddListener(OnBtnTitle);
        if (btnInGame != null) btnInGame.onClick.AddListener(OnBtnInGame);
    }

    public void Init()
    {
        if (contentsObj != null) contentsObj.SetActive(true);
    }

    public void OnBtnTitle() => BF_SceneManager.Instance.ChangeScene(BF_Enum.eGameScene.Title, false);

    public void OnBtnInGame() => BF_SceneManager.Instance.ChangeScene(BF_Enum.eGameScene.InGame, false);
}
