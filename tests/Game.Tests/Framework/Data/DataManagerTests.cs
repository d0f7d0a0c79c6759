/*
 * Covers BF_DataManager: the player record as it is saved, loaded and mended, the values of a run,
 * persisted flags, the ad interval and the daily notifications. Record tests write a text to the
 * preferences, call Data.Init, and compare the live playerData with the text stored afterwards,
 * parsed again by PlayerDataJson. A record that cannot be used as it stands is copied to a second
 * key before a usable one replaces it. Time comes from the test host's clock, so the tests move it
 * themselves.
 */
using Game.Tests.Support;
using TorvaneGames.Notification;

namespace Game.Tests.Framework.Data;

public sealed class DataManagerTests : IDisposable
{
    private readonly TestHost _host = TestHost.Game();

    public void Dispose() => _host.Dispose();

    private static BF_DataManager Data => BF_DataManager.Instance;

    /// <summary>
    /// Read anew on each use, so an assertion sees what the latest save wrote and not the live
    /// playerData.
    /// </summary>
    private static string StoredRecord => BF_PlayerPrefs.GetString("KEY_PLAYER_LOCAL_DATA");

    [Fact]
    public void The_first_start_stores_a_new_record_and_the_next_start_reads_it_back()
    {
        Data.Init();
        Assert.Equal(90, Data.playerData.stageData.Count);
        Assert.Equal(BF_Enum.eStageStatus.Open, Data.playerData.stageData[0].status);
        Assert.True(PlayerDataJson.TryParse(StoredRecord, out var stored, out _));
        Assert.Equal(90, stored.stageData.Count);

        Data.playerData.GetStageData(0).SetData(2, 300);
        Data.playerData.SetOpenStage(1);
        Data.SavePlayerLocalData();
        // Loading again replaces the live record, so the next stage and the score of 300 must have
        // gone through the stored text.
        Data.LoadPlayerLocalData();
        Assert.Equal((1, 300), (Data.playerData.GetNextStageIndex(), Data.playerData.GetTotalScores()));
        Assert.Equal("", BF_PlayerPrefs.GetString(BF_DataManager.KEY_PLAYER_LOCAL_DATA_BAD));
    }

