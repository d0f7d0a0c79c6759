using Engine;

namespace Game.Framework.Services;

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
