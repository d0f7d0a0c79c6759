/*
 * Checks how BF_SceneManager turns scene requests into loads, controller set-up and a history that
 * allows going back. The fixture registers small scenes whose builders make a counting Controller,
 * and one scene that has none. A test calls Scenes.Init, asks for a change and then steps the
 * host, because the load takes place while frames run, whereas the history changes at the request
 * itself. The last tests drive the same path through SkillzGameController and the real title
 * scene.
 */
using Game.Tests.Support;
using static Game.Framework.App.BF_Enum;

namespace Game.Tests.Framework.App;

public sealed class SceneManagerTests : IDisposable
{
    /// <summary>
    /// Inits counts the calls to Init and Works counts those that got past the isInit guard, so a
    /// test can tell a repeated call from repeated set-up.
    /// </summary>
    public sealed class Controller : IBaseSceneMain
    {
        public int Inits;
        public int Works;

        public override void Init()
        {
            Inits++;
            if (isInit) return;
            isInit = true;
            Works++;
        }
    }

    private readonly TestHost _host = TestHost.Game(e =>
    {
        // The scene count at the time of the call serves as the index, so scenes are numbered in
        // the order they are registered.
        foreach (var name in new[] { "Entry", "Title", "Lobby", "InGame" })
            e.Scenes.Register(name, e.Scenes.Count, () => new GameObject(name + "Main").AddComponent<Controller>());
        // Builds an object without a controller, for the test of a scene that cannot be set up.
        e.Scenes.Register("Skillz", e.Scenes.Count, () => new GameObject("empty"));
    }, firstScene: "Entry");

    public void Dispose() => _host.Dispose();

    private static BF_SceneManager Scenes => BF_SceneManager.Instance;

    /// <summary>
    /// Asks the engine for the active scene instead of the manager, so a request that only reached
    /// the history is not taken for a load.
    /// </summary>
    private string Loaded => _host.Run(() => Engine.SceneManagement.SceneManager.GetActiveScene().name);

    [Fact]
    public void A_change_loads_the_scene_of_that_name_and_sets_up_its_controller_once()
    {
        Scenes.Init();
        Scenes.ChangeScene(eGameScene.Title, false);
        // Read before any step: the newest history entry is already Title although the scene has
        // not been loaded yet.
        Assert.Equal(eGameScene.Title, Scenes.LoadBeforeScene());
        _host.Step(3);
        Assert.Equal("Title", Loaded);
        var controller = (Controller)Scenes.baseSceneMain!;
        Assert.Equal("TitleMain", controller.name);
        Assert.Equal((1, 1), (controller.Inits, controller.Works));

        Scenes.ChangeScene(eGameScene.InGame, false);
        Assert.Equal(eGameScene.InGame, Scenes.LoadBeforeScene());
        _host.Step(3);
        Assert.Equal(eGameScene.InGame, Scenes.LoadBeforeScene());
        Assert.Equal([eGameScene.Title, eGameScene.InGame], Scenes.sceneHistory!);
    }

    [Fact]
    public void A_change_to_a_loaded_scene_loads_nothing_and_repeats_no_set_up()
    {
        Scenes.Init();
        Scenes.ChangeScene(eGameScene.Title, false);
        _host.Step(3);
        var controller = (Controller)Scenes.baseSceneMain!;
        Scenes.ChangeScene(eGameScene.Title, true);
        _host.Step(3);
        Assert.Same(controller, Scenes.baseSceneMain);
        // The second request calls Init again on the same controller, but isInit stops it before
        // the work, hence two calls and one set-up.
        Assert.Equal((2, 1), (controller.Inits, controller.Works));
    }

    [Fact]
    public void The_lobby_clears_the_history_and_going_back_needs_two_entries()
    {
        Scenes.Init();
        // With an empty history the answer falls back to Entry, and going back leaves the history
        // empty.
        Assert.Equal(eGameScene.Entry, Scenes.LoadBeforeScene());
        Scenes.BackChangeScene();
        Assert.Empty(Scenes.sceneHistory!);

        Scenes.ChangeScene(eGameScene.Title, false);
        Scenes.ChangeScene(eGameScene.Lobby, false);
        // Entering the lobby drops Title from the history, so a later step back cannot lead behind
        // the lobby.
        Assert.Equal([eGameScene.Lobby], Scenes.sceneHistory!);
        Assert.Equal(eGameScene.Lobby, Scenes.LoadBeforeScene());

        Scenes.ChangeScene(eGameScene.InGame, false);
        _host.Step(3);
        // The history is Lobby, InGame here; going back loads Lobby and leaves it as the one
        // entry, not a second Lobby behind InGame.
        Scenes.BackChangeScene();
        _host.Step(3);
        Assert.Equal("Lobby", Loaded);
        Assert.Equal([eGameScene.Lobby], Scenes.sceneHistory!);
    }

    [Fact]
    public void A_scene_without_a_controller_is_reported_and_skipped()
    {
        Scenes.Init();
        Scenes.ChangeScene(eGameScene.Skillz, false);
        _host.Step(3);
        Assert.Equal("Skillz", Loaded);
        Assert.Null(Scenes.baseSceneMain);
        Assert.True(_host.Log.Contains("has no scene controller"));
    }

    [Fact]
    public void A_match_ends_on_the_title_once_however_often_it_is_ended()
    {
        Scenes.Init();
        Scenes.ChangeScene(eGameScene.Title, false);
        _host.Step(3);
        SkillzGameController.Instance.ToGame();
        _host.Step(3);
        Assert.Equal("InGame", Loaded);

        SkillzGameController.Instance.EndMatch(1234, 60);
        // The second call comes before the title has loaded and must not add another Title to the
        // history.
        SkillzGameController.Instance.EndMatch(0, 0);
        _host.Step(3);
        Assert.Equal("Title", Loaded);
        Assert.Equal([eGameScene.Title, eGameScene.InGame, eGameScene.Title], Scenes.sceneHistory!);

        // Ending a match must not block the next one: a new ToGame still loads the game and adds
        // its entry.
        SkillzGameController.Instance.ToGame();
        _host.Step(3);
        Assert.Equal([eGameScene.Title, eGameScene.InGame, eGameScene.Title, eGameScene.InGame], Scenes.sceneHistory!);
        Assert.Equal("SkillzGameController", SkillzGameController.Instance.name);
    }

    [Fact]
    public void The_title_scene_waits_for_the_pools_without_making_a_pool_manager_and_goes_on_once_they_are_built()
    {
        _host.Run(() =>
        {
            UiFixture.Rect("UIRoot", null).AddComponent<BF_UiManager>();
            new GameObject("TitleSceneMain").AddComponent<Game.Screens.Title_SceneMain>();
        });
        _host.RunFor(0.5f);
        // Existing looks without creating, while Instance would make the manager and so hide
        // whether the title scene had made one.
        Assert.Null(_host.Run(() => BF_PoolManager.Existing));

        _host.Run(() => BF_PoolManager.Instance.Init());
        _host.RunFor(0.1f);
        // It asked for the title screen, which this fixture has no template of.
        Assert.Contains(_host.Log.Entries, e => e.Message.Contains("No screen template \"Title_Ui\"", StringComparison.Ordinal));
    }
}
