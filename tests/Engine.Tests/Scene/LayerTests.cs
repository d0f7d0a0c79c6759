/*
 * Checks that layer names set on an engine resolve both ways through the static LayerMask and stay
 * out of another engine's table.
 */
namespace Engine.Tests.Scene;

public class LayerTests
{
    [Fact]
    public void Layer_names_and_numbers_resolve_both_ways_with_built_ins_and_names_the_game_sets()
    {
        using var h = new TestHost();
        h.Engine.Layers.SetName(8, "Player");
        h.Engine.Layers.SetName(9, "BlockTop");
        Assert.Equal((0, 5, 8, 9), (LayerMask.NameToLayer("Default"), LayerMask.NameToLayer("UI"), LayerMask.NameToLayer("Player"), LayerMask.NameToLayer("BlockTop")));
        // Lookup is case-sensitive, and unknown, empty and null names give -1.
        Assert.Equal(new[] { -1, -1, -1 }, new[] { LayerMask.NameToLayer("player"), LayerMask.NameToLayer(""), LayerMask.NameToLayer(null!) });
        Assert.Equal(("Ignore Raycast", "Player", "", "", ""), (LayerMask.LayerToName(2), LayerMask.LayerToName(8), LayerMask.LayerToName(3), LayerMask.LayerToName(-1), LayerMask.LayerToName(32)));
        // Unknown names add no bit: 32 + 256 = 288. Number 32 is past the last layer, so naming it
        // throws, while reading it gives "".
        Assert.Equal((1 << 5) | (1 << 8), LayerMask.GetMask("UI", "Player", "Nothing"));
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Engine.Layers.SetName(32, "x"));
        // Each engine has its own table.
        using var other = new TestHost();
        Assert.Equal(-1, other.Engine.Layers.NameToLayer("Player"));
    }
}
