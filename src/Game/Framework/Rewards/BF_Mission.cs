using System.Globalization;
using Engine;

namespace Game.Framework.Rewards;

/// <summary>
/// Periodic mission lists: up to five missions per period (daily, weekly, monthly) drawn from the mission table;
/// a period's list is redrawn once its reset days have passed since it was drawn.
/// </summary>
public sealed class BF_Mission : BF_Singleton_SceneBehaviour<BF_Mission>
{
    private const string DateKeyPrefix = "MissionDateSavesTests123";

    public bool debugLog = true;
    public string[] saveDateKey = new string[(int)eMissionType.MaxType];
    public string saveListKey = "MissionListSaveTs123";
    public bool networkConnect;
    public int[] missionMaxCount = { 5, 5, 5 };
    public int[] missionResetDate = { 1, 7, 25 };
    public MissionData[] missionList = new MissionData[(int)eMissionType.MaxType];
    public Dictionary<int, tbl_mission> missionTableData = new();
    public DateTime[] missionDateTime = new DateTime[(int)eMissionType.MaxType];

    public void Init(bool network)
    {
        networkConnect = network;
        for (var i = 0; i < missionList.Length; i++) missionList[i] = new MissionData { Type = (eMissionType)i };
        missionTableData = BF_Table.Instance.GetTblMission();
        var now = RewardStore.Now;
        for (var i = 0; i < missionDateTime.Length; i++)
        {
            missionDateTime[i] = now;
            saveDateKey[i] = DateKeyPrefix + i.ToString(CultureInfo.InvariantCulture);
        }
        LoadMissionList(eMissionType.Daily);
        Log("[BF_Mission] Init Complete");
    }

    public List<int>? GetMissionList(eMissionType type) => missionList[(int)type].List;

    public MissionData GetMissionData(eMissionType type) => missionList[(int)type].Copy();

    /// <summary>Takes the period's progress; marks it for redrawing when due. Always 0.</summary>
    public int GetConfirm(eMissionType type, int index, MissionData data)
    {
        Log("[BF_Mission] Mission Confirm");
        if (networkConnect) return 0;
        missionList[(int)type] = data;
        if (CheckDate(type)) missionList[(int)type].Reset = true;
        SaveMissionList();
        return 0;
    }

    /// <summary>True when the period's reset days have passed since its reference date.</summary>
    public bool CheckDate(eMissionType type)
    {
        LoadDate(type);
        var days = (RewardStore.Now - missionDateTime[(int)type]).TotalDays;
        return days >= missionResetDate[(int)type];
    }

    /// <summary>The period's stored reference date; with none readable, now, which is then stored.</summary>
    public void LoadDate(eMissionType type)
    {
        if (networkConnect)
        {
            _ = Application.internetReachability;
            return;
        }
        if (RewardStore.TryLoadDate(saveDateKey[(int)type], out var date))
        {
            missionDateTime[(int)type] = date;
            return;
        }
        missionDateTime[(int)type] = RewardStore.Now;
        SaveDate(type);
    }

    public void SaveDate(eMissionType type) => RewardStore.SaveDate(saveDateKey[(int)type], missionDateTime[(int)type]);

    /// <summary>Draws the period anew, with a zero counter per mission, and starts its period now.</summary>
    public void ResetMissionList(eMissionType type)
    {
        var keys = MissionTypeAllList(type);
        RewardStore.DrawDown(keys, missionMaxCount[(int)type]);
        missionList[(int)type] = new MissionData
        {
            Type = type,
            List = keys,
            CountList = new List<int>(new int[keys.Count]),
            CompleteList = new List<int>(new int[keys.Count]),
            Reset = false,
        };
        SaveMissionList();
        missionDateTime[(int)type] = RewardStore.Now;
        SaveDate(type);
        Log("[BF_Mission] Mission Reset Complete");
    }

    public void LoadMissionList(eMissionType type)
    {
        if (!networkConnect)
        {
            if (!RewardStore.TryLoad<MissionData[]>(saveListKey, nameof(BF_Mission), out var stored) || !IsWhole(stored))
            {
                ResetMissionList(type);
            }
            else
            {
                for (var i = 0; i < missionList.Length; i++) missionList[i] = stored[i];
                if (CheckDate(type)) missionList[(int)type].Reset = true;
                // A period that was never drawn has no list yet: it is drawn now rather than after its first period.
                if (missionList[(int)type].Reset || missionList[(int)type].List == null) ResetMissionList(type);
            }
        }
        Log("[BF_Mission] Mission List Load Complete");
    }

    public void SaveMissionList() => BF_Save.SaveStringLocalData(saveListKey, missionList);

    public List<int> MissionTypeAllList(eMissionType type) => RewardStore.KeysOfKind(missionTableData, (int)type);

    /// <summary>Three records, one per period; anything else is a damaged entry.</summary>
    private static bool IsWhole(MissionData[] stored) => stored.Length == (int)eMissionType.MaxType;

    private void Log(string line)
    {
        if (debugLog) Debug.Log(line);
    }
}