    /// <summary>
    /// Mending brings the list to 90 stages and finds the next one. Two stages with the second open
    /// give 1; 95 cleared ones are cut to 90 and give the last index, 89; stages 0 to 2 cleared
    /// with none open give 3, which is then opened.
    /// </summary>
    public static TheoryData<string, string, int> DamagedRecords() => new()
    {
        // text, why, next stage to play after mending
        { "{\"stageData\":[{\"index\":0,\"status\":2", "cut short mid-write", 0 },
        { "[1,2,3]", "not an object", 0 },
        { "{\"gold\":9,\"stageData\":[{\"index\":0,\"status\":2,\"starCount\":3,\"bestScore\":5},{\"index\":1,\"status\":1}]}", "two stages only", 1 },
        { "{\"stageData\":[" + string.Join(",", Enumerable.Range(0, 95).Select(i => $"{{\"index\":{i},\"status\":2}}")) + "]}", "95 stages, all cleared", 89 },
        { "{\"stageData\":[" + string.Join(",", Enumerable.Range(0, 90).Select(i => $"{{\"index\":{i},\"status\":{(i < 3 ? 2 : 0)}}}")) + "]}", "no open stage", 3 },
        { "{\"stageData\":{\"index\":0},\"gold\":\"lots\"}", "members of the wrong kind", 0 },
        { "{\"stageData\":[null,{\"index\":7,\"status\":9}]}", "a missing entry, a wrong index and an unknown status", 0 },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_record_starts_the_game_and_its_text_is_kept(string text, string why, int nextStage)
    {
        BF_PlayerPrefs.SetString("KEY_PLAYER_LOCAL_DATA", text);

        Data.Init();

        var p = Data.playerData;
        // Passes the reason of the row as the message, which names the kind of damage when a row
        // fails.
        Assert.True(p.stageData.Count == 90, why);
        Assert.Equal(Enumerable.Range(0, 90), p.stageData.Select(s => s.index));
        Assert.Equal(nextStage, p.GetNextStageIndex());
        // The next stage must be open unless everything is cleared. In the row of 95 cleared
        // stages the next index is 89, which is itself cleared, so both sides are false.
        Assert.Equal(p.GetStageData(p.GetNextStageIndex()).status == BF_Enum.eStageStatus.Open, !p.CheckAllClear());
        Assert.Equal(text, BF_PlayerPrefs.GetString(BF_DataManager.KEY_PLAYER_LOCAL_DATA_BAD));
        Assert.True(PlayerDataJson.TryParse(StoredRecord, out var saved, out _));
        // Normalise returns what it had to mend; an empty result on the saved text means the next
        // start finds nothing left to repair.
        Assert.Empty(saved.Normalise());
        Assert.True(_host.Log.Contains("KEY_PLAYER_LOCAL_DATA_BAD"));
    }

    [Fact]
    public void A_record_that_does_not_decode_is_kept_as_stored_and_a_new_one_starts()
    {
        // Saves a real record first, so that there is an encoded text to damage.
        Data.playerData = new PlayerData();
        Data.playerData.Init();
        Data.SavePlayerLocalData();
        // Gives the name under which the value lies in PlayerPrefs, which lets the test change the
        // encoded text beneath BF_PlayerPrefs.
        var name = Vectors.NameOf("KEY_PLAYER_LOCAL_DATA");
        var stored = PlayerPrefs.GetString(name);
        // Replaces the character at index 10 and keeps the length. An A becomes B and anything
        // else becomes A, so the text is sure to differ.
        var damaged = stored[..10] + (stored[10] == 'A' ? 'B' : 'A') + stored[11..];
        PlayerPrefs.SetString(name, damaged);

        Data.Init();

        Assert.Equal(90, Data.playerData.stageData.Count);
        // The text cannot be decoded, so it is the encoded form that is kept, character for
        // character.
        Assert.Equal(damaged, BF_PlayerPrefs.GetString(BF_DataManager.KEY_PLAYER_LOCAL_DATA_BAD));
        Assert.True(PlayerDataJson.TryParse(StoredRecord, out _, out _));
    }

    [Fact]
    public void A_record_that_mends_keeps_the_progress_it_holds()
    {
        BF_PlayerPrefs.SetString("KEY_PLAYER_LOCAL_DATA",
            "{\"gold\":9,\"stageData\":[{\"index\":0,\"status\":2,\"starCount\":3,\"bestScore\":5},{\"index\":1,\"status\":1}]}");
        Data.Init();
        // Mending adds the missing stages but must not reset what was readable: gold 9, three
        // stars and a score of 5 remain, and the added stages are locked.
        Assert.Equal((9, 3, 5), (Data.playerData.gold, Data.playerData.stageData[0].starCount, Data.playerData.stageData[0].bestScore));
        Assert.All(Data.playerData.stageData.Skip(2), s => Assert.Equal(BF_Enum.eStageStatus.Lock, s.status));
    }

    [Fact]
    public void The_cheats_change_the_stages_and_save_the_record()
    {
        Data.Init();
        var p = Data.playerData;

        p.CheatNowStageClear();
        // Clears the current stage with one star and 1000 points, and opens the one after it.
        Assert.Equal((BF_Enum.eStageStatus.Clear, 1, 1000, BF_Enum.eStageStatus.Open), (p.stageData[0].status, p.stageData[0].starCount, p.stageData[0].bestScore, p.stageData[1].status));

        p.CheatAllStageClear();
        Assert.All(p.stageData.Take(89), s => Assert.Equal((BF_Enum.eStageStatus.Clear, 3, 1000), (s.status, s.starCount, s.bestScore)));
        // The cheat stops short of the last stage: 0 to 88 are cleared and 89 is left open, so
        // there is still one to play.
        Assert.Equal((BF_Enum.eStageStatus.Open, 89), (p.stageData[89].status, p.GetNextStageIndex()));
        // The test never calls save here, so the stored text shows that the cheat saved the record
        // itself.
        Assert.True(PlayerDataJson.TryParse(StoredRecord, out var saved, out _));
        Assert.Equal(89 * 3, saved.GetTotalStageStarCount());

        p.CheatNowStageClear();
        Assert.True(p.CheckAllClear());

        p.CheatInitStage();
        // With no stage cleared the last cleared index is -1, since 0 is a valid stage.
        Assert.Equal((0, 0, 0, -1), (p.GetNextStageIndex(), p.GetTotalScores(), p.GetTotalStageStarCount(), p.GetLastClearStageIndex()));
        Assert.All(p.stageData.Skip(1), s => Assert.Equal(BF_Enum.eStageStatus.Lock, s.status));
        Assert.True(PlayerDataJson.TryParse(StoredRecord, out saved, out _));
        Assert.Equal(0, saved.GetTotalScores());
    }

    /// <summary>
    /// From one combo up the points are 5 * combo + 5, so 10 gives 55; zero and negative counts
    /// give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(1, 10)]
    [InlineData(2, 15)]
    [InlineData(3, 20)]
    [InlineData(10, 55)]
    public void Combo_score_per_block(int combo, int points)
    {
        Data.curComboCount = combo;
        Assert.Equal(points, Data.CurrentComboScore);
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 5)]
    public void A_run_starts_with_four_lives_or_five_with_the_buff_life(bool buff, int lives)
    {
        // The flag has to be set before SetMaxLife, which works out the lives from it.
        Data.isStartBuffLife = buff;
        Data.SetMaxLife();
        Assert.Equal(lives, Data.maxLife);
    }

