/*
 * Ties each scene's name and build index to its build method, which is passed on here and not
 * called.
 */
using Engine.SceneManagement;

namespace Content.Scenes;

/// <summary>The build's scenes by name and build index.</summary>
public static class SceneList
{
    public static void Register(SceneRegistry scenes)
    {
        // GameContent.FirstScene repeats this name as its own literal, so a rename must change
        // both.
        scenes.Register(EntryScene.Name, 0, EntryScene.Build);
        scenes.Register(TitleScene.Name, 1, TitleScene.Build);
        scenes.Register(LobbyScene.Name, 2, LobbyScene.Build);
        scenes.Register(InGameScene.Name, 3, InGameScene.Build);
        scenes.Register(SkillzScene.Name, 4, SkillzScene.Build);
    }
}
