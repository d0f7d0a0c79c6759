using Engine;

namespace Game.Framework.Services;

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
