/*
 * Registers one builder under a fixed resource path; it returns the game object of a new,
 * parentless rectangle carrying the Entry_Ui component.
 */
using Engine;
using Game.Framework.App;

namespace Content.Templates;

/// <summary>"Prefabs/Ui/Entry_Ui": the entry scene's empty full-screen screen.</summary>
public static class EntryUiTemplate
{
    public const string Path = "Prefabs/Ui/Entry_Ui";

    public static void Register(EngineContext engine) => engine.Resources.RegisterTemplate(Path, Build);

    public static GameObject Build() => UiParts.Add<Entry_Ui>("Entry_Ui", null).gameObject;
}
