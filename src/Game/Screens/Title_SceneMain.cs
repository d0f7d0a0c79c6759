using System.Collections;
using Engine;

namespace Game.Screens;

/// <summary>The title scene's controller: waits for the UI and pool managers, then shows the title screen.</summary>
public sealed class Title_SceneMain : IBaseSceneMain
{
    private const float PollSeconds = 0.01f;

    /// <summary>The camera rig's template, the one the app object uses at start-up.</summary>
    public const string CameraTemplate = "Prefabs/Scene/BF_Camera";

    protected override void Start() => Init();

    public override void Init()
    {
        if (isInit) return;
        isInit = true;
        StartCoroutine(nameof(Init2));
    }

    public IEnumerator Init2()
    {
        // Not the creating getters: a manager made here would be an empty one without the entry scene's set-up.
        while (BF_UiManager.IsDestroyed) yield return new WaitForSecondsRealtime(PollSeconds);
        while (BF_PoolManager.Existing is not { bLoaded: true }) yield return new WaitForSecondsRealtime(PollSeconds);
        if (GameObject.Find("BF_Camera") == null)
        {
            var template = Resources.Load<GameObject>(CameraTemplate);
            if (template != null) Object.Instantiate(template).name = "BF_Camera";
        }
        BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Title_Ui);
        Spawn();
    }

    public void Spawn() { }

    public void Despawn(GameObject? obj) { }

    public void AllDespawn() { }
}
