/*
 * Checks how BF_PoolManager turns pool rows into spawn pools and how objects leave and return to
 * them. The host registers templates and two scenes and starts in "Title", whose root object
 * serves as a parent for one pool. The constructor writes the table, loads it and builds the
 * pools, so every test starts with them ready.
 */
using Game.Tests.Support;

namespace Game.Tests.Framework.Services;

/// <summary>The pools as start-up builds them from the pool table.</summary>
public sealed class PoolManagerTests : IDisposable
{
    private readonly TestHost _host = TestHost.Game(e =>
    {
        e.Resources.RegisterTemplate("Prefabs/Ui/Popup_Common", () => new GameObject("Popup_Common"));
        e.Resources.RegisterTemplate("Prefabs/Ui/Loading", () => new GameObject("Loading"));
        e.Resources.RegisterTemplate("Prefabs/FX/Spark", () =>
        {
            var go = new GameObject("Spark");
            go.transform.position = new Vector3(1f, 2f, 3f);
            return go;
        });
        // "Title" holds the SceneRoot object that the FX rows name as parent, and "Other" is
        // empty, so changing scenes takes SceneRoot away.
        e.Scenes.Register("Title", 0, () => new GameObject("SceneRoot"));
        e.Scenes.Register("Other", 1, () => { });
    }, firstScene: "Title");

    public PoolManagerTests()
    {
        // Row 2 names a different parent for a category that row 1 has already placed, and row 4
        // names a prefab with no template; neither may disturb the other rows.
        _host.WriteResource("TableData/tbl_pool.txt", "h\nh\n"
            + "1\tUi\tPrefabs/Ui/\tPopup_Common\t2\t0\t0\t0\tUIRoot\n"
            + "2\tUi\tPrefabs/Ui/\tLoading\t0\t0\t0\t0\tIgnored\n"
            + "3\tFX\tPrefabs/FX/\tSpark\t1\t1\t1\t1\tSceneRoot\n"
            + "4\tFX\tPrefabs/FX/\tMissing\t1\t0\t0\t0\tSceneRoot\n");
        BF_Table.Instance.InitTblPool("TableData/tbl_pool.txt");
        BF_PoolManager.Instance.Init();
    }

    public void Dispose() => _host.Dispose();

    private static BF_PoolManager Pools => BF_PoolManager.Instance;

    [Fact]
    public void One_pool_per_category_under_its_parent_with_a_sub_pool_per_loadable_row()
    {
        Assert.True(Pools.bLoaded);
        var ui = SpawnPools.Get("Ui")!;
        // Both Ui rows land in one pool under the first row's parent. The parent named by the
        // second row is not even created.
        Assert.Equal(["Popup_Common", "Loading"], ui.templatePools.Select(t => t.templateName));
        Assert.Equal("UIRoot", ui.group.parent!.name);
        Assert.Null(GameObject.Find("Ignored"));
        Assert.Equal(["Spark"], SpawnPools.Get("FX")!.templatePools.Select(t => t.templateName));
        Assert.Equal("SceneRoot", SpawnPools.Get("FX")!.group.parent!.name);
    }

    [Fact]
    public void A_parent_the_pools_made_survives_scene_loads_and_one_the_scene_held_does_not()
    {
        // No scene holds UIRoot, so the pools made it themselves and it outlives the load.
        // SceneRoot goes with its scene and takes the FX pool along.
        _host.Run(() => Engine.SceneManagement.SceneManager.LoadScene("Other"));
        _host.Step();
        Assert.NotNull(Pools.SpawnUi("Popup_Common"));
        Assert.Null(SpawnPools.Get("FX"));
    }

    [Fact]
    public void Spawns_by_name_and_by_row_and_despawns_that_ignore_a_second_return()
    {
        var popup = Pools.SpawnUi("Popup_Common")!;
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal(Vector3.zero, popup.position);

        var spark = Pools.Spawn(BF_PoolManager.ePoolMgrCategory.FX, 3, false)!;
        Assert.Equal(new Vector3(1f, 2f, 3f), spark.position);

        // The return is delayed by half a second: the object is still active after 0.4 and
        // inactive after 0.6.
        Pools.DeSpawnUi(popup, 0.5f);
        _host.RunFor(0.4f);
        Assert.True(popup.gameObject.activeSelf);
        _host.RunFor(0.2f);
        Assert.False(popup.gameObject.activeSelf);
        Pools.DeSpawnUi(popup, 0f);
        // The spark came from the FX pool, so handing it to the Ui pool has no effect and it stays
        // active.
        Pools.DeSpawn(BF_PoolManager.ePoolMgrCategory.Ui, spark, 0f);
        Assert.True(spark.gameObject.activeSelf);
    }
}
