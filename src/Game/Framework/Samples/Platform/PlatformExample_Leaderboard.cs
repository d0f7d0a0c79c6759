/*
 * Keeps one score, shows it and submits it to a leaderboard chosen by index. BtnSubmitScore
 * resolves the index to an id, writes that id to the status line and hands BF_Platform two
 * callbacks that overwrite the line with the outcome. Open redraws the score without resetting it,
 * so it carries over between openings.
 */
using System.Globalization;

namespace Game.Framework.Samples;

/// <summary>The leaderboard panel: a score the player raises and submits to a board of the list.</summary>
public sealed class PlatformExample_Leaderboard : PlatformExamplePanel
{
    public int score = 100;

    public override void Open()
    {
        base.Open();
        RefleshScore();
    }

    public void RefleshScore() => PlatformSampleWidgets.SetLabel(Labels, "Text_Score_Info", string.Format(CultureInfo.InvariantCulture, "점수: {0}", score));

    public void BtnAddScore(int add)
    {
        score += add;
        RefleshScore();
    }

    public void BtnShowLeaderBoard() => BF_Platform.Instance.ShowLeaderboard();

    public void BtnShowLeaderBoard(int index)
    {
        if (PlatformSampleWidgets.IdAt(BF_Define.aLeaderBoardID, index, nameof(PlatformExample_Leaderboard)) is { } id)
            BF_Platform.Instance.ShowLeaderboardByID(id);
    }

    public void BtnSubmitScore(int index)
    {
        if (PlatformSampleWidgets.IdAt(BF_Define.aLeaderBoardID, index, nameof(PlatformExample_Leaderboard)) is not { } id) return;
        SetInfo("submit id: " + id);
        BF_Platform.Instance.SubmitScore(id, score, DidSubmitScoreComplete, DidSubmitScoreFail);
    }

    /// <summary>
    /// Reads the field when the answer arrives, so points added after the submit show here although
    /// they were not submitted.
    /// </summary>
    public void DidSubmitScoreComplete() => SetInfo("submit complete score: " + score.ToString(CultureInfo.InvariantCulture));

    public void DidSubmitScoreFail(string info) => SetInfo("score: " + score.ToString(CultureInfo.InvariantCulture) + " " + info);
}
