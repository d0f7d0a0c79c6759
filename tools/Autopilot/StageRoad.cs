using System.Collections.Concurrent;
using Engine.Hosting;
using Engine.SceneManagement;
using Game.Gameplay;

namespace Autopilot;

/// <summary>
/// The road into a given stage at once that only tests and figures take: the way the headless host enters one,
/// by writing the choice into the player record and calling the controller's ToGame. Players go through the
/// title's own buttons. The web host has none of its own: tests and figures that host it take this road from
/// each game's frames (<see cref="Requests"/>).
/// </summary>
public static class StageRoad
{
    /// <summary>Stage 1 to 90, or 0 for the endless mode; ignored unless the title is up. Says whether it went.</summary>
    public static bool Enter(HeadlessHost host, int stage)
    {
        ArgumentNullException.ThrowIfNull(host);
        var went = false;
        host.Run(() =>
        {
            if (SceneManager.GetActiveScene().name != "Title" || BF_App.IsDestroyed || !BF_App.Instance.bInit) return;
            var player = BF_DataManager.Instance.playerData;
            player.selectGameMode = stage == 0 ? QL_Enum.ePlayMode.Infinity : QL_Enum.ePlayMode.Stage;
            if (stage > 0) player.SelectStage = stage - 1;
            SkillzGameController.Instance.ToGame();
            went = true;
        });
        return went;
    }

    /// <summary>
    /// Stages asked for by player id, for games that run on threads of their own (a web host's): each game takes
    /// its player's road after one of its frames, once its title is up, and the ask is done.
    /// </summary>
    public sealed class Requests
    {
        private readonly ConcurrentDictionary<string, int> _asked = new(StringComparer.Ordinal);

        public void Ask(string player, int stage) => _asked[player] = stage;

        /// <summary>Called on the game's own thread after each of its frames.</summary>
        public void AfterFrame(string player, HeadlessHost host)
        {
            if (_asked.TryGetValue(player, out var stage) && Enter(host, stage)) _asked.TryRemove(KeyValuePair.Create(player, stage));
        }
    }
}
