/*
 * Tests the attendance board and the mission lists, which draw keys from the tables, save them as
 * text and judge by elapsed time when a new day or period begins. A test fills the table and any
 * stored texts first and only then calls Init, since Init loads or draws from what it finds. Time
 * passes when a test advances the host's clock, which lets each limit be checked from both sides.
 * The tables, the stored entries and the current culture are shared state, so the fill helpers
 * clear their table and Dispose restores the culture.
 */
using System.Globalization;
using Game.Framework.Rewards;
using Game.Tests.Support;

namespace Game.Tests.Framework.Rewards;

/// <summary>The attendance board and the mission lists over a fixed device clock.</summary>
public sealed class RewardBoardTests : IDisposable
{
    private readonly TestHost _host = TestHost.Game(now: new DateTime(2024, 3, 14, 20, 0, 0));
    /// <summary>
    /// Taken before a test can change it, since the culture set on a thread would otherwise outlast
    /// the test.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _host.Dispose();
    }

    private static void FillAttendance(IEnumerable<int> keys)
    {
        var table = BF_Table.Instance.m_tblAttendance;
        // Rows already in the table would otherwise take part in the draw and upset the expected
        // counts.
        table.Clear();
        foreach (var k in keys) table[k] = new tbl_attendance { hasValue = true, index = k };
    }

    /// <summary>
    /// Gives each period its own block of keys: 10000 up for type 0, 20000 up for type 1 and 30000
    /// up for type 2. With perPeriod 3 the daily keys are 10000 to 10002.
    /// </summary>
    private static void FillMissions(int perPeriod)
    {
        var table = BF_Table.Instance.m_tblMission;
        table.Clear();
        for (var p = 0; p < 3; p++)
            for (var i = 0; i < perPeriod; i++) table[10000 * (p + 1) + i] = new tbl_mission { hasValue = true, index = 10000 * (p + 1) + i, missionType = p };
    }

    /// <summary>
    /// Loads or draws the board with local storage in use; the table and any stored entries must be
    /// in place before this call.
    /// </summary>
    private static BF_Attendance NewAttendance()
    {
        var a = BF_Attendance.Instance;
        a.Init(false);
        return a;
    }

    [Theory]
    [InlineData(40, 0, 25)]
    [InlineData(20, 0, 20)]
    [InlineData(20, 10030, 20)] // a key beyond the row count is never drawn
    public void A_new_board_keeps_at_most_25_in_range_keys_in_table_order(int rows, int extraKey, int kept)
    {
        var keys = Enumerable.Range(10000, rows).ToList();
        if (extraKey != 0) keys.Add(extraKey);
        FillAttendance(keys);
        var list = NewAttendance().GetAttendanceList();
        Assert.Equal(kept, list.Count);
        Assert.Equal(list.Order(), list);
        // The accepted range depends on the number of rows. With 20 rows and the extra key there
        // are 21, so keys run from 10000 to 10020 and 10030 falls outside.
        Assert.All(list, k => Assert.InRange(k, 10000, 10000 + keys.Count - 1));
        if (extraKey != 0) Assert.DoesNotContain(extraKey, list);
        // The drawn list is saved by Init itself, before any day is confirmed.
        Assert.Equal(BF_Json.Serialize(list), BF_Save.LoadStringLocalData("AttendanceListSaveT123", ""));
    }

    // Each step: hours the clock moves on before a confirmation, then whether it succeeds.
    [Theory]
    [InlineData("0:y 23:n 1:y", 2)] // a new board confirms at once; the next day rolls over 24 hours after it
    [InlineData("0:y 72:y 0:n", 2)] // a missed day loses nothing and does not allow two at once
    [InlineData("0:y 0:n 24:y 24:y", 3)]
    public void A_day_is_confirmed_once_a_whole_day_has_passed_since_the_last(string steps, int count)
    {
        FillAttendance(Enumerable.Range(10000, 30));
        var a = NewAttendance();
        foreach (var step in steps.Split(' '))
        {
            // For "0:y 23:n 1:y" the first confirmation succeeds at hour 0, the second is refused
            // at hour 23 and the third succeeds at hour 24, which makes 2. In "0:y 72:y 0:n" three
            // days pass but allow only one confirmation.
            var parts = step.Split(':');
            _host.Clock.Advance(TimeSpan.FromHours(int.Parse(parts[0], CultureInfo.InvariantCulture)));
            Assert.Equal(parts[1] == "y", a.GetConfirm(0));
        }
        Assert.Equal(count, a.GetAttendanceCount());
        Assert.Equal(count.ToString(CultureInfo.InvariantCulture), BF_Save.LoadStringLocalData("AttendanceCountSaveT123", ""));
    }

    /// <summary>
    /// The pairs differ in the order of day and month, in day-half markers and, for ar-SA, in the
    /// default calendar. A date stored in the device's own format could be misread or rejected
    /// after such a change.
    /// </summary>
    [Theory]
    [InlineData("ko-KR", "en-US")]
    [InlineData("en-US", "de-DE")]
    [InlineData("ar-SA", "ja-JP")]
    public void The_reference_date_survives_a_locale_change_between_write_and_read(string writeCulture, string readCulture)
    {
        FillAttendance(Enumerable.Range(10000, 30));
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(writeCulture);
        var a = NewAttendance();
        Assert.True(a.GetConfirm(0));
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(readCulture);
        _host.Clock.Advance(TimeSpan.FromHours(23));
        Assert.False(a.GetConfirm(0));
        // The refusal at 23 hours could also come from an unreadable date, which restarts the day.
        // Success at 24 hours rules that out, because a day restarted at hour 23 would still be
        // running.
        _host.Clock.Advance(TimeSpan.FromHours(1));
        Assert.True(a.GetConfirm(0));
    }

    [Fact]
    public void A_date_an_older_build_wrote_in_the_device_format_still_reads()
    {
        FillAttendance(Enumerable.Range(10000, 30));
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ko-KR");
        var a = NewAttendance();
        Assert.True(a.GetConfirm(0));
        var confirmed = BF_Time.GetNowDateTime();
        // Replaces the stored date with the same moment written in the current culture's format.
        // Acceptance after 12 + 12 hours shows that it was read as that moment.
        BF_PlayerPrefs.SetString("AttendanceDateSaveT123", confirmed.ToString(CultureInfo.CurrentCulture));
        _host.Clock.Advance(TimeSpan.FromHours(12));
        Assert.False(a.GetConfirm(0));
        _host.Clock.Advance(TimeSpan.FromHours(12));
        Assert.True(a.GetConfirm(0));
    }

    /// <summary>
    /// The count and the list are only valid together. A count of "3" beside an unreadable, wrongly
    /// shaped or empty list falls back to 0, and a good list beside the count "x" is dropped as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("x", "[10000,10001]")]
    [InlineData("3", "not json")]
    [InlineData("3", "{\"a\":1}")]
    [InlineData("3", "[]")]
    [InlineData("0", "[10000,10001]")] // a list with no confirmed day is drawn anew
    public void A_damaged_count_or_list_counts_as_missing_and_the_board_is_drawn_anew(string count, string list)
    {
        FillAttendance(Enumerable.Range(10000, 30));
        BF_PlayerPrefs.SetString("AttendanceCountSaveT123", count);
        BF_PlayerPrefs.SetString("AttendanceListSaveT123", list);
        var a = NewAttendance();
        Assert.Equal(0, a.GetAttendanceCount());
        Assert.Equal(25, a.GetAttendanceList().Count);
        Assert.Equal("0", BF_Save.LoadStringLocalData("AttendanceCountSaveT123", ""));
        // Drawing anew also frees the first day, so it can be confirmed without waiting.
        Assert.True(a.GetConfirm(0));
    }

    [Fact]
    public void A_stored_board_with_confirmed_days_is_kept_and_an_unreadable_date_restarts_the_day()
    {
        FillAttendance(Enumerable.Range(10000, 30));
        BF_PlayerPrefs.SetString("AttendanceCountSaveT123", "4");
        BF_PlayerPrefs.SetString("AttendanceListSaveT123", "[10003,10007]");
        BF_PlayerPrefs.SetString("AttendanceDateSaveT123", "yesterday-ish");
        var a = NewAttendance();
        Assert.Equal(4, a.GetAttendanceCount());
        Assert.Equal([10003, 10007], a.GetAttendanceList());
        // Count and list are still good, so they stay. The unreadable date is replaced by the
        // present moment: confirming is refused now and works one day later, taking the count from
        // 4 to 5.
        Assert.False(a.GetConfirm(0));
        _host.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(a.GetConfirm(0));
        Assert.Equal(5, a.GetAttendanceCount());
    }

    [Fact]
    public void With_the_network_flag_nothing_is_read_written_or_confirmed()
    {
        FillAttendance(Enumerable.Range(10000, 30));
        var a = BF_Attendance.Instance;
        a.Init(true);
        Assert.False(a.GetConfirm(0));
        Assert.Empty(a.GetAttendanceList());
        Assert.Equal("", BF_Save.LoadStringLocalData("AttendanceCountSaveT123", ""));
        FillMissions(8);
        var m = BF_Mission.Instance;
        m.Init(true);
        // A successful local confirmation returns 0 too, so the empty stored text below is what
        // shows that nothing was saved.
        Assert.Equal(0, m.GetConfirm(eMissionType.Daily, 0, new MissionData { List = [1] }));
        Assert.Null(m.GetMissionList(eMissionType.Daily));
        Assert.Equal("", BF_Save.LoadStringLocalData("MissionListSaveTs123", ""));
    }

    /// <summary>
    /// Periods last 1, 7 and 25 days; each is tried just short of its limit and exactly on it.
    /// </summary>
    [Theory]
    [InlineData(eMissionType.Daily, 23.9, false)]
    [InlineData(eMissionType.Daily, 24, true)]
    [InlineData(eMissionType.Week, 7 * 24 - 1, false)]
    [InlineData(eMissionType.Week, 7 * 24, true)]
    [InlineData(eMissionType.Monthly, 25 * 24 - 1, false)]
    [InlineData(eMissionType.Monthly, 25 * 24, true)]
    public void A_period_is_drawn_anew_once_its_reset_days_have_passed_since_it_was_drawn(eMissionType type, double hours, bool redrawn)
    {
        FillMissions(8);
        var m = BF_Mission.Instance;
        m.Init(false);
        // Init prepares only the daily list. The other periods are drawn when first loaded, and
        // their time runs from then.
        if (type != eMissionType.Daily) m.LoadMissionList(type);
        var drawn = m.GetMissionData(type);
        Assert.Equal(5, drawn.List!.Count);
        // Each type has 8 rows, so 5 of them are drawn and the key offsets run from 0 to 7.
        Assert.All(drawn.List, k => Assert.InRange(k, 10000 * ((int)type + 1), 10000 * ((int)type + 1) + 7));
        Assert.Equal([0, 0, 0, 0, 0], drawn.CountList);
        // The 3 serves as a marker: GetConfirm saves it with the list, it survives while the
        // period lasts, and a new draw starts again at 0.
        drawn.CountList![0] = 3;
        Assert.Equal(0, m.GetConfirm(type, 0, drawn));
        Assert.Equal(3, m.GetMissionData(type).CountList![0]);
        _host.Clock.Advance(TimeSpan.FromHours(hours));

        var again = BF_Mission.Instance;
        // Running Init again makes the lists come from the stored text, as they would after a
        // restart.
        again.Init(false);
        again.LoadMissionList(type);
        Assert.Equal(redrawn ? 0 : 3, again.GetMissionData(type).CountList![0]);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("[]")]
    public void A_damaged_mission_list_counts_as_missing(string stored)
    {
        FillMissions(3);
        BF_PlayerPrefs.SetString("MissionListSaveTs123", stored);
        var m = BF_Mission.Instance;
        m.Init(false);
        // Only 3 daily rows exist, fewer than the 5 normally drawn, so all are taken in table
        // order. The weekly list stays null until it is loaded.
        Assert.Equal([10000, 10001, 10002], m.GetMissionList(eMissionType.Daily));
        Assert.Null(m.GetMissionList(eMissionType.Week));
        // The new list overwrites the damaged text at once, with the period stored as a number.
        Assert.StartsWith("[{\"Type\":0,\"List\":[10000,10001,10002]", BF_Save.LoadStringLocalData("MissionListSaveTs123", ""));
    }
}
