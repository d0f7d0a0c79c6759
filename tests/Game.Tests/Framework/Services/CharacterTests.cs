/*
 * Tests characters put together from table rows: a body from the pool, parts whose meshes are
 * bound to the body's bones by name, and accessories. The host registers templates for the
 * prefabs, and the constructor writes pool, parts and character tables that refer to each other by
 * number. Tests load a character, exchange or delete parts, and then compare bones, part lists and
 * the number of pooled objects still out. They step the host before checking that something was
 * destroyed.
 */
using Game.Tests.Support;

namespace Game.Tests.Framework.Services;

/// <summary>Characters assembled from the tables: a pooled body, parts skinned to its bones by name, accessories on bones.</summary>
public sealed class CharacterTests : IDisposable
{
    private static readonly string[] BodyBones = ["Bip001", "Bip001 Spine1", "Bip001 Head"];

    private readonly TestHost _host = TestHost.Game(e =>
    {
        e.Resources.RegisterTemplate("Prefabs/Parts/Hero", () =>
        {
            var body = new GameObject("Hero");
            Skeleton(body.transform);
            body.AddComponent<Animator>();
            return body;
        });
        e.Resources.RegisterTemplate("Prefabs/Parts/Hat", () => Part("Hat", ("HatMesh", "Bip001 Head")));
        e.Resources.RegisterTemplate("Prefabs/Parts/Helmet", () => Part("Helmet", ("HelmetMesh", "Bip001 Head")));
        // The armor has two meshes on one bone, which the test on parts with several meshes needs.
        e.Resources.RegisterTemplate("Prefabs/Parts/Armor", () => Part("Armor", ("ArmorFront", "Bip001 Spine1"), ("ArmorBack", "Bip001 Spine1")));
    });

