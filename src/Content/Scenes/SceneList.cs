using Engine.SceneManagement;

namespace Content.Scenes;

/// <summary>The build's scenes by name and build index.</summary>
public static class SceneList
{
    public static void Register(SceneRegistry scenes)
    {
        scenes.Register("Entry", 0, EntryScene.Build);
    }
}
