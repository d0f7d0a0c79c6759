namespace Game.Framework.Data;

/// <summary>
/// The framework's face of the encrypted preference store. It shares the SDK's codec, secrets and stored format
/// with <see cref="TorvaneGames.Utility.EncryptedPlayerPrefs"/>, so both faces address the same entries and read
/// each other's values.
/// </summary>
public sealed class BF_PlayerPrefs : EncryptedPrefsFace<BF_PlayerPrefs>
{
    private BF_PlayerPrefs()
    {
    }
}
