/*
 * Checks where a scatter puts its items, how it turns and scales them, and when it leaves them
 * switched off. Most tests start from the same four-position scatter, pass a callback that sets
 * projection, offsets, masks or modifier zones, then call Refresh and read Instances. The callback
 * runs while the scatter's object is still inactive, so the settings are in before activation, and
 * colliders or target meshes are built before Refresh. An item without a valid place keeps its
 * object but has it inactive, which is why the tests count active objects and not instances.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.Physics;
using Meadow.Platform.Splines;
using ObjectScatter;
using ScatterComponent = ObjectScatter.ObjectScatter;

namespace Meadow.Host.Tests.Scatter;

public sealed class PlacementTest
{
    /// <summary>Four positions (0,0), (1,0), (0,1), (1,1) on a 2 x 2 square path.</summary>
    private static ScatterComponent Four(ScatterFixture f, Action<ScatterComponent>? configure = null, Vector3? position = null) =>
        f.Scatter(ScatterFixture.Square(2f), DistributionMode.Inside, s =>
        {
            // These defaults come before configure, so a test can override them. A margin of 1 on
            // a side of 2 gives coordinates 0 and 1 on each axis; the far edge at 2 gets no item.
            s.spread = SpreadMode.Even;
            s.xMargin = 1f;
            s.yMargin = 1f;
            configure?.Invoke(s);
        }, position);

    /// <summary>
    /// Active objects only: a rejected item stays in Instances with its object switched off, so
    /// counting Instances alone would not show a rejection.
    /// </summary>
    private static IEnumerable<PointScatter> Placed(ScatterComponent s) => s.Instances.Where(p => p.obj is { ActiveSelf: true });

    /// <summary>
    /// The scale sets the collider's full size about its centre: a box at y = -1 with height 1 has
    /// its top at y = -0.5, the height the projection tests build on.
    /// </summary>
    private static SceneObject Box(string name, Vector3 position, Vector3 scale, Vector3 euler = default, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.Transform.LocalEulerAngles = euler;
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    /// <summary>
    /// Compares by distance with a tolerance of 1e-4, since rotations and projections leave
    /// rounding errors that exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Grid_places_on_the_scatter_plane_with_unit_scale_and_the_entry_rotation()
    {
        using var f = new ScatterFixture();
        var position = new Vector3(10f, 2f, 5f);
        ScatterComponent scatter = Four(f, position: position);
        // The turn comes after Four has activated the scatter, so the Refresh below is what brings
        // the items in line with it.
        scatter.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        scatter.Refresh(true);

        Vector3 right = scatter.Transform.Right;
        Vector3 forward = scatter.Transform.Forward;
        Assert.Equal(4, Placed(scatter).Count());
        foreach (PointScatter p in scatter.Instances)
        {
            Transform t = p.obj!.Transform;
            // The path point's Y runs along the scatter's forward axis, not upwards, so the height
            // stays at 2 for each item.
            Near(position + p.pathPoint.X * right + p.pathPoint.Y * forward, t.Position);
            Assert.Equal(Vector3.One, t.LocalScale);
            Near(Vector3.Zero, t.LocalEulerAngles);
        }
    }

    [Fact]
    public void Offsets_and_a_single_random_scale_apply_to_every_item()
    {
        using var f = new ScatterFixture();
        using IDisposable seed = EngineRandom.Scope(9);
        ScatterComponent scatter = Four(f, s =>
        {
            // The X range (0.5 to 1.5) does not overlap the Y and Z ranges (3 to 4). A scale drawn
            // separately for each axis would therefore fail the equality checks, and one drawn
            // from Y or Z would fail the range check.
            s.randomScale = new MinMaxVector3(new Vector3(0.5f, 3f, 3f), new Vector3(1.5f, 4f, 4f));
            s.offsetPosition = new Vector3(0f, 1f, 0f);
            s.offsetRotation = new Vector3(0f, 45f, 0f);
        });

        scatter.Refresh(true);

        Assert.All(scatter.Instances, p =>
        {
            Vector3 scale = p.obj!.Transform.LocalScale;
            Assert.Equal(scale.X, scale.Y);
            Assert.Equal(scale.X, scale.Z);
            Assert.InRange(scale.X, 0.5f, 1.5f);
            Assert.Equal(1f, p.obj.Transform.Position.Y, 4);
            Assert.Equal(45f, p.obj.Transform.LocalEulerAngles.Y, 3);
        });
        // More than one distinct value shows that the scale is drawn per item and not once for the
        // whole scatter.
        Assert.True(scatter.Instances.Select(p => p.obj!.Transform.LocalScale.X).Distinct().Count() > 1);
    }

    [Fact]
    public void Colliders_projection_drops_items_onto_the_box_below_through_ignored_layers()
    {
        using var f = new ScatterFixture();
        Box("Ground", new Vector3(0f, -1f, 0f), new Vector3(20f, 1f, 20f));
        // The canopy lies between the scatter at y = 6 and the ground, so without the ignore mask
        // it would be the first surface met on the way down.
        Box("Canopy", new Vector3(0f, 3f, 0f), new Vector3(20f, 0.2f, 20f), layer: 10);
        ScatterComponent scatter = Four(f, s =>
        {
            s.projection = ProjectionMode.Colliders;
            s.ignoreMask = 1 << 10;
            s.offsetPosition = new Vector3(0f, 0.25f, 0f);
        }, new Vector3(-5f, 6f, 2f));

        scatter.Refresh(true);

        Assert.Equal(4, Placed(scatter).Count());
        foreach (PointScatter p in scatter.Instances)
        {
            // The ground's top is at -1 + 0.5 = -0.5, and the offset of 0.25 is added after
            // projection, giving -0.25. An item caught by the canopy would end above 3.
            Near(new Vector3(-5f + p.pathPoint.X, -0.25f, 2f + p.pathPoint.Y), p.obj!.Transform.Position);
        }
    }

    [Theory]
    [InlineData("nothing below")]
    [InlineData("avoided layer")]
    public void Colliders_projection_leaves_items_without_ground_inactive(string setup)
    {
        using var f = new ScatterFixture();
        // Both cases set the avoid mask, but just one has a box: either no surface is found at
        // all, or the one found is on layer 9, which the mask forbids.
        if (setup == "avoided layer")
        {
            Box("Lava", new Vector3(0f, -1f, 0f), new Vector3(20f, 1f, 20f), layer: 9);
        }

        ScatterComponent scatter = Four(f, s =>
        {
            s.projection = ProjectionMode.Colliders;
            s.avoidMask = 1 << 9;
        }, new Vector3(0f, 5f, 0f));

        scatter.Refresh(true);

        // The objects are still created for all four positions; failing to find ground only keeps
        // them inactive.
        Assert.Equal(4, scatter.Instances.Count(p => p.obj is not null));
        Assert.Empty(Placed(scatter));
    }

    [Theory]
    [InlineData(45f, false)]
    [InlineData(20f, true)]
    public void Slope_limit_rejects_steep_ground(float groundAngle, bool placed)
    {
        using var f = new ScatterFixture();
        // Tilting the box about z makes its surface angle equal to groundAngle, so 45 lies above
        // the limit of 30 and 20 below it.
        Box("Hill", Vector3.Zero, new Vector3(40f, 1f, 40f), new Vector3(0f, 0f, groundAngle));
        ScatterComponent scatter = Four(f, s =>
        {
            s.projection = ProjectionMode.Colliders;
            s.useSlope = true;
            s.slope = 30f;
            s.followCollisionNormals = true;
        }, new Vector3(0f, 10f, 0f));

        scatter.Refresh(true);

        Assert.Equal(placed ? 4 : 0, Placed(scatter).Count());
        Vector3 normal = Vector3.Transform(Vector3.UnitY, MathEx.FromEuler(0f, 0f, groundAngle));
        // Following the normal must turn the item's up axis to the tilted surface's. In the 45
        // degree case no item is placed, so this check has nothing to visit and the count above
        // decides.
        Assert.All(Placed(scatter), p => Near(normal, p.obj!.Transform.Up));
    }

    [Fact]
    public void Mesh_projection_puts_item_i_on_its_share_of_the_vertices()
    {
        using var f = new ScatterFixture();
        var target = new SceneObject("Target");
        // Raising the target to y = 7 makes world positions differ from the mesh's local vertices,
        // so a missing transform would show.
        target.Transform.Position = new Vector3(0f, 7f, 0f);

        // Ten vertices in a row for four items: item i takes vertex trunc(i / 4 x 10), not vertex i.
        var row = new Mesh { Vertices = [.. Enumerable.Range(0, 10).Select(k => new Vector3(k, 0f, 0f))] };
        MeshFilter filter = target.AddComponent<MeshFilter>();
        filter.SharedMesh = row;
        ScatterComponent scatter = Four(f, s =>
        {
            s.projection = ProjectionMode.Mesh;
            s.meshFilterToProject = filter;
        });

        scatter.Refresh(true);

        Assert.Equal(4, Placed(scatter).Count());
        // With ten vertices and four items the shares are 0, 2.5, 5 and 7.5, truncated to 0, 2, 5
        // and 7. Item 1 therefore ends at (2, 7, 0).
        int[] vertices = [0, 2, 5, 7];
        for (int i = 0; i < 4; i++)
        {
            Near(target.Transform.TransformPoint(row.VertexSpan[vertices[i]]), scatter.Instances[i].obj!.Transform.Position);
        }

        // Taking the mesh away must switch off the four items placed before; they may not linger
        // at their old positions.
        scatter.meshFilterToProject = null;
        scatter.Refresh(false);
        Assert.Empty(Placed(scatter));
    }

    [Theory]
    [InlineData(ProjectionMode.Colliders)]
    [InlineData(ProjectionMode.Mesh)]
    public void Projected_items_turn_about_x_then_z_then_y_of_their_offset_rotation(ProjectionMode projection)
    {
        using var f = new ScatterFixture();
        // Ground and target mesh are both built in each case, so one setup serves the two
        // projections. The flat ground adds no tilt of its own.
        Box("Ground", new Vector3(0f, -1f, 0f), new Vector3(20f, 1f, 20f));
        var target = new SceneObject("Target");
        MeshFilter filter = target.AddComponent<MeshFilter>();
        filter.SharedMesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX] };
        // Three different non-zero angles make the order of rotations visible; with a single
        // non-zero angle every order would agree.
        var euler = new Vector3(30f, 50f, 70f);
        ScatterComponent scatter = Four(f, s =>
        {
            s.projection = projection;
            s.meshFilterToProject = filter;
            s.offsetRotation = euler;
        }, new Vector3(0f, 5f, 0f));

        scatter.Refresh(true);

        // The right factor acts first: the item's axes turn about y, then z, then x (fixed axes).
        static Vector3 Turned(Vector3 v, Vector3 e)
        {
            v = Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, e.Y * MathF.PI / 180f));
            v = Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z * MathF.PI / 180f));
            return Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitX, e.X * MathF.PI / 180f));
        }

        Assert.Equal(4, Placed(scatter).Count());
        Assert.All(Placed(scatter), p =>
        {
            // Right and up together fix the whole orientation, so the forward axis needs no check
            // of its own.
            Near(Turned(Vector3.UnitX, euler), p.obj!.Transform.Right);
            Near(Turned(Vector3.UnitY, euler), p.obj.Transform.Up);
        });
    }

    [Theory]
    [InlineData(DistributionMode.Inside)]
    [InlineData(DistributionMode.Alongside)]
    [InlineData(DistributionMode.AroundPoints)]
    public void Modifier_paths_exclude_their_zone(DistributionMode distribution)
    {
        using var f = new ScatterFixture();
        // A zone round x = 1 that the item at x = 0 stays clear of.
        var zoneObject = new SceneObject("Zone");
        zoneObject.Transform.Position = new Vector3(1f, 0f, 0f);
        ObjectScatterPath zone = zoneObject.AddComponent<ObjectScatterPath>();
        zone.distribution = distribution;
        // A width of 0.3 is well short of the 1 unit between the two columns of items, so the zone
        // reaches only the column at x = 1.
        zone.width = 0.3f;
        zone.loop = false;
        zone.Spline.Interpolation = SplineInterpolation.Linear;
        zone.Spline.IsClosed = true;
        // Nodes are local to the zone object at x = 1. The Inside outline covers x from 0.5 to 1.5
        // and z from -0.5 to 1.5, while the other modes use the two points (1, 0) and (1, 1),
        // right on the excluded items.
        zone.Spline.SetNodes(distribution == DistributionMode.Inside
            ? [new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 1.5f), new(-0.5f, 0f, 1.5f)]
            : [new(0f, 0f, 0f), new(0f, 0f, 1f)]);
        ScatterComponent scatter = Four(f, s => s.modifierPaths = [zone]);

        scatter.Refresh(true);

        // Exactly two items survive, both at x = 0; the sequence comparison checks their number
        // and their column at once.
        Assert.Equal([0f, 0f], Placed(scatter).Select(p => p.pathPoint.X));
        Assert.All(scatter.Instances.Where(p => p.pathPoint.X == 1f), p => Assert.False(p.obj!.ActiveSelf));
    }
}
