using System.Text.Json.Serialization;

namespace Game.Framework.Data;

/// <summary>
/// The saved player record: the user fields, the selected mode, and one <see cref="StageData"/> per stage. The
/// selected stage is held for the next run only; it is written as an empty object and never read back.
/// </summary>
[JsonConverter(typeof(PlayerDataJsonConverter))]
public sealed class PlayerData : IUserData
{
    private const int MaxOpenKey = 5;

    public QL_Enum.ePlayMode selectGameMode = QL_Enum.ePlayMode.Stage;
    public List<StageData> stageData = new();

    private int _selectStage;

    /// <summary>True while fewer than five keys are held (the key timer runs); not saved.</summary>
    [JsonIgnore]
    public bool isOpenKeyTimeFlow;

    /// <summary>The stage of the run to start, 0 to 89; any other value becomes 0.</summary>
    public int SelectStage
    {
        get => _selectStage;
        set => _selectStage = value > QL_Constant.MAX_STAGE - 1 || value < 0 ? 0 : value;
    }

    /// <summary>A fresh stage list: every stage locked but the first, which is open.</summary>
    public void Init()
    {
        stageData = new List<StageData>(QL_Constant.MAX_STAGE);
        InitUserData();
    }

    private void InitUserData()
    {
        for (var i = 0; i < QL_Constant.MAX_STAGE; i++) stageData.Add(new StageData(i));
        stageData[0].SetOpen();
    }

    public StageData GetStageData(int index) => stageData[index];

    /// <summary>A locked stage becomes open; open and cleared stages, and indexes past the last stage, are left alone.</summary>
    public void SetOpenStage(int index)
    {
        if (index >= QL_Constant.MAX_STAGE || index < 0 || index >= stageData.Count) return;
        var stage = stageData[index];
        if (stage.status == BF_Enum.eStageStatus.Lock) stage.SetOpen();
    }

    public bool CheckAllClear()
    {
        foreach (var s in stageData)
            if (s.status != BF_Enum.eStageStatus.Clear) return false;
        return true;
    }

    /// <summary>The last stage when all are cleared; else the first open stage (the first not cleared when none is open).</summary>
    public int GetNextStageIndex()
    {
        if (CheckAllClear()) return QL_Constant.MAX_STAGE - 1;
        foreach (var s in stageData)
            if (s.status == BF_Enum.eStageStatus.Open) return s.index;
        foreach (var s in stageData)
            if (s.status != BF_Enum.eStageStatus.Clear) return s.index;
        return QL_Constant.MAX_STAGE - 1;
    }

    /// <summary>The highest cleared stage, or -1 when none is cleared.</summary>
    public int GetLastClearStageIndex()
    {
        for (var i = stageData.Count - 1; i >= 0; i--)
            if (stageData[i].status == BF_Enum.eStageStatus.Clear) return stageData[i].index;
        return -1;
    }

    public int GetTotalStageStarCount()
    {
        var sum = 0;
        foreach (var s in stageData) sum += s.starCount;
        return sum;
    }

    public int GetTotalScores()
    {
        var sum = 0;
        foreach (var s in stageData) sum += s.bestScore;
        return sum;
    }

    // ---- developer cheats of the stage popup ----

    public void CheatInitStage()
    {
        foreach (var s in stageData) s.SetInit();
        if (stageData.Count > 0) stageData[0].SetOpen();
        BF_DataManager.Instance.SavePlayerLocalData();
    }

    public void CheatAllStageClear()
    {
        for (var i = 0; i < stageData.Count - 1; i++) stageData[i].SetData(3, 1000);
        if (stageData.Count > 0) stageData[^1].SetOpen();
        BF_DataManager.Instance.SavePlayerLocalData();
    }

