/*
 * The tests pin how prefabs are located, spawned and despawned by category and name. A lookup goes
 * either through a path built from root, category and name, or through a catalogue filled by Load,
 * whose entries carry their own path. Spawning adds placement, activation and cancellation on top
 * of the lookup, and hooks can replace creation and destruction. The test class is constructed
 * anew for each test, so every test has its own host, templates and empty catalogue.
 */
using Engine;
using TorvaneGames.Utility;
using static TorvaneGames.Utility.PrefabSystem;

namespace Sdk.Tests.Foundation.Templates;

public sealed class PrefabSystemTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor, so the templates are registered by the time
    /// the system is added. Three of them end in Bat but build objects with different names, which
    /// lets a test tell from the name which path was used.
    /// </summary>
    private readonly TestHost _host = TestHost.Sdk(setup: e =>
    {
        e.Resources.RegisterTemplate("Root/Enemies/Bat", () => new GameObject("Bat"));
        e.Resources.RegisterTemplate("Catalogue/Bat", () => new GameObject("CatalogueBat"));
        e.Resources.RegisterTemplate("Catalogue/Other/Bat", () => new GameObject("SecondBat"));
        e.Resources.RegisterTemplate("Root/Ui/Panel", () =>
        {
            var go = new GameObject("Panel", typeof(RectTransform));
            var rect = (RectTransform)go.transform;
            rect.sizeDelta = new Vector2(300, 120);
            rect.anchoredPosition3D = new Vector3(10, 20, 0);
            rect.localScale = new Vector3(2, 2, 1);
            return go;
        });
    });

    private readonly PrefabSystem _system;

    public PrefabSystemTests() => _system = _host.Run(() => new GameObject("Prefabs").AddComponent<PrefabSystem>());

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("", "", "Bat", "Bat")]
    [InlineData("", " ", "Bat", "Bat")]
    [InlineData("R", "C", "Bat", "R/C/Bat")]
    [InlineData("R", "", "Bat", "R/Bat")]
    [InlineData("", "C", "Bat", "C/Bat")]
    public void Paths_join_root_category_and_name(string root, string category, string name, string expected)
    {
        _system.SetRootPath(root);
        Assert.Equal(expected, _system.GetPath(category, name));
    }

    [Fact]
    public void The_catalogue_finds_the_first_entry_by_exact_name_and_ignores_root_and_category_in_its_path()
    {
        _system.SetRootPath("Root");
        _system.Load("Enemies", [new PrefabDesc { PrefabName = "Bat", Path = "Catalogue" }, new PrefabDesc { PrefabName = "Bat", Path = "Catalogue/Other" }]);
        // A second Load for the same category adds to the entries and does not replace them: both
        // Bat and bat are found below. The match is case-sensitive.
        _system.Load("Enemies", [new PrefabDesc { PrefabName = "bat", Path = "Nowhere" }]);
        // The catalogue path is Catalogue/Bat, without Root or Enemies, while the Resources lookup
        // on the next line reads Root/Enemies/Bat.
        Assert.Equal("CatalogueBat", _host.Run(() => _system.GetPrefab("Enemies", "Bat", From.List))!.name);
        Assert.Equal("Bat", _host.Run(() => _system.GetPrefab("Enemies", "Bat", From.Resources))!.name);

        Assert.Equal("Ghosts 는 존재하지 않는 카테고리이다.", Assert.Throws<KeyNotFoundException>(() => _system.GetPrefabDesc("Ghosts", "Bat")).Message);
        Assert.Equal("Rat 는 존재하지 않는 프리팹이다.", Assert.Throws<KeyNotFoundException>(() => _system.GetPrefabDesc("Enemies", "Rat")).Message);
        // An unknown category or name in the catalogue is a KeyNotFoundException, but a path that
        // leads to no template is a NullReferenceException. Callers that catch one will not catch
        // the other.
        Assert.Equal("Nowhere/bat 를 찾을수 없다.", Assert.Throws<NullReferenceException>(() => _host.Run(() => _system.GetPrefab("Enemies", "bat", From.List))).Message);
        Assert.Equal("Root/Enemies/Rat 를 찾을수 없다.", Assert.Throws<NullReferenceException>(() => _host.Run(() => _system.GetPrefab("Enemies", "Rat", From.Resources))).Message);
        Assert.Equal("GetPrefab메소드는 Addressable 지원하지 않는다.", Assert.Throws<NullReferenceException>(() => _system.GetPrefab("Enemies", "Bat", From.Addressable)).Message);
        // A source outside the enum's named values yields null instead of throwing.
        Assert.Null(_system.GetPrefab("Enemies", "Bat", (From)9));

        // Initialize empties the catalogue, so the category known a moment ago is now unknown.
        _system.Initialize();
        Assert.Throws<KeyNotFoundException>(() => _system.GetPrefabDesc("Enemies", "Bat"));
    }

    [Fact]
    public void An_awaited_lookup_delivers_its_errors_through_the_task()
    {
        // The call itself must not throw, or Run would fail here; the error is kept in the task
        // and surfaces as its inner exception.
        var address = _host.Run(() => _system.GetPrefabAsync("Enemies", "Bat", From.Addressable));
        var missing = _host.Run(() => _system.GetPrefabAsync("Enemies", "Rat", From.Resources));
        _host.Step(2);
        Assert.Equal("Addressable로 에셋틀 찾으려면 TK_ADDRESSABLE_SUPPORT를 Define Symbols에 선언해줘야 한다.", Assert.IsType<NullReferenceException>(address.Exception!.InnerException).Message);
        // No root was set in this test, so the path begins with the category.
        Assert.Equal("Enemies/Rat 를 찾을수 없다.", missing.Exception!.InnerException!.Message);
    }

    [Fact]
    public void An_awaited_spawn_sits_at_its_parent_s_origin_and_a_ui_copy_takes_the_template_s_layout()
    {
        _system.SetRootPath("Root");
        var parent = _host.Run(() =>
        {
            var p = new GameObject("Parent").transform;
            p.position = new Vector3(4, 5, 6);
            return p;
        });
        var bat = _host.Run(() => _system.SpawnAsync("Enemies", "Bat", parent, new Vector3(100, 0, 0), Quaternion.Euler(0, 90, 0), false, CancellationToken.None));
        var panel = _host.Run(() => _system.SpawnAsync<RectTransform>("Ui", "Panel", parent, true, CancellationToken.None));
        _host.Step(2);

        var go = bat.Done()!;
        // The position of 100 passed in does not survive: the awaited spawn with a parent ends at
        // local zero, which is the parent's own (4, 5, 6) in the world.
        Assert.Equal(Vector3.zero, go.transform.localPosition);
        Assert.Equal(new Vector3(4, 5, 6), go.transform.position);
        Assert.False(go.activeSelf);
        var rect = panel.Done()!;
        // The RectTransform copy keeps size, anchored position and scale from the template instead
        // of being reset to the parent's origin.
        Assert.Equal(new Vector2(300, 120), rect.sizeDelta);
        Assert.Equal(new Vector3(10, 20, 0), rect.anchoredPosition3D);
        Assert.Equal(new Vector3(2, 2, 1), rect.localScale);
        Assert.True(rect.gameObject.activeSelf);
    }

    [Fact]
    public void A_cancelled_awaited_spawn_destroys_its_copy_and_yields_nothing()
    {
        _system.SetRootPath("Root");
        var made = new List<GameObject>();
        // The hook creates the copy as the engine would but records it, since a cancelled spawn
        // returns nothing through which the copy could be checked.
        _system.InstantiateDelegates = (prefab, pos, rot, parent) =>
        {
            var copy = Object.Instantiate(prefab, pos, rot, parent);
            made.Add(copy);
            return copy;
        };
        // The token is cancelled before the call, yet the copy is still made and then destroyed.
        // The task completes with null and does not end as cancelled.
        var plain = _host.Run(() => _system.SpawnAsync("Enemies", "Bat", null, true, new CancellationToken(true)));
        var typed = _host.Run(() => _system.SpawnAsync<Transform>("Enemies", "Bat", null, true, new CancellationToken(true)));
        _host.Step(3);
        Assert.Null(plain.Done());
        Assert.Null(typed.Done());
        Assert.Equal(2, made.Count);
        Assert.All(made, m => Assert.False(m));
    }

    [Fact]
    public void Hooks_take_over_creation_and_destruction()
    {
        _system.SetRootPath("Root");
        var destroyed = new List<GameObject>();
        GameObject? stand = null;
        _system.InstantiateDelegates += (_, _, _, _) => new GameObject("first hook");
        // With several handlers on a delegate, each is called and the last one's return value is
        // the result, so this object is the one Spawn returns.
        _system.InstantiateDelegates += (_, _, _, _) => stand = new GameObject("last hook");
        _system.DestroyDelegates = destroyed.Add;
        var spawned = _host.Run(() => _system.Spawn("Enemies", "Bat", null));
        Assert.Same(stand, spawned);
        _host.Run(() => _system.Despawn(spawned));
        _host.Step();
        // With a destroy hook set, Despawn only hands the object over; the hook here just lists
        // it, so it stays alive.
        Assert.True(spawned);
        Assert.Equal([spawned], destroyed);

        // Clearing both hooks brings back the system's own creation and destruction, and this
        // direct Spawn does keep the position it is given.
        _system.InstantiateDelegates = null;
        _system.DestroyDelegates = null;
        var own = _host.Run(() => _system.Spawn<Transform>("Enemies", "Bat", null, new Vector3(1, 2, 3)))!;
        Assert.Equal(new Vector3(1, 2, 3), own.position);
        _host.Run(() => _system.Despawn(own.gameObject));
        _host.Step();
        Assert.False(own);
    }
}
