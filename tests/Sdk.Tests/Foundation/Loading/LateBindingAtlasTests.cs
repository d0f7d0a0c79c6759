/*
 * Checks that, once ResourcesLoadHelper.Initialize has run, a request for a sprite atlas returns
 * false, supplies no atlas and leaves one verbose line with the atlas name.
 */
using Engine;
using TorvaneGames.Logging;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Loading;

public sealed class LateBindingAtlasTests
{
    [Fact]
    public void A_late_bound_atlas_request_is_only_noted()
    {
        using var host = SdkLogHost.Start(Log.LogLevel.Verbose);
        host.Run(() =>
        {
            ResourcesLoadHelper.Initialize();
            Assert.False(SpriteAtlasManager.RequestAtlas("Icons"));
            Assert.Null(SpriteAtlasManager.GetAtlas("Icons"));
        });
        Assert.Equal(["[V] [ResourcesLoadHelper] Icons"], host.Lines(LogType.Log));
    }
}
