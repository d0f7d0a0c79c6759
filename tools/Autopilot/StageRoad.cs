using Engine.Hosting;
using Engine.SceneManagement;
using Game.Gameplay;

namespace Autopilot;

/// <summary>
/// The road into a given stage at once that only tests and figures take: the way the headless host enters one,
/// by writing the choice into the player record and calling the controller's ToGame. Players go through the
/// title's own buttons. A web host started by tests takes it for the page's stage requests
/// (<c>WebHostOptions.StageRoad</c>); the shipped web host has none.
/// </summary>
public static class StageRoad
{
    /// <summary>Stage 1 to 90, or 0 for the endless mode; ignored unless the title is up.</summary>
    public static void Enter(HeadlessHost host, int stage)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Run(() =>
        {
            if (SceneManager.GetActiveScene().name != "Title" || BF_App.IsDestroyed || !BF_App.Instance.bInit) return;
            var player = BF_DataManager.Instance.playerData;
            player.selectGameMode = stage == 0 ? QL_Enum.ePlayMode.Infinity : QL_Enum.ePlayMode.Stage;
            if (stage > 0) player.SelectStage = stage - 1;
            SkillzGameController.Instance.ToGame();
        });
    }
}