    public void CheatNowStageClear()
    {
        if (!CheckAllClear())
        {
            var next = GetNextStageIndex();
            stageData[next].SetData(1, 1000);
            if (next < QL_Constant.MAX_STAGE - 1 && stageData[next + 1].status == BF_Enum.eStageStatus.Lock)
                stageData[next + 1].SetOpen();
        }
        BF_DataManager.Instance.SavePlayerLocalData();
    }

    // ---- level, experience, keys and currencies (no caller in the shipped flow) ----

    public void SetLevel(int value) => level = value;

    public void SetExp(int value) => exp = value;

    public void SetGold(int value) => gold = value;

    public void SetDia(int value) => dia = value;

    public void AddGold(int add) => gold += add;

    public void AddDia(int add) => dia += add;

    public void AddLevel(int add)
    {
        if (level < maxLevel) level += add;
    }

    /// <summary>One level per call at most; the rest of the experience carries over.</summary>
    public void AddExp(int add)
    {
        if (exp >= maxExp) return;
        exp += add;
        if (exp < maxExp) return;
        if (level < maxLevel) level += 1;
        if (level < maxLevel) exp -= maxExp;
        else exp = maxExp;
    }

    public int GetMaxOpenKey() => MaxOpenKey;

    public bool IsMaxOpenKey() => openKey > MaxOpenKey - 1;

    public int GetOpenKey() => openKey;

    public void SetOpenKey(int value)
    {
        openKey = value;
        isOpenKeyTimeFlow = value < MaxOpenKey;
    }

    public void AddOpenKey(int add)
    {
        openKey += add;
        if (add < 0) BF_Time.SaveTime();
        if (openKey >= MaxOpenKey)
        {
            openKey = MaxOpenKey;
            isOpenKeyTimeFlow = false;
        }
        else
        {
            isOpenKeyTimeFlow = true;
        }
    }

    /// <summary>
    /// Mends a record read from storage so that every query holds: exactly one entry per stage in index order,
    /// known statuses, and an open stage unless all are cleared. Returns what was mended (empty when nothing).
    /// </summary>
    public List<string> Normalise()
    {
        var mended = new List<string>();
        stageData ??= new List<StageData>();
        if (stageData.Count != QL_Constant.MAX_STAGE)
            mended.Add($"{stageData.Count} stages instead of {QL_Constant.MAX_STAGE}");
        if (stageData.Count > QL_Constant.MAX_STAGE) stageData.RemoveRange(QL_Constant.MAX_STAGE, stageData.Count - QL_Constant.MAX_STAGE);
        for (var i = 0; i < stageData.Count; i++)
        {
            var s = stageData[i];
            if (s == null)
            {
                mended.Add($"stage {i} missing");
                stageData[i] = new StageData(i);
                continue;
            }
            if (s.index != i)
            {
                mended.Add($"stage {i} had index {s.index}");
                s.index = i;
            }
            if (!Enum.IsDefined(s.status))
            {
                mended.Add($"stage {i} had status {(int)s.status}");
                s.status = BF_Enum.eStageStatus.Lock;
            }
            // A stage has 0 to 3 stars and no score below zero; anything else is damage.
            if (s.starCount is < 0 or > 3)
            {
                mended.Add($"stage {i} had {s.starCount} stars");
                s.starCount = Math.Clamp(s.starCount, 0, 3);
            }
            if (s.bestScore < 0)
            {
                mended.Add($"stage {i} had best score {s.bestScore}");
                s.bestScore = 0;
            }
        }
        while (stageData.Count < QL_Constant.MAX_STAGE) stageData.Add(new StageData(stageData.Count));
        if (!CheckAllClear())
        {
            var anyOpen = false;
            foreach (var s in stageData)
                if (s.status == BF_Enum.eStageStatus.Open) anyOpen = true;
            if (!anyOpen)
            {
                foreach (var s in stageData)
                {
                    if (s.status == BF_Enum.eStageStatus.Clear) continue;
                    s.SetOpen();
                    mended.Add($"no open stage; stage {s.index} opened");
                    break;
                }
            }
        }
        return mended;
    }
}
