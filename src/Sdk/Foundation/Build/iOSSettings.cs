/*
 * Holds the ios section of EasyBuildSettings as plain serialized data; GetIosDefineSymbols there
 * picks one of the two define texts by its Development flag.
 */
namespace TorvaneGames.EasyBuilder;

/// <summary>iOS package settings of the build tooling.</summary>
[Serializable]
public class iOSSettings
{
    public string ScriptingDefineSymbols = "NO_GPGS";
    /// <summary>
    /// Starts equal to the text above, so Development changes nothing for iOS until one of them is
    /// edited.
    /// </summary>
    public string ScriptingDefineSymbolsDev = "NO_GPGS";
    public bool AutomaticallySign = true;
    public string SigningTeamId = "";
    public string TargetOSVersionString = "10.0";
    public bool BackgroundFetch;
    public bool BackgroundRemoteNotification;
    public bool IsAppTransportSecurity;
    public string ExceptionDomain = "";
    public bool UseAppTrackingTransparency;
    public string AppTrackingTransparencyDescription = "Your data allows for the optimization of the in-app ad experience for you.";
    public bool ForceAlwaysEmbedSwiftStandardLibraries = true;
    public bool BuildFolderReplace = true;
    public bool UseSkAdNetwork;
    public string SkAdNetworkItemsContent = "";
    /// <summary>
    /// Starts with each switch off, so IsEmpty returns true until one is set.
    /// </summary>
    public XcodeCapability capability = new();
}
