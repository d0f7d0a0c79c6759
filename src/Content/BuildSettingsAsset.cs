using Engine;
using TorvaneGames.EasyBuilder;

namespace Content;

/// <summary>
/// "EasyBuildSettings": the build's names and version, as the options popup shows them. The version is the one
/// the app reports to the game server (the device facts' application version).
/// </summary>
public static class BuildSettingsAsset
{
    public const string Version = "1.0.0";
    public const int Code = 1;

    public static void Register(EngineContext engine) => engine.Resources.RegisterAsset(EasyBuildSettings.ResourceName, Build);

    public static EasyBuildSettings Build()
    {
        var settings = ScriptableObject.CreateInstance<EasyBuildSettings>();
        settings.CompanyName = "Studio";
        settings.ProductName = "RoboBounce";
        settings.ApplicationIdentifier = "com.studio.robobounce";
        settings.BundleVersion = Version;
        settings.BundleCode = Code;
        return settings;
    }
}
