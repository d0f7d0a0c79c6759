using Engine;
using TorvaneGames.Logging;

namespace TorvaneGames.Utility;

/// <summary>
/// The player's UID and login state in the encrypted preference store. The UID is also held in memory; that
/// copy belongs to the running engine, so every host starts without one.
/// </summary>
public static class LoginHelper
{
    public const string KeyUID = "KEY_UNIQUE_ID";
    public const string KeyLoginState = "KEY_LOGIN_STATE";

    private const string Category = "LoginHelper";

    private sealed class Memory
    {
        public string? UniqueId;
    }

    private static Memory Held => EngineContext.Current.Singletons.GetOrCreate(static () => new Memory());

    public static string? UID => Held.UniqueId;

    /// <summary>Read from the store on every access; a missing, damaged or unknown value reads as None.</summary>
    public static LoginState State
    {
        get
        {
            var value = EncryptedPlayerPrefs.GetInt(KeyLoginState, 0);
            return Enum.IsDefined(typeof(LoginState), value) ? (LoginState)value : LoginState.None;
        }
    }

    public static bool IsGuest() => State == LoginState.Guest;

    public static bool IsPlatformAuth() => State == LoginState.PlatformAuth;

    public static void LoadUID(string defaultId)
    {
        // Only a missing or damaged entry warns: a stored UID that equals the default is still a stored UID.
        var stored = EncryptedPlayerPrefs.GetSecurityValue(KeyUID);
        if (stored.Length == 0)
        {
            Held.UniqueId = defaultId;
            Log.Warning(Category, "기존에 저장된 UID가 잘못되어 기본값(" + defaultId + ")으로 설정되었다.");
        }
        else
        {
            Held.UniqueId = stored;
        }
        Log.Verbose(Category, "Loaded Uid : " + Held.UniqueId);
    }

    public static void SetNewUID(string id)
    {
        Log.Verbose(Category, "SetNewUID = " + id);
        Held.UniqueId = id;
        EncryptedPlayerPrefs.SetString(KeyUID, id);
        EncryptedPlayerPrefs.Save();
    }

    /// <summary>Overwrites the stored UID with the empty text (the entry stays); readers then take their default.</summary>
    public static void DeleteUID()
    {
        Held.UniqueId = "";
        EncryptedPlayerPrefs.SetString(KeyUID, "");
        EncryptedPlayerPrefs.Save();
    }

    public static void SetLoginState(LoginState state)
    {
        EncryptedPlayerPrefs.SetInt(KeyLoginState, (int)state);
        EncryptedPlayerPrefs.Save();
    }
}
