namespace Game.Framework.Samples;

/// <summary>The sample lobby scene's controller: it shows the lobby screen once the scene has loaded.</summary>
public sealed class Lobby_SceneMain : IBaseSceneMain
{
    protected override void Start() => Init();

    public override void Init()
    {
        if (isInit) return;
        isInit = true;
        BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Lobby_Ui);
    }

    public void Spawn() { }

    public void Despawn() { }

    public void AllDespawn() { }

    protected override void OnDestroy() { }
}