    public CharacterTests()
    {
        // Each row ties a pool number to the pool "Parts", a folder and a prefab name; folder and
        // name together give the paths registered above.
        _host.WriteResource("TableData/tbl_pool.txt", "h\nh\n"
            + "1501\tParts\tPrefabs/Parts/\tHero\t0\t0\t0\t0\tPartsPool\n"
            + "1502\tParts\tPrefabs/Parts/\tHat\t0\t0\t0\t0\tPartsPool\n"
            + "1503\tParts\tPrefabs/Parts/\tHelmet\t0\t0\t0\t0\tPartsPool\n"
            + "1504\tParts\tPrefabs/Parts/\tArmor\t0\t0\t0\t0\tPartsPool\n");
        // The columns are number, name, part type and pool number. Hat and Helmet share type 1, so
        // one displaces the other, while Armor has type 2 and can be worn beside them.
        _host.WriteResource("TableData/tbl_parts.txt", "h\nh\n801\tHero\t0\t1501\n802\tHat\t1\t1502\n803\tHelmet\t1\t1503\n804\tArmor\t2\t1504\n");
        // Row 8 wears body 801 with part 802, and row 9 has the body alone.
        _host.WriteResource("TableData/tbl_character.txt", "h\nh\n8\tHero\t801\t1\t802\t0\t0\t0\t0\t0\t0\n9\tPlain\t801\t0\t0\t0\t0\t0\t0\t0\t0\n");
        BF_Table.Instance.InitTblPool("TableData/tbl_pool.txt");
        BF_Table.Instance.InitTblParts("TableData/tbl_parts.txt");
        BF_Table.Instance.InitTblCharacter("TableData/tbl_character.txt");
        // Runs after the tables are loaded, because the pools are described by the pool table.
        BF_PoolManager.Instance.Init();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a chain in which each bone is the child of the one before. Bodies and parts use the
    /// same bone names, which is what makes matching by name possible.
    /// </summary>
    private static void Skeleton(Transform root)
    {
        var parent = root;
        foreach (var name in BodyBones)
        {
            var bone = new GameObject(name).transform;
            bone.SetParent(parent, false);
            parent = bone;
        }
    }

    /// <summary>A part with its own copy of the skeleton and one skinned mesh per (name, bone).</summary>
    private static GameObject Part(string name, params (string Mesh, string Bone)[] meshes)
    {
        var root = new GameObject(name);
        Skeleton(root.transform);
        foreach (var (mesh, bone) in meshes)
        {
            var go = new GameObject(mesh);
            go.transform.SetParent(root.transform, false);
            var skin = go.AddComponent<SkinnedMeshRenderer>();
            // The mesh starts out on the part's own copy of the bone. Finding it on the body's
            // bone later therefore proves that it was bound anew.
            var b = BF_Util.FindObject(root, bone)!.transform;
            skin.bones = [b];
            skin.rootBone = b;
            // Mesh and material carry the same name so that a test can tell whose they are after
            // the move to the body.
            skin.sharedMesh = new Mesh(mesh, default);
            skin.sharedMaterials = [new Material((Shader?)null) { name = mesh }];
        }
        return root;
    }

    private static SkinnedMeshRenderer Skin(GameObject body, string name) => BF_Util.FindObject(body, name)!.GetComponent<SkinnedMeshRenderer>()!;

    /// <summary>
    /// Counts the objects taken from the "Parts" pool and not yet returned, bodies included.
    /// </summary>
    private static int PartsOut => SpawnPools.Get("Parts")!.spawned.Count;

    [Fact]
    public void Row_8_gives_a_character_named_after_its_body_with_its_part_bound_to_the_body_bones()
    {
        var hero = BF_CharacterManager.Instance.CharacterLoad(8, "");
        var character = hero.GetComponent<BF_Character>()!;
        var body = character.baseBody!;
        Assert.Equal(("Hero", "HeroBody"), (hero.name, body.name));
        Assert.Same(hero.transform, body.transform.parent);

        var hat = Skin(body, "HatMesh");
        var head = BF_Util.FindObject(body, "Bip001 Head")!.transform;
        // Both skeletons have a bone of this name, so only a check for the same object tells the
        // body's bone from the part's.
        Assert.Same(head, hat.bones.Single());
        Assert.Same(head, hat.rootBone);
        Assert.True(hat.transform.IsChildOf(body.transform));
        Assert.Equal(("HatMesh", "HatMesh"), (hat.sharedMesh!.name, hat.sharedMaterials.Single()!.name));
        Assert.Same(hat.gameObject, character.partsSystem.partsObjList.Single());
        // The one object out is the body; the hat's own pooled object has gone back once its mesh
        // was bound.
        Assert.Equal(1, PartsOut);
        Assert.Same(body.GetComponent<Animator>(), character.animator);
    }

    [Fact]
    public void A_given_name_names_the_character_and_its_body()
    {
        var robot = BF_CharacterManager.Instance.CharacterLoad(9, "Robo");
        Assert.Equal(("Robo", "RoboBody"), (robot.name, robot.GetComponent<BF_Character>()!.baseBody!.name));
    }

    [Fact]
    public void A_second_part_of_a_type_takes_the_first_ones_place_and_the_same_part_twice_changes_nothing()
    {
        var hero = BF_CharacterManager.Instance.CharacterLoad(8, "");
        var character = hero.GetComponent<BF_Character>()!;
        // Armor goes on before the helmet so that order can be checked: 802, 804 must become 803,
        // 804 and not 804, 803.
        character.ExchangeParts(804);
        var hat = character.partsSystem.partsObjList[0]!;

        character.ExchangeParts(803);
        _host.Step();
        // A destroyed object equals null through Unity's overloaded operator although the
        // reference is still set, so Assert.Null would not do.
        Assert.True(hat == null);
        Assert.Equal([803, 804], character.partsSystem.partsTblList.Select(p => p.index));
        Assert.Equal("HelmetMesh", character.partsSystem.partsObjList[0]!.name);
        // Equip answers false for a part already worn.
        Assert.False(character.partsSystem.Equip(character.baseBody!, 803));
    }

    [Fact]
    public void A_part_with_two_meshes_binds_both_and_its_delete_destroys_the_kept_one()
    {
        var hero = BF_CharacterManager.Instance.CharacterLoad(8, "");
        var character = hero.GetComponent<BF_Character>()!;
        character.ExchangeParts(804);
        var body = character.baseBody!;
        var spine = BF_Util.FindObject(body, "Bip001 Spine1")!.transform;
        Assert.Same(spine, Skin(body, "ArmorFront").bones.Single());
        Assert.Same(spine, Skin(body, "ArmorBack").bones.Single());
        // The list holds one object for the whole part, and with two meshes that is ArmorBack.
        Assert.Equal("ArmorBack", character.partsSystem.partsObjList[1]!.name);

        BF_CharacterManager.Instance.DeleteParts(hero, (int)BF_Enum.ePartsType.UpperBody);
        _host.Step();
        // Deleting the part destroys only the object kept in the list, so ArmorFront stays on the
        // body while the table row is removed.
        Assert.NotNull(BF_Util.FindObject(body, "ArmorFront"));
        Assert.Null(BF_Util.FindObject(body, "ArmorBack"));
        Assert.Equal([802], character.partsSystem.partsTblList.Select(p => p.index));
    }

    [Fact]
    public void Without_an_accessory_on_a_bone_its_delete_answers_minus_one_and_a_missing_accessory_row_is_not_worn()
    {
        var hero = BF_CharacterManager.Instance.CharacterLoad(8, "");
        var character = hero.GetComponent<BF_Character>()!;
        // Row 8 wears no accessories, and -1 reports that there was nothing on the bone to delete.
        Assert.Equal(-1, character.accessoriesSystem.DeleteAccessories((int)BF_Enum.eAccessoriesBone.Head, true));
        // No accessory row 42 is loaded here, so Equip refuses and the list stays empty.
        Assert.False(character.accessoriesSystem.Equip(character.baseBody!, 42));
        Assert.Empty(character.accessoriesSystem.accessoriesObjList);
    }

    [Fact]
    public void Loading_another_row_returns_the_old_body_bare_so_its_next_wearer_does_not_get_its_parts()
    {
        var hero = BF_CharacterManager.Instance.CharacterLoad(8, "");
        var character = hero.GetComponent<BF_Character>()!;
        var oldBody = character.baseBody!;
        character.CharacterLoad(9);
        _host.Step();
        // The old body returns to the pool for reuse, so a hat left on it would turn up on the
        // next character that gets this body.
        Assert.Null(BF_Util.FindObject(oldBody, "HatMesh", true));
        Assert.Empty(character.partsSystem.partsObjList);
        // One object out is the body of row 9, which shows that the old body was returned.
        Assert.Equal(1, PartsOut);
    }
}
