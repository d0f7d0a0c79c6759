/*
 * Wires the tournament screen's buttons to scene changes in Awake and shows its contents when the
 * scene controller calls Init; an object or button left null is skipped, so the screen still opens
 * without it.
 */
using Engine;

namespace Game.Framework.App;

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
