/*
 * Exercises the scatter component from path to placed items. A refresh computes positions from the
 * path, fills them with items under a root, and reuses cached items unless something calls for
 * replacing them. `EvenSquare` gives most tests a predictable grid, and `Items` turns the live
 * objects into a set, so tests can compare what survived a refresh. Other tests cover the path
 * sampling, the random spreads, the play and edit modes, unusable settings and copying of a whole
 * scatter.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Mathematics;
using Meadow.Platform.Splines;
using ObjectScatter;
using ScatterComponent = ObjectScatter.ObjectScatter;

namespace Meadow.Host.Tests.Scatter;

public sealed class ObjectScatterTest
{
    /// <summary>
    /// Size 4 with margins of 1 gives 16 positions. The extra configuration runs last, so a test
    /// can override the values set here.
    /// </summary>
    private static ScatterComponent EvenSquare(ScatterFixture f, float size = 4f, Action<ScatterComponent>? configure = null) =>
        f.Scatter(ScatterFixture.Square(size), DistributionMode.Inside, s =>
        {
            s.spread = SpreadMode.Even;
            s.xMargin = 1f;
            s.yMargin = 1f;
            configure?.Invoke(s);
        });

    /// <summary>
    /// A set compares which objects are present and ignores their order; positions without an item
    /// are dropped.
    /// </summary>
    private static HashSet<SceneObject> Items(ScatterComponent s) => s.Instances.Where(p => p.obj is not null).Select(p => p.obj!).ToHashSet();

    [Fact]
    public void Even_inside_spread_fills_the_polygon_and_makes_one_item_each_under_the_root()
    {
        using var f = new ScatterFixture();
        ScatterComponent scatter = EvenSquare(f);

        scatter.Refresh(true);

        // Coordinates run from 0 to 3 on both axes: the lower edges belong to the polygon, the
        // upper edges at 4 do not.
        var expected = new HashSet<Vector2>();
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                expected.Add(new Vector2(x, y));
            }
        }

        Assert.Equal(expected, scatter.Instances.Select(p => p.pathPoint).ToHashSet());
        Assert.Equal(16, Items(scatter).Count);
        Assert.Equal(16, scatter.InstancesCache.Count);
        Assert.All(Items(scatter), o => Assert.Same(scatter.ItemsRoot, o.Transform.Parent));
        Assert.Equal(ScatterComponent.RootName, scatter.ItemsRoot!.Name);
    }

    [Fact]
    public void Items_are_reused_in_cache_order_surplus_destroyed_missing_made()
    {
        using var f = new ScatterFixture();
        ScatterComponent scatter = EvenSquare(f);
        scatter.Refresh(true);
        // Kept as a list in cache order, because the later checks are about which item goes to
        // which position.
        List<SceneObject> first = scatter.InstancesCache.Select(t => t.SceneObject).ToList();

        scatter.Refresh(false);
        // An unforced refresh without changes must bring back the same objects, not equal new
        // ones.
        Assert.Equal(first.ToHashSet(), Items(scatter));

        // A wider margin is not a reason to replace items, it only changes how many are needed.
        scatter.xMargin = 2f; // 2 x 4 positions
        scatter.Refresh(false);
        Assert.Equal(8, scatter.Instances.Count);
        // The first eight cached items fill the eight positions, and the surplus at the end of the
        // cache is destroyed.
        Assert.Equal(first.Take(8), scatter.Instances.Select(p => p.obj));
        Assert.All(first.Skip(8), o => Assert.False(o.IsAlive));
        Assert.Equal(8, scatter.InstancesCache.Count);

        scatter.xMargin = 1f;
        scatter.Refresh(false);
        Assert.Equal(16, Items(scatter).Count);
        // Growing again leaves the eight survivors at the front and creates eight new items after
        // them.
        Assert.Equal(first.Take(8), scatter.Instances.Take(8).Select(p => p.obj));
        Assert.All(Items(scatter), o => Assert.True(o.IsAlive));
    }

    [Theory]
    [InlineData("intensity")]
    [InlineData("spread")]
    [InlineData("forced")]
    public void A_changed_intensity_or_spread_or_a_forced_refresh_replaces_every_item(string change)
    {
        using var f = new ScatterFixture();
        ScatterComponent scatter = EvenSquare(f);
        scatter.Refresh(true);
        HashSet<SceneObject> old = Items(scatter);

        switch (change)
        {
            case "intensity":
                // The refresh is not forced, so the replacement has to come from the component
                // noticing the changed value.
                scatter.intensity++;
                scatter.Refresh(false);
                break;
            case "spread":
                scatter.spread = SpreadMode.Random;
                scatter.intensity = 200;
                scatter.Refresh(false);
                break;
            default:
                scatter.Refresh(true);
                break;
        }

        // None of the old items may survive, in contrast to a changed margin, which reuses them.
        Assert.All(old, o => Assert.False(o.IsAlive));
        Assert.NotEmpty(Items(scatter));
        Assert.All(Items(scatter), o => Assert.True(o.IsAlive));
    }

    [Fact]
    public void Editor_mode_in_play_touches_only_the_path_and_the_root()
    {
        using var f = new ScatterFixture();
        ScatterComponent scatter = EvenSquare(f);
        scatter.Refresh(true);
        HashSet<SceneObject> items = Items(scatter);
        // Moved away from zero so that the reset at the end can be seen.
        scatter.ItemsRoot!.LocalPosition = new Vector3(3f, 0f, 0f);

        scatter.mode = ScatterMode.Editor;
        // Outside this mode, either the changed intensity or the forced refresh would replace the
        // items. Here the items and positions must stay as they are.
        scatter.intensity = 99;
        scatter.Refresh(true);

        Assert.Equal(items, Items(scatter));
        Assert.Equal(16, scatter.Instances.Count);
        Assert.Equal(Vector3.Zero, scatter.ItemsRoot.LocalPosition);
    }

    [Fact]
    public void Runtime_mode_refreshes_on_creation_in_play_and_only_computes_positions_outside_play()
    {
        using var f = new ScatterFixture();
        ScatterComponent playing = EvenSquare(f, configure: s => s.mode = ScatterMode.Runtime);
        // No refresh has been called by the test, so these items come from the component's
        // creation during play.
        Assert.Equal(16, Items(playing).Count);

        // Must be switched before the second scatter is created, otherwise that one would fill
        // itself as the first did.
        f.Host.Player.IsPlaying = false;
        ScatterComponent editing = EvenSquare(f, configure: s => s.mode = ScatterMode.Runtime);
        editing.Refresh(true);
        // Positions are computed but hold no objects.
        Assert.Equal(16, editing.Instances.Count);
        Assert.Empty(Items(editing));
    }

    [Fact]
    public void A_missing_template_stops_item_creation_there()
    {
        using var f = new ScatterFixture();
        using IDisposable seed = EngineRandom.Scope(11);
        // Adds an empty template beside the usable one, so a pick can hit either. The seed makes
        // the sequence of picks repeatable.
        ScatterComponent scatter = EvenSquare(f, configure: s => s.templates.Add(new ItemScatter { template = null, chance = 1f }));

        scatter.Refresh(true);

        // Creation goes on until the first empty pick and then stops for good, so the filled
        // positions form an unbroken run at the start. At least one of the 16 must stay empty,
        // hence the upper bound of 15.
        int made = scatter.Instances.TakeWhile(p => p.obj is not null).Count();
        Assert.InRange(made, 0, 15);
        Assert.All(scatter.Instances.Skip(made), p => Assert.Null(p.obj));
        Assert.Equal(made, scatter.InstancesCache.Count);
    }

    [Fact]
    public void Even_spread_along_the_path_walks_at_the_interval_facing_along_it()
    {
        using var f = new ScatterFixture();
        ScatterComponent scatter = f.Scatter([new(0f, 0f, 0f), new(3f, 0f, 0f)], DistributionMode.Alongside, s =>
        {
            s.spread = SpreadMode.Even;
            s.interval = 0.5f;
        });

        scatter.Refresh(true);

        // A length of 3 at steps of 0.5 gives six positions, and the end at 3 is not one of them.
        // Rounding and sorting keep float noise and order out of the comparison.
        Assert.Equal([0f, 0.5f, 1f, 1.5f, 2f, 2.5f], scatter.Instances.Select(p => MathF.Round(p.pathPoint.X, 4)).Order());
        // The path runs along X, and facing that way is a turn of 90 degrees about the vertical
        // axis.
        Assert.All(scatter.Instances, p => Assert.Equal(90f, p.rotationOffset.Y, 3));

        // This path is only 0.2 long and keeps the default interval, so no item fits on it.
        ScatterComponent tiny = f.Scatter([new(0f, 0f, 0f), new(0.2f, 0f, 0f)], DistributionMode.Alongside, s => s.spread = SpreadMode.Even);
        tiny.Refresh(true);
        Assert.Empty(tiny.Instances);
    }

    [Theory]
    [InlineData(SpreadMode.Random)]
    [InlineData(SpreadMode.PoissonDiscSampling)]
    public void Random_and_poisson_positions_stay_inside_the_path(SpreadMode spread)
    {
        using var f = new ScatterFixture();
        using IDisposable seed = EngineRandom.Scope(5);
        // A right triangle makes the check simple: a point is inside when both coordinates are at
        // least 0 and their sum is at most 8. Half of its bounding box lies outside, so unfiltered
        // points would show.
        Vector3[] triangle = [new(0f, 0f, 0f), new(8f, 0f, 0f), new(0f, 0f, 8f)];
        ScatterComponent scatter = f.Scatter(triangle, DistributionMode.Inside, s =>
        {
            s.spread = spread;
            s.intensity = 100;
            s.radius = 1f;
        });

        scatter.Refresh(true);

        Assert.NotEmpty(scatter.Instances);
        Assert.All(scatter.Instances, p => Assert.True(p.pathPoint.X >= 0f && p.pathPoint.Y >= 0f && p.pathPoint.X + p.pathPoint.Y <= 8.001f, $"{p.pathPoint} is outside"));
        if (spread == SpreadMode.PoissonDiscSampling)
        {
            Vector2[] points = scatter.Instances.Select(p => p.pathPoint).ToArray();
            for (int i = 0; i < points.Length; i++)
            {
                for (int j = i + 1; j < points.Length; j++)
                {
                    // Every pair must keep the radius of 1; the small allowance covers float
                    // rounding.
                    Assert.True(Vector2.Distance(points[i], points[j]) >= 0.9999f);
                }
            }
        }
        else
        {
            // The intensity is an upper bound here, since a random point that misses the polygon
            // yields no position.
            Assert.InRange(scatter.Instances.Count, 1, 100);
        }
    }

    /// <summary>
    /// Ten steps per span plus the last node, which is then added again. Three open nodes have two
    /// spans: 20 + 1 + 1 = 22. The closed square has four nodes but only three sampled spans: 30 +
    /// 1 + 1 = 32.
    /// </summary>
    public static TheoryData<string, Vector3[], bool, int> SampledPaths => new()
    {
        { "open", [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 0f, 1f)], false, 22 },
        { "closed", ScatterFixture.Square(2f), true, 32 },
        { "empty", [], false, 0 },
    };

    [Theory]
    [MemberData(nameof(SampledPaths))]
    public void Path_points_come_every_tenth_of_a_node_up_to_the_last_node_which_ends_them_twice(string name, Vector3[] nodes, bool closed, int count)
    {
        using var f = new ScatterFixture();
        ObjectScatterPath path = new SceneObject(name).AddComponent<ObjectScatterPath>();
        // Straight spans make the samples predictable; a curve would not pass through a tenth of
        // the way between two nodes.
        path.Spline.Interpolation = SplineInterpolation.Linear;
        path.Spline.IsClosed = closed;
        path.Spline.SetNodes(nodes);

        path.ComputePoints();

        IReadOnlyList<Vector2> points = path.ComputedPoints;
        Assert.Equal(count, points.Count);
        if (count == 0)
        {
            return;
        }

        // The node's Z becomes the second coordinate of the path point, and its height is dropped.
        var last = new Vector2(nodes[^1].X, nodes[^1].Z);
        Assert.Equal(last, points[^1]);
        Assert.Equal(last, points[^2]);
        Vector2 first = new(nodes[0].X, nodes[0].Z), second = new(nodes[1].X, nodes[1].Z);
        Assert.True(Vector2.Distance(Vector2.Lerp(first, second, 0.1f), points[1]) < 1e-5f, $"a tenth along: {points[1]}");
        // Ten steps make one span, so index 10 falls exactly on the second node.
        Assert.Equal(second, points[10]);

        // A closed path stops at its last node: nothing is sampled on the edge back to the first.
        Assert.DoesNotContain(points, p => p.X == 0f && p.Y > 0f && p.Y < nodes[^1].Z);
    }

    [Fact]
    public void Add_point_asks_the_path()
    {
        using var f = new ScatterFixture();
        ScatterComponent scatter = EvenSquare(f);
        scatter.Refresh(true);
        int before = scatter.Instances.Count;

        scatter.AddPoint(new Vector2(2.5f, 2.5f));
        // This point lies outside the square and is refused, so the count has grown by one and not
        // by two.
        scatter.AddPoint(new Vector2(9f, 9f));
        Assert.Equal(before + 1, scatter.Instances.Count);

        // With mesh projection the path is not asked, and the point refused a moment ago is now
        // accepted.
        scatter.projection = ProjectionMode.Mesh;
        scatter.AddPoint(new Vector2(9f, 9f));
        Assert.Equal(before + 2, scatter.Instances.Count);
    }

    /// <summary>
    /// Covers zero, negative and NaN spacing. NaN deserves its own case because comparisons with it
    /// are false, so a check such as "at most 0" lets it through.
    /// </summary>
    [Theory]
    [InlineData(SpreadMode.Even, "xMargin", 0f)]
    [InlineData(SpreadMode.Even, "yMargin", -1f)]
    [InlineData(SpreadMode.Even, "xMargin", float.NaN)]
    [InlineData(SpreadMode.PoissonDiscSampling, "radius", 0f)]
    public void Unusable_spacing_is_logged_and_keeps_the_items(SpreadMode spread, string field, float value)
    {
        using var f = new ScatterFixture();
        ScatterComponent scatter = EvenSquare(f, configure: s => s.spread = spread);
        // Refreshed once with usable spacing, so there are items that the skipped refresh could
        // lose.
        scatter.Refresh(true);
        HashSet<SceneObject> items = Items(scatter);

        // Set by field name, so one test serves different fields and the same name can be looked
        // for in the logged message.
        typeof(ScatterComponent).GetField(field)!.SetValue(scatter, value);
        // Even a forced refresh, which normally replaces every item, has to leave them alone when
        // the spacing is unusable.
        scatter.Refresh(true);

        Assert.Equal(items, Items(scatter));
        Assert.All(items, o => Assert.True(o.IsAlive));
        Assert.Contains(f.Errors, e => e.Contains(field, StringComparison.Ordinal) && e.Contains("refresh is skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void Unusable_interval_along_the_path_is_logged()
    {
        using var f = new ScatterFixture();
        ScatterComponent scatter = f.Scatter([new(0f, 0f, 0f), new(3f, 0f, 0f)], DistributionMode.Alongside, s =>
        {
            s.spread = SpreadMode.Even;
            s.interval = 0f;
        });

        scatter.Refresh(true);

        // Zero would never move the walk forward, so the refresh must give up with a logged error
        // and no positions.
        Assert.Empty(scatter.Instances);
        Assert.Contains(f.Errors, e => e.Contains("interval", StringComparison.Ordinal));
    }

    [Fact]
    public void A_path_without_nodes_is_a_programming_error()
    {
        using var f = new ScatterFixture();
        ScatterComponent scatter = f.Scatter([], DistributionMode.Inside);

        // Unlike unusable spacing, which is logged and skipped, an empty path raises an exception
        // to the caller.
        Assert.Throws<ArgumentException>(() => scatter.Refresh(true));
    }

    [Fact]
    public void A_copied_scatter_owns_its_items_box_and_bakes()
    {
        using var f = new ScatterFixture();
        ScatterComponent scatter = EvenSquare(f, configure: s => s.bakeToMesh = true);
        scatter.Refresh(true);

        ScatterComponent copy = Instantiator.Instantiate(scatter);

        // The box, the items and the bakes must belong to the copy; references still pointing at
        // the source would let one scatter change the other.
        Assert.NotSame(scatter.Boundaries, copy.Boundaries);
        Assert.All(copy.Instances, p => Assert.Same(copy.ItemsRoot, p.obj!.Transform.Parent));
        Assert.Same(copy.Transform, copy.BakedInstances[0].bakedObject!.Transform.Parent);

        // Widening the margin halves the copy to 8 items and destroys the surplus. With shared
        // items, the source would lose half of its own.
        copy.xMargin = 2f;
        copy.Refresh(false);
        Assert.Equal(16, Items(scatter).Count);
        Assert.All(Items(scatter), o => Assert.True(o.IsAlive));
        // The source's mesh still holds 24 x 16 = 384 vertices while the copy's has 24 x 8 = 192,
        // so rebaking the copy did not write into a shared mesh.
        Assert.Equal(24 * 16, scatter.BakedInstances[0].meshFilter!.SharedMesh!.VertexCount);
        Assert.Equal(24 * 8, copy.BakedInstances[0].meshFilter!.SharedMesh!.VertexCount);
    }
}
