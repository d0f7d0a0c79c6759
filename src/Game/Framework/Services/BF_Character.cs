using Engine;

namespace Game.Framework.Services;

/// <summary>One character: its pooled body, the body's animator, its table row and what it wears.</summary>
public sealed class BF_Character : Behaviour
{
    public GameObject? baseBody;
    public Animator? animator;
    public tbl_character tblCharacter;
    public BF_PartsSystem partsSystem = new();
    public BF_AccessoriesSystem accessoriesSystem = new();

    /// <summary>Spawns the row's body, dresses it in the row's parts and accessories and puts it under this object.</summary>
    public GameObject? CharacterLoad(int characterIndex)
    {
        if (baseBody != null)
        {
            // The body goes back to the pool for other characters: what this one wore must not ride along.
            partsSystem.Clear();
            accessoriesSystem.Clear();
            BF_PoolManager.Instance.DeSpawn(BF_PoolManager.ePoolMgrCategory.Parts, baseBody.transform, 0f);
            baseBody = null;
            animator = null;
        }
        tblCharacter = BF_Table.Instance.GetTblCharacter(characterIndex);
        var bodyRow = BF_Table.Instance.GetTblParts(tblCharacter.baseBodyID);
        var body = BF_PoolManager.Instance.Spawn(BF_PoolManager.ePoolMgrCategory.Parts, bodyRow.poolID, true);
        partsSystem = new BF_PartsSystem();
        accessoriesSystem = new BF_AccessoriesSystem();
        if (body == null)
        {
            Debug.LogError($"Character {characterIndex}: its body (parts row {tblCharacter.baseBodyID}) could not be spawned.");
            return null;
        }
        baseBody = body.gameObject;
        if (tblCharacter.partsNum > 0 && tblCharacter.partsIDList != null) partsSystem.Equip(baseBody, tblCharacter.partsIDList);
        if (tblCharacter.accessoriesNum > 0 && tblCharacter.accessoriesIDList != null) accessoriesSystem.Equip(baseBody, tblCharacter.accessoriesIDList);
        body.SetParent(transform, true);
        var found = baseBody.GetComponent<Animator>();
        animator = found == null ? null : found;
        if (animator != null) animator.Rebind();
        return baseBody;
    }

    public void ExchangeParts(int partsID)
    {
        if (tblCharacter.partsNum <= 0 || baseBody == null) return;
        if (partsSystem.Equip(baseBody, partsID) && animator != null) animator.Rebind();
    }

    public void ExchangeAccessories(int accessoriesID)
    {
        if (baseBody != null) accessoriesSystem.Equip(baseBody, accessoriesID);
    }

    public void DeleteParts(int partsType) => partsSystem.DeleteParts(partsType, true);

    public void DeleteAccessories(int boneType) => accessoriesSystem.DeleteAccessories(boneType, true);
}
