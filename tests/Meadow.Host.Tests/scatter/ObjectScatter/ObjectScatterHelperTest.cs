/*
 * Tests the plain geometry and utility functions under the scatter component: polygon containment,
 * distance to a segment, closeness to a placed path, bounding box, layer masks, range mapping and
 * shuffling. Most are called directly with small numbers that can be checked by hand. Only the
 * closeness test needs a host, because it places the path through a transform. Path points are 2D,
 * and their second coordinate corresponds to world Z.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Physics;
using ObjectScatter;

namespace Meadow.Host.Tests.Scatter;

public sealed class ObjectScatterHelperTest
{
    private static readonly Vector2[] s_square = [new(0f, 0f), new(4f, 0f), new(4f, 4f), new(0f, 4f)];

    // An L-shaped path: the notch at the top right is outside.
    private static readonly Vector2[] s_ell = [new(0f, 0f), new(4f, 0f), new(4f, 2f), new(2f, 2f), new(2f, 4f), new(0f, 4f)];

    /// <summary>
    /// Even-odd counts how many edges lie to one side of the point. For the L shape at (3, 3) the
    /// edges at x = 0 and x = 2 both lie to the left, two crossings, so it is outside; at (1, 3)
    /// only x = 0 does, so it is inside.
    /// </summary>
    public static TheoryData<string, float, float, bool> Containment => new()
    {
        { "square", 2f, 2f, true },
        { "square", 5f, 2f, false },
        { "square", -0.1f, 2f, false },
        { "square", 2f, 0f, true },   // lower edge: inside by the half-open rule
        { "square", 2f, 4f, false },  // upper edge: outside
        { "square", 2f, -0.01f, false },
        { "ell", 1f, 3f, true },
        { "ell", 3f, 1f, true },
        { "ell", 3f, 3f, false },
        { "empty", 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Containment))]
    public void Polygon_containment_follows_the_even_odd_rule(string shape, float x, float y, bool inside)
    {
        // A name not listed here falls through to a polygon without points, which contains
        // nothing.
        Vector2[] points = shape switch
        {
            "square" => s_square,
            "ell" => s_ell,
            _ => [],
        };
        Assert.Equal(inside, ObjectScatterHelper.ContainsPoint(points, new Vector2(x, y)));
    }

    /// <summary>
    /// The columns are the point, the two segment ends, the distance and the nearest point. Beyond
    /// an end the result is clamped to that end: (-3, 4) is 5 from (0, 0). When both ends coincide
    /// the length is 0, so the projection cannot be divided by it and the distance is to the single
    /// point, the root of 9 + 9.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, 0f, 0f, 4f, 0f, 3f, 2f, 0f)]    // above the middle
    [InlineData(-3f, 4f, 0f, 0f, 4f, 0f, 5f, 0f, 0f)]   // before the start: nearest is p1
    [InlineData(7f, 0f, 0f, 0f, 4f, 0f, 3f, 4f, 0f)]    // past the end: nearest is p2
    [InlineData(4f, 4f, 1f, 1f, 1f, 1f, 4.2426405f, 1f, 1f)] // p1 = p2
    public void Segment_distance_and_nearest_point(float px, float py, float ax, float ay, float bx, float by, double distance, float cx, float cy)
    {
        double d = ObjectScatterHelper.FindDistanceSegment(new Vector2(px, py), new Vector2(ax, ay), new Vector2(bx, by), out Vector2 closest);
        Assert.Equal(distance, d, 5);
        Assert.Equal(new Vector2(cx, cy), closest);
    }

    [Fact]
    public void Closeness_tests_place_the_path_in_the_world()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Path");
        // The height of 3 must not matter, as closeness is measured only in X and Z.
        obj.Transform.Position = new Vector3(10f, 3f, 0f);

        // The closing segment (4,4)->(0,0) world (14,4)->(10,0) passes through (12, 2).
        Vector2[] open = [new(0f, 0f), new(4f, 0f), new(4f, 4f)];
        Assert.True(ObjectScatterHelper.IsCloseToASegment(obj.Transform, open, new Vector2(12f, 2f), 0.5f, loop: true, distMode: 0));
        // Without the closing segment, the nearest edges are both 2 away, beyond the 0.5 allowed.
        Assert.False(ObjectScatterHelper.IsCloseToASegment(obj.Transform, open, new Vector2(12f, 2f), 0.5f, loop: false, distMode: 0));
        Assert.False(ObjectScatterHelper.IsCloseToASegment(obj.Transform, open, new Vector2(12f, 2f), 0.5f, loop: true, distMode: 1));
        Assert.True(ObjectScatterHelper.IsCloseToASegment(obj.Transform, open, new Vector2(12f, 0.3f), 0.5f, loop: false, distMode: 0));
        // A single point forms no segment, so the answer is false even exactly on that point.
        Assert.False(ObjectScatterHelper.IsCloseToASegment(obj.Transform, [new Vector2(0f, 0f)], new Vector2(10f, 0f), 1f, loop: false, distMode: 0));

        Assert.True(ObjectScatterHelper.IsCloseToPoint(obj.Transform, open, new Vector2(14f, 5f), 1f)); // distance exactly 1
        // In the world the nearest path point is (10, 0), about 7.2 away. Comparing with the
        // untransformed (4, 4) would wrongly give true.
        Assert.False(ObjectScatterHelper.IsCloseToPoint(obj.Transform, open, new Vector2(4f, 4f), 1f));  // local, not world
    }

    [Fact]
    public void Boundary_box_of_a_path()
    {
        var boundary = new ObjectScatterBoundary();
        // A box that has not been calculated yet already measures 2 by 2.
        Assert.Equal(new Vector2(2f, 2f), boundary.Dimensions);

        // The extremes come from different points, so each axis has to be tracked separately:
        // lowest X from the first, lowest Y and highest X from the second, highest Y from the
        // third.
        boundary.CalculateBoundaries([new(-1f, 2f), new(3f, -2f), new(1f, 5f)]);

        Assert.Equal(new Vector2(-1f, -2f), boundary.MinCorner);
        Assert.Equal(new Vector2(3f, 5f), boundary.MaxCorner);
        Assert.Equal(new Vector2(4f, 7f), boundary.Dimensions);
        Assert.Equal(new Vector2(1f, 1.5f), boundary.CornersMidPoint);
        // The corners start at the minimum and go round by way of the maximum X.
        Assert.Equal([new(-1f, -2f), new(3f, -2f), new(3f, 5f), new(-1f, 5f)], boundary.corners);
        Assert.Throws<ArgumentException>(() => boundary.CalculateBoundaries([]));
    }

    /// <summary>
    /// Layer 31 is the sign bit, so its mask is negative and a test for greater than zero would
    /// miss it. For layer 32, C# reduces the shift count to 0, so a bare shift would find bit 0 set
    /// in -1 and wrongly say true.
    /// </summary>
    [Theory]
    [InlineData(3, 1 << 3, true)]
    [InlineData(3, (1 << 3) | (1 << 5), true)]
    [InlineData(4, 1 << 3, false)]
    [InlineData(0, 0, false)]
    [InlineData(31, int.MinValue, true)]
    [InlineData(32, -1, false)]
    public void Layer_mask_membership(int layer, int mask, bool contained)
    {
        Assert.Equal(contained, Utils.LayerMaskContains(layer, new LayerMask(mask)));
    }

    [Fact]
    public void Map_midpoint_and_shuffle()
    {
        Assert.Equal(75f, Utils.Map(0.5f, 0f, 1f, 50f, 100f));
        // Nothing is clamped, and the target range may run downwards: 3 lies two ranges above 1,
        // so the result is 3 + 2 x (1 - 3) = -1.
        Assert.Equal(-1f, Utils.Map(3f, 1f, 2f, 3f, 1f));
        Assert.Equal(new Vector3(1f, 2f, 3f), Utils.MidPoint(new Vector3(0f, 0f, 0f), new Vector3(2f, 4f, 6f)));

        var none = new List<int>();
        var one = new List<int> { 7 };
        Utils.Shuffle(none);
        Utils.Shuffle(one);
        Assert.Empty(none);
        Assert.Equal([7], one);

        var many = Enumerable.Range(0, 50).ToList();
        Utils.Shuffle(many);
        // Compared after sorting: the shuffle may give any order but must not lose or repeat a
        // value.
        Assert.Equal(Enumerable.Range(0, 50), many.Order());
    }
}
