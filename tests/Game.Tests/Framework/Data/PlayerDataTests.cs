/*
 * Pins the player record: the exact text it is saved as, what a round trip keeps, and how stage
 * results, experience and keys change it. Tests that need a prepared stage list start from
 * NewRecord, which runs Init; those on experience, keys and the selected stage use a bare
 * PlayerData. Two tests open a TestHost, because setting the nickname takes the device identifier
 * and spending a key stores a time stamp. The rest work on the record alone.
 */
using System.Text.Json;
using Game.Tests.Support;

namespace Game.Tests.Framework.Data;

public sealed class PlayerDataTests
{
    /// <summary>
    /// Returns a record after Init has run, with stages at index 0 to 89 that the tests address by
    /// position.
    /// </summary>
    private static PlayerData NewRecord()
    {
        var p = new PlayerData();
        p.Init();
        return p;
    }

    [Fact]
    public void The_stored_form_has_the_fixed_member_order_and_an_empty_selected_stage()
    {
        var p = NewRecord();
        p.stageData[0].SetData(2, 450);
        p.SetOpenStage(1);
        p.nickName = "로봇";
        p.gold = 7;
        p.selectGameMode = QL_Enum.ePlayMode.Infinity;
        p.SelectStage = 12;

        var json = BF_Json.Serialize(p);

        // Enums are stored as numbers: stage 0 was cleared by SetData (status 2), stage 1 was
        // opened (1) and stage 2 is untouched (0). The text is compared literally, so moving a
        // member fails here.
        Assert.StartsWith("{\"selectGameMode\":1,\"stageData\":[{\"index\":0,\"status\":2,\"starCount\":2,\"bestScore\":450},"
                          + "{\"index\":1,\"status\":1,\"starCount\":0,\"bestScore\":0},{\"index\":2,\"status\":0,", json);
        Assert.EndsWith("{\"index\":89,\"status\":0,\"starCount\":0,\"bestScore\":0}],\"platformId\":null,\"platformName\":null,"
                        + "\"nickName\":\"로봇\",\"maxLevel\":3,\"level\":0,\"exp\":0,\"maxExp\":100,\"openKey\":0,\"gold\":7,\"dia\":0,"
                        + "\"SelectStage\":{}}", json);
        Assert.DoesNotContain("\n", json);
    }

    [Fact]
    public void A_round_trip_keeps_everything_but_the_selected_stage()
    {
        using var host = TestHost.Game();
        var p = NewRecord();
        p.stageData[5].SetData(3, 900);
        p.SetUserNickName("nick");
        p.level = 2;
        p.openKey = 4;
        // 33 is a valid stage, so the 0 read back below comes from the stored form dropping it and
        // not from the range check.
        p.SelectStage = 33;

        var back = JsonSerializer.Deserialize<PlayerData>(BF_Json.Serialize(p), BF_Json.Options)!;

        Assert.Equal(0, back.SelectStage);
        // Comparing the two texts covers the stored members in one go; the selected stage is cut
        // out of both.
        Assert.Equal(BF_Json.Serialize(p).Replace("\"SelectStage\":{}", ""), BF_Json.Serialize(back).Replace("\"SelectStage\":{}", ""));
        Assert.Equal((BF_Enum.eStageStatus.Clear, 3, 900), (back.stageData[5].status, back.stageData[5].starCount, back.stageData[5].bestScore));
        // SetUserNickName also put the device identifier into both platform members, which is why
        // this test needs a host.
        Assert.Equal(("nick", host.Device.DeviceUniqueIdentifier, host.Device.DeviceUniqueIdentifier), (back.nickName, back.platformId, back.platformName));
    }

    [Fact]
    public void Members_are_read_in_any_order_and_the_selected_stage_is_ignored_whatever_it_holds()
    {
        // The stage entry has its members in reverse and lacks starCount, and 42 stands where the
        // writer puts an empty object.
        const string json = "{\"SelectStage\":42,\"gold\":5,\"stageData\":[{\"bestScore\":10,\"status\":1,\"index\":0}],\"unknown\":[1]}";
        Assert.True(PlayerDataJson.TryParse(json, out var p, out var problems));
        Assert.Empty(problems);
        // Members missing from the text keep their defaults: nickName reads "nickName", maxLevel 3
        // and maxExp 100.
        Assert.Equal((5, 0, "nickName", 3, 100), (p.gold, p.SelectStage, p.nickName, p.maxLevel, p.maxExp));
        Assert.Equal((BF_Enum.eStageStatus.Open, 10), (p.stageData[0].status, p.stageData[0].bestScore));
    }

    /// <summary>
    /// Valid stages are 0 to 89. A value outside them reads as 0 and not as the nearest valid
    /// stage, so 90 gives 0 and not 89.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(89, 89)]
    [InlineData(90, 0)]
    [InlineData(-1, 0)]
    [InlineData(int.MaxValue, 0)]
    public void The_selected_stage_is_clamped_to_zero_outside_the_stages(int set, int read)
    {
        var p = new PlayerData { SelectStage = set };
        Assert.Equal(read, p.SelectStage);
    }

