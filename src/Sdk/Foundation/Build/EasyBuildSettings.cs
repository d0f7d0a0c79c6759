using System.Globalization;
using Engine;

namespace TorvaneGames.EasyBuilder;

/// <summary>
/// The build settings shipped in the packed resources as "EasyBuildSettings". The running game reads only the
/// version text and code; the platform sections describe the packages the build tooling makes.
/// </summary>
public class EasyBuildSettings : ScriptableObject
{
    public const string ResourceName = "EasyBuildSettings";

    public string CompanyName = "TorvaneGames";
    public string ProductName = "Noname";
    public string ApplicationIdentifier = "com.torvane.skillz.noname";
    public string BundleVersion = "1.0.0";
    public int BundleCode = 1;
    public bool Development;
    public bool DisableTessalSplash = true;
    public bool ExtraScriptingDefines = true;
    public iOSSettings ios = new();
    public AndroidSettings aos = new();

    /// <summary>The settings in the packed resources, loaded afresh on every call; null when the build has none.</summary>
    public static EasyBuildSettings? Load() => Resources.Load<EasyBuildSettings>(ResourceName);

    public string GetDisplayVersion() => "Ver " + BundleVersion;

    public string GetDisplayBuildVersion() => string.Format(CultureInfo.InvariantCulture, "Ver {0} ({1})", BundleVersion, BundleCode);

    public int GetVersionCode() => BundleCode;

    public string GetAndroidDefineSymbols() => Development ? aos.ScriptingDefineSymbolsDev : aos.ScriptingDefineSymbols;

    public string GetIosDefineSymbols() => Development ? ios.ScriptingDefineSymbolsDev : ios.ScriptingDefineSymbols;
}
