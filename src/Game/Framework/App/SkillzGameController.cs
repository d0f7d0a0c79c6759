namespace Game.Framework.App;

/// <summary>The one gate through which every run starts (to "InGame") and ends (back to "Title").</summary>
public sealed class SkillzGameController : BF_Singleton_SceneBehaviour<SkillzGameController>
{
    public void ToGame() => StartMatch();

    public void StartMatch()
    {
        AnalyticsHelper.Log(AppEventType.Play_Start);
        BF_SceneManager.Instance.ChangeScene(BF_Enum.eGameScene.InGame, false);
    }

    /// <summary>Back to the title; the score and the play time are not used.</summary>
    public void EndMatch(int score, int playTime) => ToTitle();

    /// <summary>Loads the title unless it is already the scene requested last.</summary>
    public void ToTitle()
    {
        if (BF_SceneManager.Instance.LoadBeforeScene() != BF_Enum.eGameScene.Title)
            BF_SceneManager.Instance.ChangeScene(BF_Enum.eGameScene.Title, false);
    }

    public void OnSkillzWillExit() => ToTitle();

    public void LaunchSkillz(string bgmName)
    {
    }
}
