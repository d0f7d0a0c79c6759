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

/// <summary>
/// The worn parts: each part's skinned meshes are copied onto the body and bound to the body's own bones by
/// name; the part's pooled instance goes straight back. At most one part per type.
/// </summary>
[Serializable]
public sealed class BF_PartsSystem
{
    public List<tbl_parts> partsTblList = new();
    public List<GameObject?> partsObjList = new();

    public void Equip(GameObject parentObj, int[] partsIndexList)
    {
        foreach (var index in partsIndexList) Equip(parentObj, index);
    }

    /// <summary>False when the part is already worn or cannot be spawned; nothing changes then.</summary>
    public bool Equip(GameObject parentObj, int partsIndex)
    {
        var row = BF_Table.Instance.GetTblParts(partsIndex);
        foreach (var worn in partsTblList)
            if (worn.index == row.index) return false;
        var inst = BF_PoolManager.Instance.Spawn(BF_PoolManager.ePoolMgrCategory.Parts, row.poolID, true);
        if (inst == null)
        {
            Debug.LogError($"Part {partsIndex} (pool row {row.poolID}) could not be spawned.");
            return false;
        }
        inst.SetParent(parentObj.transform, true);
        GameObject? last = null;
        foreach (var source in inst.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            var copy = Object.Instantiate(source.gameObject);
            copy.name = source.gameObject.name;
            copy.transform.SetParent(parentObj.transform, true);
            var renderer = copy.GetComponent<SkinnedMeshRenderer>()!;
            var sourceBones = source.bones;
            var bones = new Transform?[sourceBones.Length];
            for (var k = 0; k < sourceBones.Length; k++) bones[k] = BoneOf(parentObj, sourceBones[k]);
            renderer.bones = bones;
            renderer.sharedMesh = source.sharedMesh;
            renderer.sharedMaterials = source.sharedMaterials;
            renderer.rootBone = BoneOf(parentObj, source.rootBone);
            last = copy;
        }
        BF_PoolManager.Instance.DeSpawn(BF_PoolManager.ePoolMgrCategory.Parts, inst, 0f);
        var at = DeleteParts(row.type, false);
        if (at < 0)
        {
            partsTblList.Add(row);
            partsObjList.Add(last);
        }
        else
        {
            partsTblList[at] = row;
            partsObjList[at] = last;
        }
        return true;
    }

    /// <summary>Destroys the worn part of that type (removing it from the lists when asked); its position, or -1.</summary>
    public int DeleteParts(int partsType, bool isDelete)
    {
        for (var i = 0; i < partsTblList.Count; i++)
        {
            if (partsTblList[i].type != partsType) continue;
            var obj = partsObjList[i];
            if (obj != null)
            {
                Object.Destroy(obj);
                if (isDelete)
                {
                    partsTblList.RemoveAt(i);
                    partsObjList.RemoveAt(i);
                }
            }
            return i;
        }
        return -1;
    }

    /// <summary>Destroys every worn copy and forgets them.</summary>
    internal void Clear()
    {
        foreach (var obj in partsObjList)
            if (obj != null) Object.Destroy(obj);
        partsTblList.Clear();
        partsObjList.Clear();
    }

    private static Transform? BoneOf(GameObject parentObj, Transform? sourceBone)
    {
        if (sourceBone == null) return null;
        var bone = BF_Util.FindObject(parentObj, sourceBone.name);
        return bone == null ? null : bone.transform;
    }
}

/// <summary>The worn accessories, each hung on a named bone of the body with its template's position as offset; one per bone.</summary>
[Serializable]
public sealed class BF_AccessoriesSystem
{
    public List<tbl_accessories> accessoriesTblList = new();
    public List<GameObject?> accessoriesObjList = new();

    public void Equip(GameObject parentObj, int[] accessoriesIndexList)
    {
        foreach (var index in accessoriesIndexList) Equip(parentObj, index);
    }

    /// <summary>False when the accessory is already worn or cannot be spawned; nothing changes then.</summary>
    public bool Equip(GameObject parentObj, int accessoriesIndex)
    {
        var row = BF_Table.Instance.GetTblAccessories(accessoriesIndex);
        foreach (var worn in accessoriesTblList)
            if (worn.index == row.index) return false;
        var boneNames = BF_Define.aAccessoriesBoneName;
        var boneName = (uint)row.equipBone < (uint)boneNames.Length ? boneNames[row.equipBone] : "";
        var bone = BF_Util.FindObject(parentObj, boneName);
        var inst = BF_PoolManager.Instance.Spawn(BF_PoolManager.ePoolMgrCategory.Accessories, row.poolID, false);
        if (inst == null)
        {
            Debug.LogError($"Accessory {accessoriesIndex} (pool row {row.poolID}) could not be spawned.");
            return false;
        }
        var offset = inst.position;
        inst.SetParent(bone == null ? null : bone.transform, true);
        inst.localPosition = offset;
        var at = DeleteAccessories(row.equipBone, false);
        if (at < 0)
        {
            accessoriesTblList.Add(row);
            accessoriesObjList.Add(inst.gameObject);
        }
        else
        {
            accessoriesTblList[at] = row;
            accessoriesObjList[at] = inst.gameObject;
        }
        return true;
    }

    /// <summary>Returns the accessory on that bone to its pool (removing it from the lists when asked); its position, or -1.</summary>
    public int DeleteAccessories(int value, bool isDelete)
    {
        for (var i = 0; i < accessoriesTblList.Count; i++)
        {
            if (accessoriesTblList[i].equipBone != value) continue;
            var obj = accessoriesObjList[i];
            if (obj != null) BF_PoolManager.Instance.DeSpawn(BF_PoolManager.ePoolMgrCategory.Accessories, obj.transform, 0f);
            if (isDelete)
            {
                accessoriesTblList.RemoveAt(i);
                accessoriesObjList.RemoveAt(i);
            }
            return i;
        }
        return -1;
    }

    /// <summary>Returns every worn accessory to its pool and forgets them.</summary>
    internal void Clear()
    {
        foreach (var obj in accessoriesObjList)
            if (obj != null) BF_PoolManager.Instance.DeSpawn(BF_PoolManager.ePoolMgrCategory.Accessories, obj.transform, 0f);
        accessoriesTblList.Clear();
        accessoriesObjList.Clear();
    }
}
