using Engine.Hosting;
using Engine.SceneManagement;
using Game.Gameplay;

namespace Web;

/// <summary>
/// Roads into the game that only tests and figures take (the host's TestRoads setting): a given stage at once, the
/// way the headless host enters one, by writing the choice into the player record and calling the controller's
/// ToGame. Players go through the title's own buttons.
/// </summary>
internal static class TestRoads
{
    /// <summary>Stage 1 to 90, or 0 for the endless mode; ignored unless the title is up.</summary>
    public static void EnterStage(HeadlessHost host, int stage)
    {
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
