namespace Engine;

/// <summary>
/// Late binding of sprite atlases, per engine: when an atlas that is not loaded is needed, <see cref="atlasRequested"/>
/// is raised with its tag and a callback; a handler that has the atlas delivers it through the callback, which
/// registers it (<see cref="atlasRegistered"/>).
/// </summary>
public static class SpriteAtlasManager
{
    private static RenderWorld World => EngineContext.Current.WorldRendering;

    public static event Action<string, Action<SpriteAtlas>>? atlasRequested
    {
        add => World.AtlasRequested += value;
        remove => World.AtlasRequested -= value;
    }

    public static event Action<SpriteAtlas>? atlasRegistered
    {
        add => World.AtlasRegistered += value;
        remove => World.AtlasRegistered -= value;
    }

    /// <summary>Asks the handlers for the atlas of that tag; true when one is registered (now or before).</summary>
    public static bool RequestAtlas(string tag) => World.RequestAtlas(tag);

    /// <summary>A registered atlas by tag, or null.</summary>
    public static SpriteAtlas? GetAtlas(string tag) => World.AtlasByTag(tag);
}