    [Fact]
    public void Starting_a_run_clears_the_run_values_but_not_the_lives_or_flags_of_the_start()
    {
        Data.curComboCount = 4;
        Data.playScore = 100;
        Data.remainTime = 30f;
        Data.checkContinueForLifeOver = true;
        Data.maxLife = 5;
        Data.playFromStageSelect = true;
        Data.InitInstanceData();
        // The first four values belong to one run and are cleared; maxLife and playFromStageSelect
        // are decided before the run starts and must outlast this call.
        Assert.Equal((0, 0, 0f, false, 5, true), (Data.curComboCount, Data.playScore, Data.remainTime, Data.checkContinueForLifeOver, Data.maxLife, Data.playFromStageSelect));
    }

    [Fact]
    public void Persisted_flags_have_their_defaults_and_review_stages_are_separate()
    {
        Assert.Equal((0, true, false, false), (Data.PlayCount, Data.CheckBuffLifeForStage, Data.CheckAppReview, Data.CheckTheEnd));
        Data.PlayCount = 3;
        Data.CheckBuffLifeForStage = false;
        Data.SetReviewStage(10, true);
        // The fallback of true differs from the expected false, which shows that the flag was
        // really written.
        Assert.Equal((3, false), (BF_PlayerPrefs.GetInt("KEY_PLAY_COUNT"), BF_PlayerPrefs.GetBool("KEY_CHECK_BUFF_LIFE_FOR_STAGE", true)));
        // The stage number is appended to the key, so stage 10 has its own entry and stage 5 stays
        // unset.
        Assert.True(BF_PlayerPrefs.GetBool("KEY_REVIEW_STAGE10"));
        Assert.False(Data.GetReviewStage(5));
        Data.SetReviewStage(10, false);
        Assert.False(Data.GetReviewStage(10));
    }

    [Fact]
    public void A_full_screen_ad_is_due_only_after_the_interval()
    {
        Data.Init();
        Data.interstitialAdsTermTime = 2f;
        Assert.False(Data.CheckShowFullAdsTime());
        _host.Clock.Advance(TimeSpan.FromMinutes(2));
        // The interval is in minutes and must be exceeded: at exactly two minutes no ad is due,
        // one second later it is.
        Assert.False(Data.CheckShowFullAdsTime());
        _host.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(Data.CheckShowFullAdsTime());
    }

    [Fact]
    public void Thirty_daily_notifications_at_six_pm_from_today_on_the_tamper_resistant_clock()
    {
        // The device clock says 01:00 on the 15th but was set two hours ahead: it is still the 14th.
        _host.Clock.Advance(TimeSpan.FromHours(5));
        // Takes the two hours off again: 01:00 on the 15th becomes 23:00 on the 14th, so the first
        // notification belongs to the 14th.
        _host.Device.PlatformTimeOffsetSeconds = -2 * 3600;
        var connector = new GameObject("Notifications").AddComponent<MobileNotificationConnector>();

        Data.SetLocalPush();

        var pending = connector.Pending;
        Assert.Equal(Enumerable.Range(1, 30), pending.Keys);
        // Key 1 holds the first day and key 30 the one 29 days later, 12 April.
        Assert.Equal(Enumerable.Range(0, 30).Select(d => new DateTime(2024, 3, 14, 18, 0, 0).AddDays(d)), pending.Values.Select(m => m.FireTime));

        // Registering again replaces all thirty.
        _host.Clock.Advance(TimeSpan.FromDays(1));
        Data.SetLocalPush();
        // pending was fetched before the second registration, so these checks rely on Pending
        // being the connector's live collection. Key 1 now holds the following day.
        Assert.Equal(30, pending.Count);
        Assert.Equal(new DateTime(2024, 3, 15, 18, 0, 0), pending[1].FireTime);
    }

    [Fact]
    public void Without_a_notification_connector_nothing_is_registered_and_the_title_goes_on()
    {
        // No connector was added to this host, so the call has to report that in the log and
        // return without throwing.
        Data.SetLocalPush();
        Assert.True(_host.Log.Contains("notification connector"));
    }
}
