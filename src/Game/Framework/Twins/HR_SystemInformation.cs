/*
 * Passes each query straight on to BF_SystemInfomation and keeps no state or cached value of its
 * own. A change in how a fact is obtained therefore belongs in that class, and callers of both
 * classes get the same answers.
 */
using Engine;
using Game.Framework.Services;

namespace Harrowby;

/// <summary>The twin device and application facts; every member reads the platform at each call.</summary>
public static class HR_SystemInformation
{
    public static string USER_ID => BF_SystemInfomation.USER_ID;
    public static string UDID => BF_SystemInfomation.UDID;

    /// <summary>A per-installation identifier kept in the plain preference "UUID".</summary>
    public static string GetUUID() => BF_SystemInfomation.GetUUID();

    public static SystemLanguage Language => BF_SystemInfomation.Language;
    public static RuntimePlatform Platform => BF_SystemInfomation.Platform;
    public static string OSName => BF_SystemInfomation.OSName;
    public static int GraphicsMemorySize => BF_SystemInfomation.GraphicsMemorySize;
    public static int SystemMemorySize => BF_SystemInfomation.SystemMemorySize;
    public static string ProcessorType => BF_SystemInfomation.ProcessorType;
    public static int ShaderLevel => BF_SystemInfomation.ShaderLevel;
    public static bool FlagShadow => BF_SystemInfomation.FlagShadow;
    public static string TessalVersion => BF_SystemInfomation.TessalVersion;
    public static string DeviceModel => BF_SystemInfomation.DeviceModel;

    public static bool IsCountry(SystemLanguage language) => BF_SystemInfomation.IsCountry(language);
    /// <summary>
    /// This and the next two are methods here but wrap properties of BF_SystemInfomation, so
    /// callers need parentheses on this class and none on the other. Code moved between the two
    /// classes has to be adjusted for that.
    /// </summary>
    public static bool IsMobileDevice() => BF_SystemInfomation.IsMobileDevice;
    public static bool IsAndroid() => BF_SystemInfomation.IsAndroid;
    public static bool IsIPhone() => BF_SystemInfomation.IsIPhone;
}
