/*
 * Exercises the static helpers of BF_Util one group at a time. The object tests share the tree
 * built by Tree and search or change it from the root. The remaining tests cover number texts,
 * random ranges, units, argument checks, platform paths and text resources. The host supplies the
 * log, the resources and the device that the helpers read.
 */
using Game.Tests.Support;

namespace Game.Tests.Framework.Services;

/// <summary>The framework utilities: tree searches, numbers and texts, resources and platform paths.</summary>
public sealed class UtilityTests : IDisposable
{
    private readonly TestHost _host = TestHost.Game();

    public void Dispose() => _host.Dispose();

    /// <summary>root { a { x }, b (inactive) { x, y }, x }.</summary>
    private static (GameObject Root, GameObject A, GameObject B) Tree()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.transform.SetParent(root.transform, false);
        new GameObject("x").transform.SetParent(a.transform, false);
        var b = new GameObject("b");
        b.transform.SetParent(root.transform, false);
        // This x and the one directly under root carry the tag, but the x under a does not. Tag
        // searches and name searches therefore give different first results.
        new GameObject("x") { tag = "Player" }.transform.SetParent(b.transform, false);
        new GameObject("y").transform.SetParent(b.transform, false);
        new GameObject("x") { tag = "Player" }.transform.SetParent(root.transform, false);
        // Only b itself is switched off; x and y below it keep their own active flag, so a search
        // has to respect an inactive parent to leave them out.
        b.SetActive(false);
        return (root, a, b);
    }

    [Fact]
    public void Tree_searches_go_depth_first_and_take_inactive_objects_only_when_asked()
    {
        var (root, a, b) = Tree();
        Assert.Same(root, BF_Util.FindObject(root, "root"));
        // The x under a comes before the root's own x, because the search finishes a's branch
        // before it moves on to later children.
        Assert.Same(a.transform.GetChild(0).gameObject, BF_Util.FindObject(root, "x"));
        Assert.Null(BF_Util.FindObject(root, "y"));
        Assert.NotNull(BF_Util.FindObject(root, "y", true));
        Assert.Equal(3, BF_Util.FindObjectAll(root, "x", true)!.Length);
        // No match gives null and not an empty array, so callers must check before reading Length.
        Assert.Null(BF_Util.FindObjectAll(root, "nothing", true));
        Assert.Same(root.transform.GetChild(2).gameObject, BF_Util.FindObjectWithTag(root, "Player"));
        Assert.Equal((2, 1, true), (BF_Util.GetObjectCountWithTag(root, "Player", true), BF_Util.GetObjectCountWithTag(root, "Player", false),
            BF_Util.GetObjectBoolWithTag(root, "Player")));

        // Despite the method's name the last argument is the active state to set: true switches b
        // on. The object is found although it is inactive.
        BF_Util.HideObject(root, "b", true);
        Assert.True(b.activeSelf);
        BF_Util.HideObject(root, "missing", true);
        Assert.Contains(_host.Log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("missing"));
    }

    [Fact]
    public void Whole_trees_switch_change_layer_and_lose_every_differently_named_object()
    {
        var (root, a, b) = Tree();
        // The flag is set on every object in the tree and not just on the root, which is why
        // activeSelf is checked on each one.
        BF_Util.ObjectActiveChange(root, false);
        Assert.All(root.GetComponentsInChildren<Transform>(true), t => Assert.False(t.gameObject.activeSelf));
        BF_Util.ObjectActiveChange(root, true);
        BF_Util.ObjectLayerChange(root, 9);
        Assert.All(root.GetComponentsInChildren<Transform>(true), t => Assert.Equal((true, 9), (t.gameObject.activeSelf, t.gameObject.layer)));

        // The twin has the root's name and so is not a target by itself, but it goes with its
        // parent a, which is destroyed for having another name.
        var twin = new GameObject("root");
        twin.transform.SetParent(a.transform, false);
        BF_Util.DestroyChildObject(root);
        _host.Step();
        // An engine object converts to false once it is destroyed, so this line and the check on b
        // test existence and not just a null reference.
        Assert.True(root);
        Assert.Equal(0, root.transform.childCount);
        Assert.False(b);

        BF_Util.FlipObject(root);
        Assert.Equal(new Vector3(-1f, 1f, 1f), root.transform.localScale);
    }

    [Theory]
    [InlineData(0, "1")]
    [InlineData(89, "90")]
    public void Stages_show_counted_from_one(int index, string shown) => Assert.Equal(shown, BF_Util.GetDisplayStage(index));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-1234, "-1,234")]
    public void Scores_group_digits_by_three_in_any_locale(int value, string text)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German formatting groups digits with a point, so a result that followed the current
            // culture would read 1.000 and not 1,000.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(text, BF_Util.GetThousandCommaText(value));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Random_ranges_leave_out_the_top_of_whole_numbers_and_units_convert_from_centimetres()
    {
        var seen = new HashSet<int>();
        // The upper bound is left out, giving 1 to 18. With 2000 draws over 18 values, missing one
        // by chance is practically impossible.
        for (var i = 0; i < 2000; i++) seen.Add(BF_Util.RandomRange(1, 19));
        Assert.Equal(Enumerable.Range(1, 18), seen.Order());
        // The input is in centimetres: 30.48 is one foot or 12 inches, Cm returns it unchanged,
        // and Max, which is no unit, gives 0.
        Assert.Equal(1f, BF_Util.UnitConverter(30.48f, BF_Enum.eUnitType.Feet), 4);
        Assert.Equal((30.48f, 12f, 0f), (BF_Util.UnitConverter(30.48f, BF_Enum.eUnitType.Cm), BF_Util.UnitConverter(30.48f, BF_Enum.eUnitType.Inch),
            BF_Util.UnitConverter(30.48f, BF_Enum.eUnitType.Max)));
        // The first argument is compared with those after it: Any needs one match, and All fails
        // on the single 4.
        Assert.True(BF_Util.Any(3, 1, 2, 3));
        Assert.False(BF_Util.All(3, 3, 3, 4));
        Assert.Throws<ArgumentNullException>(() => BF_Util.CheckNotNull<string?>(null, "name"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "{save}/img.png", "jar:file://{data}!/assets")]
    [InlineData(RuntimePlatform.LinuxPlayer, "{apk}/img.png", "{data}/StreamingAssets")]
    public void Platform_paths_take_the_forms_the_loaders_rely_on(RuntimePlatform platform, string documents, string streaming)
    {
        var apk = Path.Combine(_host.DataPath, "apk");
        var data = Path.Combine(apk, "base");
        var save = Path.Combine(_host.DataPath, "save");
        // On Android the documents folder is the parent of the persistent path, so save/files
        // gives save. On the Linux player it is the parent of the data path, so apk/base gives
        // apk.
        using var host = TestHost.Game(device: new DeviceFacts { Platform = platform }, persistent: Path.Combine(save, "files"), data: data);
        string Fill(string s) => s.Replace("{save}", save).Replace("{apk}", apk).Replace("{data}", data);
        Assert.Equal((Fill(documents), Fill(streaming)), (BF_Util.GetPathForDocuments("img.png"), BF_Util.GetPathForStreamingAssets()));
        // A path that is already absolute comes back unchanged.
        Assert.Equal("/abs.png", BF_Util.GetPathForDocuments("/abs.png"));
    }

    [Fact]
    public void Text_resources_read_as_utf8_and_missing_ones_as_empty_or_null()
    {
        _host.WriteResource("TableData/tbl_scene.txt", "한글 text");
        // Resources are asked for without the .txt ending. A missing one reads as an empty string
        // from the text reader but as null from the byte reader.
        Assert.Equal(("한글 text", "", (byte[]?)null), (BF_Util.ReadTextFile("TableData/tbl_scene"), BF_Util.ReadTextFile("none"), BF_Util.ReadBytesFile("none")));
        Assert.Equal("한글 text"u8.ToArray(), BF_Util.ReadBytesFile("TableData/tbl_scene"));
    }
}
