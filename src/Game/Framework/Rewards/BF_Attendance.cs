using System.Globalization;

namespace Game.Framework.Rewards;

/// <summary>
/// The daily-attendance board: up to 25 reward days drawn from the attendance table and the count of days the
/// player confirmed. A day can be confirmed once a whole day has passed since the last confirmation; a new board
/// can be confirmed at once.
/// </summary>
public sealed class BF_Attendance : BF_Singleton_SceneBehaviour<BF_Attendance>
{
    public bool DebugLog = true;
    public string saveDateKey = "AttendanceDateSaveT123";
    public string saveCountKey = "AttendanceCountSaveT123";
    public string saveListKey = "AttendanceListSaveT123";
    public int attendanceCurCount;
    public int attendanceMaxCount = 25;
    public DateTime attendanceDateTime;
    public bool networkConnect;
    public List<int> attendanceList = new();
    public Dictionary<int, tbl_attendance> attendanceTableData = new();

    public void Init(bool networkConnect)
    {
        this.networkConnect = networkConnect;
        attendanceTableData = BF_Table.Instance.GetTblAttendance();
        LoadAttendanceCount();
        LoadAttendanceList();
        Log("[BF_Attendance] Init Complete");
    }

    public List<int> GetAttendanceList() => attendanceList;

    public int GetAttendanceCount() => attendanceCurCount;

    /// <summary>Confirms today's attendance when a day is due; the index is not used.</summary>
    public bool GetConfirm(int index)
    {
        if (networkConnect || !CheckDate()) return false;
        attendanceCurCount++;
        SaveAttendanceCount();
        attendanceDateTime = RewardStore.Now;
        SaveDate();
        return true;
    }

    /// <summary>True when at least one whole day lies between the reference date and now.</summary>
    public bool CheckDate()
    {
        LoadDate();
        var now = RewardStore.Now;
        var days = (now - attendanceDateTime).TotalDays;
        Log(string.Format(CultureInfo.InvariantCulture, "[BF_Attendance] CheckTime \nSaveDate : {0}\nNowDate : {1}\nDays : {2}", attendanceDateTime, now, days));
        return days >= 1d;
    }

    /// <summary>The stored reference date; with none readable, now, which is then stored.</summary>
    public void LoadDate()
    {
        if (networkConnect) return;
        if (RewardStore.TryLoadDate(saveDateKey, out var date))
        {
            attendanceDateTime = date;
            return;
        }
        attendanceDateTime = RewardStore.Now;
        SaveDate();
    }

    public void SaveDate() => RewardStore.SaveDate(saveDateKey, attendanceDateTime);

    /// <summary>
    /// Draws a new board with the count at 0 (saved). Its reference date is set a day back, so the board's first
    /// day can be confirmed at once.
    /// </summary>
    public void ResetAttendance()
    {
        attendanceCurCount = 0;
        SaveAttendanceCount();
        attendanceList.Clear();
        var keys = AttendanceTypeAllList(eAttendanceType.Daily);
        RewardStore.DrawDown(keys, attendanceMaxCount);
        attendanceList.AddRange(keys);
        SaveAttendanceList();
        attendanceDateTime = RewardStore.Now.AddDays(-1d);
        SaveDate();
        Log("[BF_Attendance] Attendance Reset Complete");
    }

    public void LoadAttendanceCount()
    {
        if (networkConnect) return;
        if (RewardStore.TryLoad<int>(saveCountKey, nameof(BF_Attendance), out var count) && count >= 0)
        {
            attendanceCurCount = count;
        }
        else
        {
            attendanceCurCount = 0;
            SaveAttendanceCount();
        }
        Log(string.Format(CultureInfo.InvariantCulture, "[BF_Attendance] Attendance Count Load Complete \nAttendance Count : {0}", attendanceCurCount));
    }

    public void SaveAttendanceCount() => BF_Save.SaveStringLocalData(saveCountKey, attendanceCurCount);

    public void LoadAttendanceList()
    {
        if (networkConnect) return;
        LoadAttendanceCount();
        if (attendanceCurCount == 0 || !RewardStore.TryLoad<List<int>>(saveListKey, nameof(BF_Attendance), out var stored) || stored.Count == 0)
        {
            ResetAttendance();
        }
        else
        {
            attendanceList = stored;
        }
        Log("[BF_Attendance] Attendance List Load Complete");
    }

    public void SaveAttendanceList() => BF_Save.SaveStringLocalData(saveListKey, attendanceList);

    public List<int> AttendanceTypeAllList(eAttendanceType type)
    {
        Debug.Log("[BF_Attendance] Attendance Table Count : " + attendanceTableData.Count.ToString(CultureInfo.InvariantCulture));
        return RewardStore.KeysOfKind(attendanceTableData, (int)type);
    }

    private void Log(string line)
    {
        if (DebugLog) Debug.Log(line);
    }
}
