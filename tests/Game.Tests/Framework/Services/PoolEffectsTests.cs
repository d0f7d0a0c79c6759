/*
 * Checks when pooled effects return to their pool. The host registers three templates, the
 * constructor writes pool rows for them, loads the table and then builds the pools, and the tests
 * spawn by row number and let time run. An object counts as returned once it is inactive.
 */
using Game.Tests.Support;

namespace Game.Tests.Framework.Services;

/// <summary>Effects from the "FX" pool return by themselves after their time unless they loop.</summary>
public sealed class PoolEffectsTests : IDisposable
{
    private readonly TestHost _host = TestHost.Game(e =>
    {
        e.Resources.RegisterTemplate("Prefabs/FX/Burst", () => Effect("Burst", loop: false));
        e.Resources.RegisterTemplate("Prefabs/FX/Flame", () => Effect("Flame", loop: true));
        e.Resources.RegisterTemplate("Prefabs/FX/Plain", () => new GameObject("Plain"));
    });

    public PoolEffectsTests()
    {
        // The order matters: the rows must be written before InitTblPool reads them, and read
        // before Init builds pools from them. The two "h" lines are the header rows the reader
        // skips.
        _host.WriteResource("TableData/tbl_pool.txt", "h\nh\n"
            + "1901\tFX\tPrefabs/FX/\tBurst\t0\t0\t0\t0\tFXPool\n"
            + "1902\tFX\tPrefabs/FX/\tFlame\t0\t0\t0\t0\tFXPool\n"
            + "1903\tFX\tPrefabs/FX/\tPlain\t0\t0\t0\t0\tFXPool\n");
        BF_Table.Instance.InitTblPool("TableData/tbl_pool.txt");
        BF_PoolManager.Instance.Init();
    }

    public void Dispose() => _host.Dispose();

    private static GameObject Effect(string name, bool loop)
    {
        // The particle system sits on a child, so the effect's duration can be found only by
        // searching below the root. The position away from the origin shows whether spawning keeps
        // the template's place.
        var go = new GameObject(name);
        go.transform.position = new Vector3(0f, 1f, 4f);
        var child = new GameObject("Particles");
        child.transform.SetParent(go.transform, false);
        var ps = child.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.duration = 1.5f;
        main.loop = loop;
        return go;
    }

    [Theory]
    [InlineData(0f, 1.5f)]
    [InlineData(3f, 3f)]
    public void A_non_looping_effect_goes_back_after_its_own_or_the_given_time(float duration, float expected)
    {
        // A duration of 0 means the effect's own 1.5 seconds; a positive one overrides it. The
        // object is checked just before and just after the limit, at 1.45 and 1.55 seconds in the
        // first case.
        var fx = BF_PoolManager.Instance.SpawnFX(1901, duration)!;
        Assert.Equal(new Vector3(0f, 1f, 4f), fx.position);
        _host.RunFor(expected - 0.05f);
        Assert.True(fx.gameObject.activeSelf);
        _host.RunFor(0.1f);
        Assert.False(fx.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(1902)]
    [InlineData(1903)]
    public void A_looping_effect_or_one_without_particles_stays_until_the_caller_returns_it(int row)
    {
        var fx = BF_PoolManager.Instance.SpawnFX(row, 0f)!;
        // Five seconds is well past the 1.5 set on the looping system, so a return timed by
        // duration would show here.
        _host.RunFor(5f);
        Assert.True(fx.gameObject.activeSelf);
        BF_PoolManager.Instance.DeSpawnFX(fx, 0f);
        Assert.False(fx.gameObject.activeSelf);
    }

    [Fact]
    public void An_early_return_cancels_the_timed_one_so_the_next_use_is_not_cut_short()
    {
        var fx = BF_PoolManager.Instance.SpawnFX(1901, 1f)!;
        BF_PoolManager.Instance.DeSpawnFX(fx, 0f);
        // Spawn starts no return timer of its own, so if the reused object went inactive within
        // the 2 seconds below, the cause would be the one-second timer left from its first use.
        var again = BF_PoolManager.Instance.Spawn(BF_PoolManager.ePoolMgrCategory.FX, 1901, false)!;
        Assert.Same(fx, again);
        _host.RunFor(2f);
        Assert.True(again.gameObject.activeSelf);
    }
}
