using Engine;
using TorvaneGames.Logging;

namespace TorvaneGames.Utility;

public static partial class ResourcesLoadHelper
{
    /// <summary>Answers the engine's requests for sprite atlases that are not loaded.</summary>
    public static void Initialize() => SpriteAtlasManager.atlasRequested += RequestLateBindingAtlas;

    /// <summary>Only notes the request: the atlas stays unbound.</summary>
    public static void RequestLateBindingAtlas(string tag, Action<SpriteAtlas> action) => Log.Verbose("ResourcesLoadHelper", tag);
}
