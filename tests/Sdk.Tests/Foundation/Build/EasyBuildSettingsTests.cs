/*
 * Checks how the build settings are loaded as an asset and how they turn their fields into version
 * texts and define symbols. Each test builds its own host and runs the calls inside it, as both
 * loading and creating the object happen within a running engine.
 */
using Engine;
using TorvaneGames.EasyBuilder;

namespace Sdk.Tests.Foundation.Build;

public sealed class EasyBuildSettingsTests
{
    [Fact]
    public void A_build_without_the_settings_loads_nothing()
    {
        using var host = TestHost.Sdk();
        Assert.Null(host.Run(EasyBuildSettings.Load));
    }

    [Fact]
    public void A_new_asset_shows_its_version_and_code()
    {
        // The factory is registered during setup under the name that Load looks for; without it
        // Load returns null, as the test above shows.
        using var host = TestHost.Sdk(setup: e => e.Resources.RegisterAsset("EasyBuildSettings", () => ScriptableObject.CreateInstance<EasyBuildSettings>()));
        var settings = host.Run(EasyBuildSettings.Load)!;
        Assert.Equal("Ver 1.0.0", settings.GetDisplayVersion());
        Assert.Equal("Ver 1.0.0 (1)", settings.GetDisplayBuildVersion());
        Assert.Equal(1, settings.GetVersionCode());
        Assert.True(settings.ios.capability.IsEmpty());
        Assert.Equal("", settings.aos.KeystorePass);

        // The texts follow the fields at the time of the call: 2.3.10 and 41 give "Ver 2.3.10
        // (41)".
        settings.BundleVersion = "2.3.10";
        settings.BundleCode = 41;
        Assert.Equal("Ver 2.3.10 (41)", settings.GetDisplayBuildVersion());
    }

    [Theory]
    [InlineData(false, "REL_A", "REL_I")]
    [InlineData(true, "DEV_A", "DEV_I")]
    public void Define_symbols_follow_the_development_switch(bool development, string android, string ios)
    {
        using var host = TestHost.Sdk();
        var settings = host.Run(ScriptableObject.CreateInstance<EasyBuildSettings>);
        settings.Development = development;
        // All four values differ, so a mix-up of platform or of release and development shows in
        // the result.
        settings.aos.ScriptingDefineSymbols = "REL_A";
        settings.aos.ScriptingDefineSymbolsDev = "DEV_A";
        settings.ios.ScriptingDefineSymbols = "REL_I";
        settings.ios.ScriptingDefineSymbolsDev = "DEV_I";
        Assert.Equal(android, settings.GetAndroidDefineSymbols());
        Assert.Equal(ios, settings.GetIosDefineSymbols());
    }
}
