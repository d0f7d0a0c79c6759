using Engine;

namespace Game.Framework.Services;

/// <summary>Builds character objects from the character table and forwards part and accessory changes to them.</summary>
public sealed class BF_CharacterManager : BF_Singleton<BF_CharacterManager>
{
    /// <summary>
    /// A new character object holding the body and parts of the table row. With an empty name the body's own
    /// name (up to its first "(") names it; the body is called that name followed by "Body".
    /// </summary>
    public GameObject CharacterLoad(int characterIndex, string name)
    {
        var go = new GameObject();
        var character = go.AddComponent<BF_Character>();
        var body = character.CharacterLoad(characterIndex);
        if (string.IsNullOrEmpty(name) && body != null)
        {
            var bodyName = body.name;
            var cut = bodyName.IndexOf('(');
            name = cut < 0 ? bodyName : bodyName[..cut];
        }
        go.name = name;
        if (body != null) body.name = name + "Body";
        return go;
    }

    public void ExchangeParts(GameObject charObj, int partsID)
    {
        var character = Of(charObj);
        if (character != null) character.ExchangeParts(partsID);
    }

    public void ExchangeAccessories(GameObject charObj, int accessoriesID)
    {
        var character = Of(charObj);
        if (character != null) character.ExchangeAccessories(accessoriesID);
    }

    public void DeleteParts(GameObject charObj, int partsType)
    {
        var character = Of(charObj);
        if (character != null) character.DeleteParts(partsType);
    }

    public void DeleteAccessories(GameObject charObj, int boneType)
    {
        var character = Of(charObj);
        if (character != null) character.DeleteAccessories(boneType);
    }

    private static BF_Character? Of(GameObject charObj)
    {
        var c = charObj == null ? null : charObj.GetComponent<BF_Character>();
        return c == null ? null : c;
    }
}
