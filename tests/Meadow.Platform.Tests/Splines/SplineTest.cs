/*
 * Checks the Spline component: positions by node parameter, samples by distance, length after
 * edits, bad input and copying. Make builds a spline on a detached object, and Near compares
 * points within a tolerance. Many expected values come from one square of side 4, which measures
 * 12 open and 16 closed with straight segments. A parameter counts nodes, so 3.5 is halfway along
 * the fourth segment, whereas a distance runs in units along the curve.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Platform.Splines;

namespace Meadow.Platform.Tests.Splines;

public sealed class SplineTest
{
    private static Spline Make(bool closed, SplineInterpolation interpolation, params Vector3[] nodes)
    {
        Spline spline = SceneObject.CreateDetached("Path").AddComponent<Spline>();
        spline.IsClosed = closed;
        spline.Interpolation = interpolation;
        spline.SetNodes(nodes);
        return spline;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static readonly Vector3[] s_square = [new(0f, 0f, 0f), new(4f, 0f, 0f), new(4f, 0f, 4f), new(0f, 0f, 4f)];

    [Theory]
    [InlineData(SplineInterpolation.CatmullRom)]
    [InlineData(SplineInterpolation.Linear)]
    public void The_curve_passes_through_every_node_and_a_closed_one_returns_to_the_first(SplineInterpolation interpolation)
    {
        Spline open = Make(false, interpolation, s_square);
        Spline closed = Make(true, interpolation, s_square);

        // Four nodes give three segments, and closing the curve adds the one from the last node
        // back to the first.
        Assert.Equal(3, open.SegmentCount);
        Assert.Equal(4, closed.SegmentCount);
        for (int i = 0; i < 4; i++)
        {
            Near(s_square[i], open.GetPosition(i));
            Near(s_square[i], closed.GetPosition(i));
        }

        // On the closed curve 4 is one full round and lands on node 0. The open curve ends at 3,
        // so 9 gives its last node.
        Near(s_square[0], closed.GetPosition(4f));
        Near(s_square[3], open.GetPosition(9f)); // clamped
        Assert.True(closed.Length > open.Length);
    }

    [Fact]
    public void Distance_sampling_on_straight_lines()
    {
        Spline line = Make(false, SplineInterpolation.CatmullRom, new(0f, 0f, 0f), new(10f, 0f, 0f));
        Assert.Equal(10f, line.Length, 3);
        SplineSample middle = line.GetSampleAtDistance(2.5f);
        Near(new Vector3(2.5f, 0f, 0f), middle.Location, 1e-3f);
        Near(Vector3.UnitX, middle.Tangent);
        // The rotation turns the Z axis into the direction of travel.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, middle.Rotation));
        Assert.Equal(2.5f, middle.Distance, 2);
        Near(new Vector3(10f, 0f, 0f), line.GetSampleAtDistance(50f).Location); // clamped at the end

        Spline square = Make(true, SplineInterpolation.Linear, s_square);
        Assert.Equal(16f, square.Length, 3);
        // Distance 6 is the first side of 4 plus 2 along the second. 22 is a full round of 16 plus
        // 6, and -1 counts back to 15, which is 3 along the last side.
        Near(new Vector3(4f, 0f, 2f), square.GetSampleAtDistance(6f).Location);
        Near(new Vector3(4f, 0f, 2f), square.GetSampleAtDistance(22f).Location); // wrapped round
        Near(new Vector3(0f, 0f, 1f), square.GetSampleAtDistance(-1f).Location);
        // The last side runs towards negative Z, so the tangent is negated for the comparison.
        Near(new Vector3(0f, 0f, 1f), square.GetTangent(3.5f) * -1f);
    }

    [Fact]
    public void Edits_renew_the_length()
    {
        Spline line = Make(false, SplineInterpolation.Linear, new(0f, 0f, 0f), new(3f, 0f, 0f));
        // Reading the length before the edits matters: a value kept from here would make the
        // checks below fail.
        Assert.Equal(3f, line.Length, 4);

        line.AddNode(new Vector3(3f, 0f, 4f));
        Assert.Equal(7f, line.Length, 4);
        line.SetNode(2, new Vector3(3f, 0f, 1f));
        // The sides are now 3 and 1.
        Assert.Equal(4f, line.Length, 4);
        line.RemoveNode(0);
        // Without the first node, the side from (3, 0, 0) to (3, 0, 1) remains.
        Assert.Equal(1f, line.Length, 4);
        line.InsertNode(0, new Vector3(3f, 0f, -2f));
        // The new first node adds a side of 2 to the remaining 1.
        Assert.Equal(3f, line.Length, 4);
    }

    [Fact]
    public void Degenerate_and_bad_input()
    {
        Spline empty = Make(false, SplineInterpolation.CatmullRom);
        Assert.Equal(0f, empty.Length);
        // An empty spline has length 0 but no point to return, so sampling throws.
        Assert.Throws<InvalidOperationException>(() => empty.GetSample(0f));
        Assert.Throws<InvalidOperationException>(() => empty.GetSampleAtDistance(0f));

        Spline single = Make(true, SplineInterpolation.CatmullRom, new Vector3(1f, 2f, 3f));
        Assert.Equal(0f, single.Length);
        // With a single node, a distance past the length of 0 still gives that node.
        Assert.Equal(new Vector3(1f, 2f, 3f), single.GetSampleAtDistance(5f).Location);

        Spline twin = Make(false, SplineInterpolation.CatmullRom, new(1f, 0f, 0f), new(1f, 0f, 0f));
        // Two equal nodes have no direction between them; the tangent is then the Z axis and not
        // NaN.
        Assert.Equal(Vector3.UnitZ, twin.GetTangent(0.5f));

        Assert.Throws<ArgumentOutOfRangeException>(() => single.AddNode(new Vector3(float.NaN, 0f, 0f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => single.GetSample(float.PositiveInfinity));
        Assert.Throws<ArgumentOutOfRangeException>(() => single.SetNode(1, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => single.SetNodes([Vector3.Zero, new Vector3(0f, float.NegativeInfinity, 0f)]));
        // The refused AddNode and SetNodes calls left the node list at its one entry, although the
        // first node given to SetNodes was valid.
        Assert.Equal(1, single.NodeCount);
    }

    [Fact]
    public void An_instantiated_copy_keeps_its_own_nodes()
    {
        using var host = new HeadlessHost();
        Spline template = Make(true, SplineInterpolation.Linear, s_square);
        Spline copy = Instantiator.Instantiate(template);

        copy.SetNode(0, new Vector3(-4f, 0f, 0f));

        Assert.Equal(Vector3.Zero, template.Nodes[0]);
        Assert.True(copy.IsClosed);
        Assert.Equal(SplineInterpolation.Linear, copy.Interpolation);
        Assert.Equal(16f, template.Length, 3);
        // Moving corner 0 to (-4, 0, 0) stretches the first side to 8 and the last to about 5.66,
        // about 21.66 in all, while the template keeps 16.
        Assert.True(copy.Length > 16f);
    }
}