    [Fact]
    public void Stage_queries_over_a_new_a_partly_cleared_and_a_fully_cleared_record()
    {
        var p = NewRecord();
        // A last cleared index of -1 means that no stage is cleared yet.
        Assert.Equal((0, -1, 0, 0, false), (p.GetNextStageIndex(), p.GetLastClearStageIndex(), p.GetTotalStageStarCount(), p.GetTotalScores(), p.CheckAllClear()));

        // A stage result as the result popup applies it: the next stage opens.
        p.GetStageData(0).SetData(3, 800);
        p.SetOpenStage(1);
        p.GetStageData(1).SetData(1, 200);
        p.SetOpenStage(2);
        // Stages 0 and 1 are cleared and 2 is open: 3 + 1 = 4 stars and 800 + 200 = 1000 points.
        Assert.Equal((2, 1, 4, 1000), (p.GetNextStageIndex(), p.GetLastClearStageIndex(), p.GetTotalStageStarCount(), p.GetTotalScores()));

        foreach (var s in p.stageData) s.SetData(1, 1);
        // 90 is one past the last stage, the index that follows from clearing stage 89. The call
        // must not throw, and the next stage then stays at 89.
        p.SetOpenStage(90);
        Assert.True(p.CheckAllClear());
        Assert.Equal((89, 89), (p.GetNextStageIndex(), p.GetLastClearStageIndex()));
    }

    /// <summary>
    /// Stars and score are raised separately, each to the larger of old and new. A result without
    /// stars raises the score but does not clear the stage, while one star clears even a locked
    /// one: Lock, 0, 100 with result 1, 50 becomes Clear, 1, 100.
    /// </summary>
    [Theory]
    [InlineData(BF_Enum.eStageStatus.Clear, 3, 800, 2, 500, BF_Enum.eStageStatus.Clear, 3, 800)]
    [InlineData(BF_Enum.eStageStatus.Open, 0, 0, 0, 900, BF_Enum.eStageStatus.Open, 0, 900)]
    [InlineData(BF_Enum.eStageStatus.Lock, 0, 100, 1, 50, BF_Enum.eStageStatus.Clear, 1, 100)]
    public void A_stage_result_only_raises_stars_and_score(BF_Enum.eStageStatus status, int stars, int best, int newStars, int newScore,
        BF_Enum.eStageStatus expectStatus, int expectStars, int expectBest)
    {
        var s = new StageData(4) { status = status, starCount = stars, bestScore = best };
        s.SetData(newStars, newScore);
        Assert.Equal((expectStatus, expectStars, expectBest), (s.status, s.starCount, s.bestScore));
    }

    [Fact]
    public void Opening_a_stage_leaves_open_and_cleared_ones_alone()
    {
        var p = NewRecord();
        p.stageData[3].SetData(2, 10);
        p.SetOpenStage(3);
        p.SetOpenStage(0);
        p.SetOpenStage(4);
        Assert.Equal([BF_Enum.eStageStatus.Open, BF_Enum.eStageStatus.Clear, BF_Enum.eStageStatus.Open],
            new[] { p.stageData[0].status, p.stageData[3].status, p.stageData[4].status });
    }

    [Fact]
    public void Experience_gives_at_most_one_level_per_call()
    {
        var p = new PlayerData();
        p.AddExp(250);
        // 250 exceeds maxExp twice over, but one call takes off 100 once: level 1 with 150 left.
        Assert.Equal((1, 150), (p.level, p.exp));
        p.AddExp(10);
        // With 150 already above maxExp, the further 10 are not added and no level is given.
        Assert.Equal((1, 150), (p.level, p.exp));

        var top = new PlayerData { level = 2, exp = 90 };
        top.AddExp(20);
        // 90 + 20 = 110 reaches level 3, the maximum, where exp is held at 100 instead of carrying
        // over 10.
        Assert.Equal((3, 100), (top.level, top.exp));
    }

    [Fact]
    public void Keys_stop_at_five_and_spending_one_starts_the_key_timer()
    {
        using var host = TestHost.Game();
        var p = new PlayerData();
        p.AddOpenKey(7);
        // 0 + 7 is cut to 5. A full set of keys needs no timer, so no stamp is stored either.
        Assert.Equal((5, false, true), (p.openKey, p.isOpenKeyTimeFlow, p.IsMaxOpenKey()));
        Assert.Equal("", BF_Time.LoadTime());
        p.AddOpenKey(-1);
        Assert.Equal((4, true), (p.openKey, p.isOpenKeyTimeFlow));
        Assert.True(BF_Time.TryParseStamp(BF_Time.LoadTime(), out var stamp));
        // The exact match relies on the host's fixed clock.
        Assert.Equal(new DateTime(2024, 3, 14, 20, 0, 0), stamp);
    }
}
