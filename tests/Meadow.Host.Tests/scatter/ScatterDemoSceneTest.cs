/*
 * Loads the demo scene into a headless player, steps it a few frames and then inspects the
 * finished result. The two scatters are told apart by their projection: the one using colliders is
 * checked for clearance from pond and boulder and for baking, the one using the grid for its count
 * and fixed scale. The clearance checks work in the ground plane and treat each item as a circle.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Host.Scatter;
using ObjectScatter;
using ScatterComponent = ObjectScatter.ObjectScatter;

namespace Meadow.Host.Tests.Scatter;

public sealed class ScatterDemoSceneTest
{
    [Fact]
    public void The_demo_scatters_bakes_and_keeps_clear_of_the_boulder_and_the_pond()
    {
        using var host = new HeadlessHost();
        var log = new CaptureLogSink();
        host.Player.Logger.AddSink(log);

        ScatterDemoScene.Load(host.Player);
        host.Step(3);

        Assert.DoesNotContain(log.Entries, e => e.Type is LogType.Error or LogType.Exception);
        Scene scene = host.Player.Scenes.ActiveScene;
        // Only root objects are searched, so a scatter moved under a parent would not be counted.
        // OfType drops the nulls from roots without the component.
        ScatterComponent[] scatters = scene.GetRootObjects().Select(r => r.GetComponent<ScatterComponent>()).OfType<ScatterComponent>().ToArray();
        Assert.Equal(2, scatters.Length);

        ScatterComponent meadow = scatters.Single(s => s.projection == ProjectionMode.Colliders);
        SceneObject[] placed = meadow.Instances.Where(p => p.obj is { ActiveSelf: true }).Select(p => p.obj!).ToArray();
        Assert.True(placed.Length > 50, $"only {placed.Length} items placed");
        // Instances also holds rejected items, so a smaller active count shows that something was
        // excluded.
        Assert.True(placed.Length < meadow.Instances.Count, "the boulder and the pond exclude nothing");
        Assert.All(placed, o => Assert.InRange(o.Transform.Position.Y, 0f, 0.21f));
        // No item's footprint (a circle of its largest radius) reaches into the water or onto the boulder.
        SceneObject boulder = scene.GetRootObjects().Single(r => r.Name == "Boulder");
        Matrix4x4.Invert(boulder.Transform.LocalToWorldMatrix, out Matrix4x4 toBoulder);
        Vector3 half = boulder.Transform.LocalScale / 2f;
        foreach (SceneObject o in placed)
        {
            Vector3 p = o.Transform.Position;
            // ItemRadius is taken as the radius at scale 1.3: an item scaled to 0.65 gets half of
            // it. The larger horizontal scale is used, so the circle covers an uneven item.
            float radius = ScatterDemoScene.ItemRadius * MathF.Max(o.Transform.LocalScale.X, o.Transform.LocalScale.Z) / 1.3f;
            float fromWater = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(3f, 2f)) - ScatterDemoScene.PondRadius;
            Assert.True(fromWater > radius, $"{o.Name} at {p} (radius {radius}) overlaps the pond's rim");

            // The boulder is unrotated about x and z, so its local x-z plane is a scaled, turned copy of the world's.
            Vector3 local = Vector3.Transform(p, toBoulder) * boulder.Transform.LocalScale;
            // Distance to the rectangle's edge on each axis, zero within its extent. With
            // overhangs of 0.4 and 0.3 the nearest point is a corner 0.5 away.
            float dx = MathF.Max(0f, MathF.Abs(local.X) - half.X);
            float dz = MathF.Max(0f, MathF.Abs(local.Z) - half.Z);
            Assert.True(MathF.Sqrt(dx * dx + dz * dz) > radius, $"{o.Name} at {p} (radius {radius}) overlaps the boulder");
        }

        Assert.InRange(meadow.BakedInstances.Count, 1, 3);
        // Once baked, the items' own renderers must be off, or they would be drawn in addition to
        // the baked instances.
        Assert.All(placed, o => Assert.False(o.GetComponent<MeshRenderer>()!.Enabled));

        ScatterComponent fence = scatters.Single(s => s.projection == ProjectionMode.Grid);
        Assert.True(fence.Instances.Count > 20);
        Assert.All(fence.Instances, p => Assert.True(Vector3.Distance(new Vector3(0.15f, 1f, 0.15f), p.obj!.Transform.LocalScale) < 1e-4f));
    }
}
