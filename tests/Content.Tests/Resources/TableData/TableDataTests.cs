/*
 * Loads the design tables through the BF_Table singleton inside a new host for each test, then
 * checks the loaded rows and the log. The host has to exist before Init runs, which the field
 * initializer ensures, and the tests read the tables from BF_Table.Instance afterwards.
 */
using Engine;
using Game.Framework.App;
using Game.Framework.Tables;

namespace Content.Tests.Resources.TableData;

/// <summary>The shipped design tables load by the table rules without a single fallback.</summary>
public sealed class TableDataTests : IDisposable
{
    private readonly TestHost _host = new();

    public TableDataTests()
    {
        BF_Table.Instance.Init();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_table_loads_without_a_warning()
    {
        Assert.True(BF_Table.Instance.IsTableComplete());
        // Whatever is not a plain log entry fails the test, errors included, from the host's
        // creation through Init.
        Assert.DoesNotContain(_host.Log.Entries, e => e.Type != LogType.Log);
        Assert.NotEmpty(BF_Table.Instance.m_tblPool);
        Assert.NotEmpty(BF_Table.Instance.m_tblCameraAni);
        Assert.NotEmpty(BF_Table.Instance.m_tblAds);
    }

    [Fact]
    public void The_robot_row_holds_the_robot_defaults()
    {
        var r = BF_Table.Instance.GetTblCharacter(8);
        Assert.True(r.hasValue);
        // Compared by position and without tolerance, so both lists must keep the same order: the
        // fourth number, 0.2125, belongs to verticalAccel, the last two to gravity and gravityAdd.
        Assert.Equal([0f, 0f, 1f, 0.2125f, 0.025f, 0.3f, 0.05f, 0.185f, 0.02f, 0.3f, 0.03f, 0.05f, 0.05f, 3f, 0.33f],
            [r.vertical, r.horizontal, r.reachTime, r.verticalAccel, r.verticalAccelAdd, r.verticalMaxVel, r.verticalMaxVelAdd,
             r.horizontalAccel, r.horizontalAccelAdd, r.horizontalMaxVel, r.horizontalMaxVelAdd, r.verticalRealMaxVel,
             r.horizontalRealMaxVel, r.gravity, r.gravityAdd]);
        Assert.Equal([0.325f, 0.25f, 0.125f, 0.47f, 0.3f, 0.475f, 0.4f, 0.0625f, 0.0825f],
            [r.blockJump, r.blockArrowUpVel, r.blockArrowRightVel, r.blockDoubleArrowVel, r.blockReverseVel, r.blockJetAccel,
             r.blockJetMaxVel, r.blockDeAccel, r.blockDeAccelRate]);
    }

    [Fact]
    public void The_ads_table_names_the_three_placements_of_the_game()
    {
        // ToDictionary throws on a repeated name and the lookups below throw on a missing one, so
        // both fail the test; additional placements do not.
        var ads = BF_Table.Instance.m_tblAds.Values.ToDictionary(a => a.Name!, a => a.PageType);
        Assert.Equal(BF_Enum.AdPageType.Banner, ads["LowBanner"]);
        Assert.Equal(BF_Enum.AdPageType.Interstitial, ads["FullScreen"]);
        Assert.Equal(BF_Enum.AdPageType.Rewarded, ads["RewardedVideo"]);
    }

    [Fact]
    public void Pool_rows_name_existing_pools_and_templates_by_their_screen_names()
    {
        foreach (var row in BF_Table.Instance.m_tblPool.Values)
        {
            Assert.True(Enum.TryParse<Game.Framework.Services.BF_PoolManager.ePoolMgrCategory>(row.category, out _), row.category);
            Assert.EndsWith("/", row.path);
        }
        // Also guards against an empty table, which the loop above would pass. nameof ties the row
        // to the enum member, so renaming just one of them fails here.
        Assert.Contains(BF_Table.Instance.m_tblPool.Values, r => r.prefabName == nameof(BF_Enum.eGameUi.Entry_Ui) && r.category == "Ui");
    }
}
