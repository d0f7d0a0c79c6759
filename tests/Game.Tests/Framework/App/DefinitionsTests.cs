/*
 * Pins sample entries of the block atlas offset tables and checks that name arrays are as long as
 * the enums that index them, so a shifted entry or a new enum value without a name fails here.
 */
namespace Game.Tests.Framework.App;

public sealed class DefinitionsTests
{
    /// <summary>
    /// Entries up to 15 fit a 4 by 4 grid in steps of 0.25: entry 5 is column 1, row 1, so (0.25,
    /// 0.25). Entries 17 and 19 fit steps of 0.5 counted from 16.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(3, 0.75f, 0f)]
    [InlineData(5, 0.25f, 0.25f)]
    [InlineData(15, 0.75f, 0.75f)]
    [InlineData(17, 0.5f, 0f)]
    [InlineData(19, 0.5f, 0.5f)]
    [InlineData(20, 0f, 0f)]
    public void Block_atlas_offsets(int entry, float u, float v)
        => Assert.Equal(new Vector2(u, v), QL_Constant.cBlockUVOffset[entry]);

    [Theory]
    [InlineData(0, 0f, 0.2f)]
    [InlineData(3, 0.6f, 0.2f)]
    [InlineData(12, 0f, 0.8f)]
    [InlineData(17, 0.8f, 0.2f)]
    public void Unused_block_atlas_offsets(int entry, float u, float v)
        => Assert.Equal(new Vector2(u, v), QL_Constant.cAllBlockUVOffset[entry]);

    [Fact]
    public void Language_names_are_indexed_by_the_language_value()
    {
        Assert.Equal("Chinese (Simplified)", BF_Define.aLanguage[(int)BF_Enum.eLanguage.Chinese_Simplified]);
        Assert.Equal((int)BF_Enum.eLanguage.MAX, BF_Define.aLanguage.Length);
        Assert.Equal((int)BF_Enum.eLanguage.MAX, BF_Define.aLanguageName.Length);
        Assert.Equal((int)BF_Enum.eAccessoriesBone.MAX, BF_Define.aAccessoriesBoneName.Length);
        Assert.Equal([5, 10, 20, 30], QL_Constant.REVIEW_STAGE_INDEX);
    }
}
