using Engine;

namespace TorvaneGames.Utility;

/// <summary>Collects the engine's log messages while enabled; its toggle key switches <see cref="LogConsoleBehaviour.show"/>.</summary>
public class Console : LogConsoleBehaviour
{
    protected override void OnEnable() => Application.logMessageReceived += HandleLog;

    protected override void OnDisable() => Application.logMessageReceived -= HandleLog;

    protected override void Update()
    {
        if (Input.GetKeyDown(toggleKey)) show = !show;
    }
}
