/*
 * Plays stage 1 with the pilot in a game that saves to a temporary folder, checks the run, the
 * stage data, the leaderboard posts and what is left in the pools, then starts a second game on
 * the same folder to see the progress read back. The first game must be disposed before the second
 * starts, and the folder is deleted after both; the best score is carried across in total.
 */
using Autopilot;
using Content.Templates;
using Engine;
using Game.Framework.Data;
using Game.Gameplay;
using TorvaneGames;
using TorvaneGames.Game;

namespace Content.Tests.Runs;

/// <summary>A whole first play: from the entry scene to the title, stage 1 as the title starts it, and back.</summary>
public sealed class EndToEndTests
{
    [Fact]
    public void The_pilot_clears_stage_1_started_as_the_title_does_and_the_match_ends_back_on_the_title_with_the_record_kept()
    {
        var save = Directory.CreateTempSubdirectory("robobounce-save-").FullName;
        try
        {
            int total;
            using (var game = new RealGame(new RunOptions(), persistent: save))
            {
                var run = game.Driver.StartStage(1);
                Assert.True(game.Until(() => game.Scenes.Contains("InGame"), 1f));
                game.Driver.Run(120f);

                Assert.Equal(RunOutcome.Cleared, run.Outcome);
                // Pins the first three statuses and leaves open what follows Success.
                Assert.Equal(new[] { eInGameStatus.Ready, eInGameStatus.Play, eInGameStatus.Success }, run.Statuses.Take(3));
                Assert.True(run.ResultShown);
                Assert.Equal((0, 0), (run.Falls, run.LivesLost));
                Assert.True(run.TimeLeft > 0f && run.PlaySeconds < run.TimeLimit, run.ToString());
                Assert.Equal(["Title", "InGame", "Title"], game.Scenes.Skip(1));
                Assert.Equal(BF_Enum.eGameScene.Title, game.Get(() => BF_SceneManager.Instance.LoadBeforeScene()));
                // The default passed is true, so false proves that the key was stored and is not
                // just absent.
                Assert.False(game.Get(() => BF_PlayerPrefs.GetBool(QL_Constant.KEY_TUTORIAL, true)));

                // The list counts from 0: stage 1 is entry 0, and clearing it opens entry 1 while
                // the rest stay locked.
                var stages = game.Get(() => game.Data.playerData.stageData);
                Assert.Equal(BF_Enum.eStageStatus.Clear, stages[0].status);
                Assert.Equal(3, stages[0].starCount);
                Assert.True(stages[0].bestScore > 0);
                Assert.Equal(run.StoredBestScore, stages[0].bestScore);
                Assert.Equal(BF_Enum.eStageStatus.Open, stages[1].status);
                Assert.All(stages.Skip(2), s => Assert.Equal(BF_Enum.eStageStatus.Lock, s.status));
                total = stages[0].bestScore;

                var services = (Engine.Vendors.StandInGameServices)game.Host.Engine.Vendors.GameServices;
                var posts = services.SubmittedScores.Select(p => (p.Score, p.LeaderboardId)).ToArray();
                // Compares the whole sequence, so a repeated, missing or reordered post fails.
                Assert.Equal(
                    [(1L, (string?)InGameUiTemplate.LeaderBoards[0]), (3L, InGameUiTemplate.LeaderBoards[1]), (total, InGameUiTemplate.LeaderBoards[2])],
                    posts);

                // Nothing of the run outlives it but what is the app's: the blocks and the pivot are back in their pools.
                Assert.Equal(0, game.ActiveBlocks);
                Assert.Equal(0, SpawnPools.Get("Object")!.Count);
                // During play the rig hangs under the pivot; a null parent shows it was detached
                // before the pivot went back to its pool.
                Assert.True(game.Get(() => BF_Camera.Instance.transform.parent == null && Camera.main != null && Camera.main.isActiveAndEnabled));
            }

            // The record was saved: the next start reads it back.
            using var again = new RealGame(persistent: save);
            var kept = again.Get(() => again.Data.playerData.stageData);
            Assert.Equal((BF_Enum.eStageStatus.Clear, 3, total), (kept[0].status, kept[0].starCount, kept[0].bestScore));
            Assert.Equal(BF_Enum.eStageStatus.Open, kept[1].status);
        }
        finally
        {
            // The second game is scoped to the try block, so it is disposed before its folder is
            // removed, also when an assertion fails.
            Directory.Delete(save, recursive: true);
        }
    }
}
