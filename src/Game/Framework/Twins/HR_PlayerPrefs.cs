using Game.Framework.Data;

namespace Harrowby;

/// <summary>
/// The twin face of the encrypted preference store: the same codec, secrets and stored format as the
/// framework's face, so both read and write the same entries.
/// </summary>
public sealed class HR_PlayerPrefs : EncryptedPrefsFace<HR_PlayerPrefs>
{
    private HR_PlayerPrefs()
    {
    }
}
