/*
 * Pins down the conventions of the engine's maths by known values: rounding, Euler angles, seeded
 * random ranges, transform poses and anchored rects. The rotation and number tests call the types
 * directly, while the two transform tests first open a TestHost for the GameObjects they create.
 * Rotations are compared to a few decimals or by the operators of the vector and quaternion types.
 */
using Engine;

namespace Engine.Tests.Math;

public class MathTests
{
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(2.5001f, 3)]
    public void RoundToInt_sends_halves_to_the_even_neighbour(float value, int expected)
        => Assert.Equal(expected, Mathf.RoundToInt(value));

    /// <summary>
    /// The x values stay below 90 or above 270, because a turn between those has a second set of
    /// angles: (100, 0, 0) is the same rotation as (80, 180, 180).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 300f)]
    [InlineData(350f, 10f, 90f)]
    [InlineData(89f, 0f, 0f)]
    [InlineData(271f, 123f, 7f)]
    [InlineData(0f, 359f, 180f)]
    public void Euler_angles_round_trip_in_the_0_to_360_range(float x, float y, float z)
    {
        var e = Quaternion.Euler(x, y, z).eulerAngles;
        Assert.Equal(x, e.x, 2);
        Assert.Equal(y, e.y, 2);
        Assert.Equal(z, e.z, 2);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var q = Quaternion.Euler(90f, 90f, 0f);
        var expected = Quaternion.AngleAxis(90f, Vector3.up) * Quaternion.AngleAxis(90f, Vector3.right);
        Assert.True(q == expected);
        // Forward tipped down by X, then swung by Y.
        var v = q * Vector3.forward;
        // Turned by Y first, forward would become (1, 0, 0) and the X turn would leave it there,
        // so (0, -1, 0) settles the order.
        Assert.Equal(0f, v.x, 4);
        Assert.Equal(-1f, v.y, 4);
        Assert.Equal(0f, v.z, 4);
        var r = Quaternion.Euler(0, 0, 90) * Vector3.right;
        Assert.Equal(1f, r.y, 4);
    }

    [Fact]
    public void Looking_straight_down_keeps_the_heading_in_y()
    {
        // At x = 90 the y and z turns share one axis and can't be told apart, so the whole turn is
        // reported as y and z is 0.
        var e = Quaternion.Euler(90f, 30f, 0f).eulerAngles;
        Assert.Equal(90f, e.x, 2);
        Assert.Equal(30f, e.y, 2);
        Assert.Equal(0f, e.z, 2);
    }

    [Fact]
    public void Engine_random_ranges_exclude_the_int_top_and_repeat_for_a_seed()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var n = a.Range(0, 4);
            Assert.Equal(n, b.Range(0, 4));
            seen.Add(n);
            var f = a.Range(1f, 2f);
            // Drawn and dropped to keep b at the same place in its sequence as a; without it the
            // next integers could differ.
            b.Range(1f, 2f);
            Assert.InRange(f, 1f, 2f);
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.OrderBy(x => x));
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void World_and_local_poses_agree_through_a_rotated_scaled_parent()
    {
        using var h = new TestHost();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        // Local (0, 0, 1) is doubled to (0, 0, 2), turned by 90 degrees to (2, 0, 0) and moved by
        // 10 in x.
        Assert.True(child.position == new Vector3(12, 0, 0));
        child.position = new Vector3(10, 4, 0);
        Assert.True(child.localPosition == new Vector3(0, 2, 0));
        var world = child.position;
        child.SetParent(null, true);
        Assert.True(child.position == world);
        Assert.True(child.lossyScale == new Vector3(2, 2, 2));
    }

    [Fact]
    public void Rect_transform_offsets_and_rect_follow_the_anchors()
    {
        using var h = new TestHost();
        var root = new GameObject("root", typeof(RectTransform)).GetComponent<RectTransform>()!;
        root.sizeDelta = new Vector2(1080, 1920);
        var child = new GameObject("child", typeof(RectTransform)).GetComponent<RectTransform>()!;
        child.SetParent(root, false);
        child.anchorMin = Vector2.zero;
        child.anchorMax = Vector2.one;
        child.offsetMin = new Vector2(10, 20);
        child.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(1040, 1860), child.rect.size);
        Assert.True(child.offsetMin == new Vector2(10, 20));
        Assert.True(child.offsetMax == new Vector2(-30, -40));
        // Measured from the root's centre, the edges lie at -530 and 510 in x and at -940 and 920
        // in y, so the middle is -10 in both.
        Assert.True(child.localPosition == new Vector3(-10, -10, 0));
    }
}
