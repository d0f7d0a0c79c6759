/*
 * Tells sceneLoaded handlers how a scene was loaded; LoadNow reports Single.
 */
namespace Engine.SceneManagement;

public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}
