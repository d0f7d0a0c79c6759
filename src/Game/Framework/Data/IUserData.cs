namespace Game.Framework.Data;

/// <summary>The user fields of the saved player record.</summary>
[Serializable]
public class IUserData
{
    public string? platformId;
    public string? platformName;
    public string nickName = "nickName";
    public int maxLevel = 3;
    public int level;
    public int exp;
    public int maxExp = 100;
    public int openKey;
    public int gold;
    public int dia;

    /// <summary>Sets the nickname; the platform id and name become the device's unique identifier.</summary>
    public void SetUserNickName(string nick)
    {
        nickName = nick;
        platformId = BF_SystemInfomation.UDID;
        platformName = platformId;
    }

    public bool IsEmptyNickName() => string.Equals(nickName, "", StringComparison.Ordinal);
}
