/*
 * Checks ray casts against box, sphere and mesh colliders, and the layer names that feed their
 * masks. Place puts one collider on a new object, and a HeadlessHost must exist first because the
 * global PhysicsQuery calls look through the objects made under it. The scenario test changes a
 * shared scene by name and then runs one common cast and one set of assertions. The mesh test
 * compares the collider's own cast with a brute-force pass over the same mesh, then edits the mesh
 * and casts again.
 */
using System.Numerics;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.Physics;

namespace Meadow.Engine.Tests.Physics;

public sealed class RaycastTest
{
    /// <summary>
    /// The direction has length one, so a hit at height z on the axis has distance z + 10.
    /// </summary>
    private static readonly Ray s_alongZ = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    /// <summary>
    /// Colliders keep their default size, which the expected distances rely on: a box or sphere
    /// reaches 0.5 from its centre.
    /// </summary>
    private static T Place<T>(string name, Vector3 position)
        where T : Collider
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent<T>();
    }

    /// <summary>Each case builds a scene around the ray along +Z from z = -10 and says what the cast must hit.</summary>
    public static TheoryData<string, string?, float> Cases => new()
    {
        { "nearest of several", "sphere", 7.5f },
        { "layer mask skips a layer", "far", 15.5f },
        { "ignore raycast layer is skipped by default", "far", 15.5f },
        { "disabled collider", "far", 15.5f },
        { "inactive parent", "far", 15.5f },
        { "destroyed object", "far", 15.5f },
        { "max distance", null, 0f },
        { "moved after a cast", "far", 29.5f },
        { "rotated and scaled box", "box", 8f },
        { "mirrored box", "box", 8f },
        { "scaled sphere", "sphere", 7f },
        { "mesh front face", "ground", 10f },
        { "mesh back face", null, 0f },
        { "start inside", "far", 5.5f },
    };

    /// <summary>
    /// The scenario string is the key into the switch below, and a name without a matching case
    /// would silently run with only the "far" box.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Raycast_finds_the_nearest_live_hit(string scenario, string? expected, float distance)
    {
        using var host = new HeadlessHost();
        Ray ray = s_alongZ;
        float maxDistance = float.PositiveInfinity;
        int mask = PhysicsQuery.DefaultRaycastLayers;
        // Present in each scenario as the fallback: its front face is at z = 5.5, so it is hit at
        // 15.5. When a "near" box at the origin is wrongly considered, the answer becomes 9.5
        // instead. The box and mesh scenarios use other rays that pass it by.
        Place<BoxCollider>("far", new Vector3(0, 0, 6));
        switch (scenario)
        {
            case "nearest of several":
                Place<BoxCollider>("box", new Vector3(0, 0, 0));
                // The sphere's front is at z = -2.5, distance 7.5, ahead of the box at 9.5,
                // although the box was placed earlier.
                Place<SphereCollider>("sphere", new Vector3(0, 0, -2));
                break;
            case "layer mask skips a layer":
                Place<BoxCollider>("near", Vector3.Zero).SceneObject.Layer = 8;
                // All bits set but bit 8, so only that layer is left out.
                mask = ~(1 << 8);
                break;
            case "ignore raycast layer is skipped by default":
                // The mask stays at its default here, so the default itself has to exclude this
                // layer.
                Place<BoxCollider>("near", Vector3.Zero).SceneObject.Layer = LayerMask.NameToLayer("Ignore Raycast");
                break;
            case "disabled collider":
                Place<BoxCollider>("near", Vector3.Zero).Enabled = false;
                break;
            case "inactive parent":
            {
                var parent = new SceneObject("parent");
                Place<BoxCollider>("near", Vector3.Zero).Transform.SetParent(parent.Transform);
                parent.SetActive(false);
                break;
            }

            case "destroyed object":
                // No frame is stepped between the destroy and the cast, so the object has to
                // vanish from queries at once.
                EngineObject.Destroy(Place<BoxCollider>("near", Vector3.Zero).SceneObject);
                break;
            case "max distance":
                // Just short of the "far" box at 15.5, so nothing is in reach.
                maxDistance = 15f;
                break;
            case "moved after a cast":
            {
                // Casting once before the move matters: a query that held on to old positions
                // would answer 15.5 again instead of 19.5 + 10 = 29.5.
                Assert.True(PhysicsQuery.Raycast(ray, out RaycastHit first));
                Assert.Equal(15.5f, first.Distance, 3);
                first.Transform!.Position = new Vector3(0, 0, 20);
                break;
            }

            case "rotated and scaled box":
            {
                // 4 long on local Z, turned so local Z lies along world X, the ray's axis.
                BoxCollider box = Place<BoxCollider>("box", new Vector3(0, 0, 0));
                // The box reaches 2 each way along world X after the turn, so a ray from x = -10
                // meets it at distance 8.
                box.Transform.LocalScale = new Vector3(1, 1, 4);
                box.Transform.Rotation = MathEx.FromEuler(0, 90, 0);
                ray = new Ray(new Vector3(-10, 0, 0), Vector3.UnitX);
                break;
            }

            case "mirrored box":
            {
                BoxCollider box = Place<BoxCollider>("box", new Vector3(0, 0, 0));
                // Negative scales leave the extents as they were, so the distance is still 8, but
                // the normal must still be unit length and point against the ray.
                box.Transform.LocalScale = new Vector3(-1, 1, -4);
                box.Transform.Rotation = MathEx.FromEuler(0, 90, 0);
                ray = new Ray(new Vector3(-10, 0, 0), Vector3.UnitX);
                break;
            }

            case "scaled sphere":
                // The sphere stays round and takes the largest axis scale: 0.5 * 2 gives radius 1,
                // so its front is at z = -3, distance 7.
                Place<SphereCollider>("sphere", new Vector3(0, 0, -2)).Transform.LocalScale = new Vector3(0.2f, 2f, 1f);
                break;
            case "mesh front face":
            case "mesh back face":
            {
                MeshCollider ground = Place<MeshCollider>("ground", new Vector3(0, -5, 0));
                ground.SharedMesh = PrimitiveMesh.Plane();
                ground.Transform.LocalScale = new Vector3(2, 1, 2);
                // Both rays start 10 units from the plane at y = -5, one above and one below. With
                // a range of 30 and all layers included, only the facing of the triangles can
                // explain the miss from below.
                ray = scenario == "mesh front face"
                    ? new Ray(new Vector3(3, 5, 4), -Vector3.UnitY)
                    : new Ray(new Vector3(3, -15, 4), Vector3.UnitY);
                maxDistance = 30f;
                mask = PhysicsQuery.AllLayers;
                break;
            }

            case "start inside":
                // This box spans z from -4 to 4 and holds the ray's origin. It must not be
                // reported, which leaves the "far" face at 5.5.
                Place<BoxCollider>("around", Vector3.Zero).Transform.LocalScale = new Vector3(30, 30, 8);
                ray = new Ray(Vector3.Zero, Vector3.UnitZ);
                break;
        }

        bool hit = PhysicsQuery.Raycast(ray, out RaycastHit result, maxDistance, mask);

        if (expected is null)
        {
            Assert.False(hit, $"hit {result.Collider?.Name}");
            // A miss must also leave the result without a collider, not just return false.
            Assert.Null(result.Collider);
            return;
        }

        Assert.True(hit);
        Assert.Equal(expected, result.Collider!.Name);
        Assert.Same(result.Collider.Transform, result.Transform);
        Assert.Equal(distance, result.Distance, 3);
        Assert.True((ray.GetPoint(distance) - result.Point).Length() < 1e-3f);
        // Scaled and mirrored shapes come through here too, so the normal has to be normalised
        // after it is brought to world space.
        Assert.Equal(1f, result.Normal.Length(), 3);
        Assert.True(Vector3.Dot(result.Normal, ray.Direction) < 0f, "normal faces away from the ray");
    }

    [Fact]
    public void Raycast_all_returns_every_collider_nearest_first_and_normals_follow_rotation()
    {
        using var host = new HeadlessHost();
        // Placed in the order c, a, b, so the sorted result can't come from creation order.
        Place<BoxCollider>("c", new Vector3(0, 0, 20));
        Place<SphereCollider>("a", new Vector3(0, 0, 0));
        BoxCollider tilted = Place<BoxCollider>("b", new Vector3(0, 0, 10));
        tilted.Transform.Rotation = MathEx.FromEuler(0, 45, 0);

        // Off the axis, so the ray meets a face of the turned box rather than its edge.
        var ray = new Ray(new Vector3(0.1f, 0, -10), Vector3.UnitZ);
        RaycastHit[] hits = PhysicsQuery.RaycastAll(ray);
        Assert.Equal(["a", "b", "c"], hits.Select(h => h.Collider!.Name));
        // The turned box has its near edge at z = 10 - 0.7071. At x = 0.1 the 45 degree face lies
        // 0.1 further back, so the distance is 20 - 0.6071 = 19.3929.
        Assert.Equal(20f - (MathF.Sqrt(0.5f) - 0.1f), hits[1].Distance, 3);
        Assert.Equal(1f, MathF.Abs(hits[1].Normal.X) * MathF.Sqrt(2f), 3);
        // The closest collider is hit at about 9.51, so a range of 5 gives an empty array, not
        // null.
        Assert.Empty(PhysicsQuery.RaycastAll(ray, 5f));
    }

    [Fact]
    public void Layer_names_give_masks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("No Such Layer"));
        // The unknown name must add no bit, giving 4 + 16 = 20. Shifting by its index of -1 would
        // set bit 31, as C# masks the shift count.
        Assert.Equal((1 << 2) | (1 << 4), LayerMask.GetMask("Ignore Raycast", "Water", "No Such Layer"));
        Assert.Equal("Water", LayerMask.LayerToName(4));
    }

    [Fact]
    public void Big_mesh_colliders_agree_with_every_triangle_and_follow_mesh_edits()
    {
        using var host = new HeadlessHost();
        Mesh mesh = PrimitiveMesh.Torus(2f, 0.7f, 64, 32);
        MeshCollider collider = Place<MeshCollider>("torus", new Vector3(1, 2, 3));
        collider.SharedMesh = mesh;
        collider.Transform.Rotation = MathEx.FromEuler(30, 60, 10);
        // Uneven scale on top of a rotation makes world and local lengths differ by direction,
        // which is what the distance comparison below puts under strain.
        collider.Transform.LocalScale = new Vector3(1.5f, 0.5f, 2f);

        // The fixed seed gives the same 300 rays on each run, so a failure can be repeated.
        var random = new Random(7);
        int hits = 0;
        for (int i = 0; i < 300; i++)
        {
            var origin = new Vector3(random.NextSingle() * 20 - 10, random.NextSingle() * 20 - 10, random.NextSingle() * 20 - 10);
            Vector3 target = new Vector3(1, 2, 3) + new Vector3(random.NextSingle() * 6 - 3, random.NextSingle() * 2 - 1, random.NextSingle() * 6 - 3);
            var ray = new Ray(origin, target - origin);
            bool treeHit = collider.Raycast(ray, out RaycastHit hit, 100f);
            // Brute force works in mesh space, so it needs the ray converted the way the collider
            // does it.
            Assert.True(collider.ToLocal(ray, out Vector3 o, out Vector3 d, out _));
            bool bruteHit = MeshCollider.BruteForce(mesh, o, d, 100f, out float t, out int triangle, out _);
            Assert.Equal(bruteHit, treeHit);
            if (treeHit)
            {
                hits++;
                // One value comes from the local ray and the other is the world hit, so the
                // conversion must keep distances along the ray in world units.
                Assert.Equal(t, hit.Distance, 4);
                Assert.Equal(triangle, hit.TriangleIndex);
            }
        }

        // Without a minimum, two searches that both miss everything would agree and pass.
        Assert.InRange(hits, 30, 300);

        // Editing the mesh moves what casts see.
        var down = new Ray(new Vector3(1, 50, 3) + collider.Transform.TransformVector(new Vector3(2, 0, 0)), -Vector3.UnitY);
        // This first hit proves that the ray is aimed at the torus, so the later miss can only
        // come from the edit.
        Assert.True(PhysicsQuery.Raycast(down, out RaycastHit before, 200f));
        Vector3[] vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] += new Vector3(0, 0, 40);
        }

        // Only the mesh is assigned, not SharedMesh, so the collider has to notice by itself. The
        // shift of 40 on local Z is 80 world units at scale 2, well clear of the ray.
        mesh.Vertices = vertices;
        Assert.False(PhysicsQuery.Raycast(down, out _, 200f), $"still hit at {before.Point}");
    }
}
