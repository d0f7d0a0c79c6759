/*
 * Hands the engine named build methods: scenes go to its scene registry, templates and the build
 * settings to its resources, so the shown ones build their objects only when asked for.
 */
using Content.Templates;
using Engine;

namespace Content;

/// <summary>Everything the editor would hold: scenes, object templates and assets, registered in an engine.</summary>
public static class GameContent
{
    /// <summary>The first scene of the build.</summary>
    public const string FirstScene = "Entry";

    public static void Install(EngineContext engine)
    {
        Scenes.SceneList.Register(engine.Scenes);
        BF_CameraTemplate.Register(engine);
        EntryUiTemplate.Register(engine);
        FrameworkUiTemplates.Register(engine);
        RobotCharacterTemplates.Register(engine);
        // Adds one template per block type plus one for cells without a type; each material is
        // made on first use and then shared by later copies.
        BlockTemplates.Register(engine);
        GameplayObjectTemplates.Register(engine);
        EffectTemplates.Register(engine);
        InGameUiTemplate.Register(engine);
        TitleUiTemplate.Register(engine);
        SkillzUiTemplate.Register(engine);
        PlatformSampleTemplate.Register(engine);
        SampleScreenTemplates.Register(engine);
        SampleLobbyTemplates.Register(engine);
        CrossPromotionTemplates.Register(engine);
        BuildSettingsAsset.Register(engine);
    }
}
