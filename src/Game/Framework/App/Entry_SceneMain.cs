using System.Collections;
using Engine;

namespace Game.Framework.App;

/// <summary>The entry scene's controller: waits for the app object's start-up, then hands over to the title.</summary>
public sealed class Entry_SceneMain : IBaseSceneMain
{
    private const float PollSeconds = 0.01f;

    /// <summary>The on-screen joystick of the entry scene (set in the scene).</summary>
    public VirtualJoystick? _joystick;

    protected override void Start() => StartCoroutine(WaitForApp());

    private IEnumerator WaitForApp()
    {
        while (true)
        {
            var app = BF_App.Instance;
            if (app != null && app.bInit) break;
            // Unscaled, as every wait that guards the start-up: a time scale of 0 must not hold it.
            yield return new WaitForSecondsRealtime(PollSeconds);
        }
        if (_joystick != null) _joystick.enabled = false;
        Init();
    }

    public override void Init()
    {
        if (isInit) return;
        isInit = true;
        BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Entry_Ui);
        BF_SceneManager.Instance.ChangeScene(BF_Enum.eGameScene.Title, false);
    }
}
