/*
 * Forwards scene calls to the SceneRegistry of the current EngineContext, looked up on each call,
 * so no state is kept here.
 */
namespace Engine.SceneManagement;

/// <summary>Scene loading as game code calls it.</summary>
public static class SceneManager
{
    private static SceneRegistry Registry => EngineContext.Current.Scenes;

    public static int sceneCount => 1;

    public static int sceneCountInBuildSettings => Registry.Count;

    public static Scene GetActiveScene() => Registry.Active;

    /// <summary>
    /// Index 0 is the active scene; another index gives a Scene whose IsValid is false rather than
    /// an exception.
    /// </summary>
    public static Scene GetSceneAt(int index) => index == 0 ? Registry.Active : default;

    public static Scene GetSceneByName(string name)
    {
        var active = Registry.Active;
        // Only the active scene can match; a registered scene that is not loaded gives an invalid
        // one.
        return active.name == name ? active : default;
    }

    /// <summary>Asks for the scene; it replaces the current one at the end of this frame.</summary>
    public static AsyncOperation LoadSceneAsync(string sceneName) => Registry.RequestLoad(sceneName);

    public static AsyncOperation LoadSceneAsync(int sceneBuildIndex) => Registry.RequestLoad(sceneBuildIndex);

    /// <summary>
    /// Queued just like LoadSceneAsync, so code after this call still runs in the old scene.
    /// </summary>
    public static void LoadScene(string sceneName) => Registry.RequestLoad(sceneName);

    public static void LoadScene(int sceneBuildIndex) => Registry.RequestLoad(sceneBuildIndex);

    public static event Action<Scene, LoadSceneMode> sceneLoaded
    {
        // Handlers join the registry current at that moment, so removal must happen under the same
        // context.
        add => Registry.sceneLoaded += value;
        remove => Registry.sceneLoaded -= value;
    }

    public static event Action<Scene> sceneUnloaded
    {
        add => Registry.sceneUnloaded += value;
        remove => Registry.sceneUnloaded -= value;
    }

    public static event Action<Scene, Scene> activeSceneChanged
    {
        add => Registry.activeSceneChanged += value;
        remove => Registry.activeSceneChanged -= value;
    }
}
