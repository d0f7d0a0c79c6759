namespace Game.Framework.Data;

/// <summary>One stage's progress: its index, status, best star count and best score.</summary>
[Serializable]
public sealed class StageData
{
    public int index;
    public BF_Enum.eStageStatus status;
    public int starCount;
    public int bestScore;

    public StageData()
    {
    }

    public StageData(int _index)
    {
        index = _index;
        status = BF_Enum.eStageStatus.Lock;
    }

    public void SetInit()
    {
        status = BF_Enum.eStageStatus.Lock;
        starCount = 0;
        bestScore = 0;
    }

    public void SetOpen() => status = BF_Enum.eStageStatus.Open;

    /// <summary>With stars the stage becomes cleared; stars and best score only ever rise.</summary>
    public void SetData(int starCnt, int score)
    {
        if (starCnt > 0) status = BF_Enum.eStageStatus.Clear;
        starCount = Math.Max(starCount, starCnt);
        bestScore = Math.Max(bestScore, score);
    }
}
