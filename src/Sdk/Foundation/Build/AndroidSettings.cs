namespace TorvaneGames.EasyBuilder;

/// <summary>Android package settings of the build tooling. The key passwords are set per project, never built in.</summary>
[Serializable]
public class AndroidSettings
{
    public int BuildSystem = 1;
    public bool BuildAppBundle;
    public bool BuildAppBundleOnlyCI = true;
    public string ScriptingDefineSymbols = "";
    public string ScriptingDefineSymbolsDev = "";
    public string KeystoreName = "";
    public string KeystorePass = "";
    public string KeyaliasName = "";
    public string KeyaliasPass = "";
    public int TargetSdkVersion = 26;
    public bool ExportProject;

    // The passwords are build secrets: never part of a printed form.
    public override string ToString() => nameof(AndroidSettings);
}
