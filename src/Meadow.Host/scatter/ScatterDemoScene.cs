using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.Physics;
using ObjectScatter;
using ScatterComponent = ObjectScatter.ObjectScatter;

namespace Meadow.Host.Scatter;

// The object scatter demo as a scene built in code: a meadow seen from above at an angle. One scatter fills a
// closed path with bushes, stones and flowers by Poisson-disc sampling, drops them onto the ground by ray casts,
// keeps them off a boulder (an avoided layer) and out of a pond (an inside modifier path), and draws them through
// one baked mesh per material. Modifiers and the avoided layer test an item's position only, so the pond's path and
// a second path round the boulder reach past their outlines by the largest item's radius: no item overlaps them. A second scatter walks an open path with fence posts at an even interval. Both
// run in Runtime mode, so they refresh when the scene goes live. The App's launcher loads it as --demo scatter.

/// <summary>The scatter demo scene. Main thread (scene builds).</summary>
public static class ScatterDemoScene
{
    /// <summary>Launcher name of the demo.</summary>
    public const string Name = "scatter";

    /// <summary>Layer of the boulder the meadow's items avoid.</summary>
    public const int BoulderLayer = 8;

    /// <summary>The largest item's radius: a bush of radius 0.5 at the largest random scale, 1.3.</summary>
    public const float ItemRadius = 0.65f;

    /// <summary>The water's radius.</summary>
    public const float PondRadius = 2.5f;

    /// <summary>The scene; its build makes every object afresh.</summary>
    public static SceneDefinition Definition { get; } = new("Demos/Scatter/Scatter.scene", _ => Build());

    /// <summary>Adds the demo to <paramref name="player"/>'s build list when missing and loads it. Main thread.</summary>
    public static void Load(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        bool known = false;
        for (int i = 0; i < player.Scenes.SceneCountInBuild; i++)
        {
            known |= player.Scenes.GetScenePathByBuildIndex(i) == Definition.Path;
        }

        if (!known)
        {
            player.Scenes.AddToBuild(Definition);
        }

        player.Scenes.LoadScene(Definition.Path);
    }

    private static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 20f, -22f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 1f));
        cameraObject.AddComponent<Camera>().FieldOfView = 55f;

        SceneObject ground = Solid("Ground", PrimitiveMesh.Cube(), new Color(0.36f, 0.55f, 0.25f, 1f));
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(30f, 1f, 30f);

        SceneObject boulder = Solid("Boulder", PrimitiveMesh.Cube(), new Color(0.5f, 0.48f, 0.45f, 1f));
        boulder.Layer = BoulderLayer;
        boulder.Transform.Position = new Vector3(-4f, 0.6f, -2f);
        boulder.Transform.LocalScale = new Vector3(2.5f, 1.2f, 2f);
        boulder.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);

        // A circle round the boulder's footprint (corners 1.6 from its centre) grown by an item's radius.
        var boulderMarginObject = new SceneObject("Boulder Margin");
        boulderMarginObject.Transform.Position = new Vector3(-4f, 0f, -2f);
        ObjectScatterPath boulderMargin = boulderMarginObject.AddComponent<ObjectScatterPath>();
        boulderMargin.distribution = DistributionMode.Inside;
        boulderMargin.Spline.IsClosed = true;
        boulderMargin.Spline.SetNodes(Ring(1.6f + ItemRadius + 0.1f, 16, 0f));

        var pondObject = new SceneObject("Pond");
        pondObject.Transform.Position = new Vector3(3f, 0f, 2f);
        ObjectScatterPath pond = pondObject.AddComponent<ObjectScatterPath>();
        pond.distribution = DistributionMode.Inside;
        pond.Spline.IsClosed = true;
        pond.Spline.SetNodes(Ring(PondRadius + ItemRadius + 0.1f, 16, 0f));
        var water = new SceneObject("Water");
        water.Transform.SetParent(pondObject.Transform, worldPositionStays: false);
        water.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        water.Transform.LocalScale = new Vector3(PondRadius * 2f, 0.02f, PondRadius * 2f);
        water.AddComponent<MeshFilter>().SharedMesh = PrimitiveMesh.Cylinder(0.5f, 1f, 32);
        water.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = "Water", Color = new Color(0.2f, 0.4f, 0.8f, 1f) };

        Material leaf = new() { Name = "Leaf", Color = new Color(0.15f, 0.4f, 0.12f, 1f) };
        Material stone = new() { Name = "Stone", Color = new Color(0.62f, 0.6f, 0.58f, 1f) };
        Material petal = new() { Name = "Petal", Color = new Color(0.95f, 0.8f, 0.2f, 1f) };
        SceneObject bush = Template("Bush", PrimitiveMesh.Sphere(0.5f, 12, 8), leaf);
        SceneObject rock = Template("Stone", PrimitiveMesh.Cube(0.4f), stone);
        SceneObject flower = Template("Flower", PrimitiveMesh.Cylinder(0.12f, 0.5f, 8), petal);

        var meadowObject = new SceneObject("Meadow Scatter");
        meadowObject.Transform.Position = new Vector3(0f, 5f, 0f);
        ObjectScatterPath meadowPath = meadowObject.AddComponent<ObjectScatterPath>();
        meadowPath.distribution = DistributionMode.Inside;
        meadowPath.Spline.IsClosed = true;
        meadowPath.Spline.SetNodes(Ring(10f, 9, 0.25f));
        ScatterComponent meadow = meadowObject.AddComponent<ScatterComponent>();
        meadow.mode = ScatterMode.Runtime;
        meadow.spread = SpreadMode.PoissonDiscSampling;
        meadow.radius = 1.1f;
        meadow.projection = ProjectionMode.Colliders;
        meadow.avoidMask = 1 << BoulderLayer;
        meadow.randomScale = new MinMaxVector3(new Vector3(0.6f), new Vector3(1.3f));
        meadow.randomRotation = new MinMaxVector3(Vector3.Zero, new Vector3(0f, 360f, 0f));
        meadow.offsetPosition = new Vector3(0f, 0.2f, 0f);
        meadow.templates = [new ItemScatter { template = bush, chance = 1f }, new ItemScatter { template = rock, chance = 1f }, new ItemScatter { template = flower, chance = 1f }];
        meadow.modifierPaths = [pond, boulderMargin];
        meadow.bakeToMesh = true;

        var fenceObject = new SceneObject("Fence Scatter");
        fenceObject.Transform.Position = new Vector3(0f, 0f, 0f);
        ObjectScatterPath fencePath = fenceObject.AddComponent<ObjectScatterPath>();
        fencePath.distribution = DistributionMode.Alongside;
        fencePath.loop = false;
        fencePath.Spline.SetNodes([new(-13f, 0f, 12f), new(-4f, 0f, 13f), new(5f, 0f, 11.5f), new(13f, 0f, 12.5f)]);
        ScatterComponent fence = fenceObject.AddComponent<ScatterComponent>();
        fence.mode = ScatterMode.Runtime;
        fence.spread = SpreadMode.Even;
        fence.interval = 1f;
        fence.projection = ProjectionMode.Grid;
        fence.offsetPosition = new Vector3(0f, 0.5f, 0f);
        // Placement starts every item at unit scale; the offset thins the cube into a post.
        fence.offsetScale = new Vector3(-0.85f, 0f, -0.85f);
        fence.templates = [new ItemScatter { template = Template("Post", PrimitiveMesh.Cube(), new Material { Name = "Wood", Color = new Color(0.45f, 0.3f, 0.16f, 1f) }), chance = 1f }];
    }

    /// <summary>A scene object drawing <paramref name="mesh"/> with a box collider the scatter's rays can hit.</summary>
    private static SceneObject Solid(string name, Mesh mesh, Color colour)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = name, Color = colour };
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    /// <summary>A detached template without a collider, so items never stop the rays that place later items.</summary>
    private static SceneObject Template(string name, Mesh mesh, Material material)
    {
        SceneObject obj = SceneObject.CreateDetached(name);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    /// <summary>Nodes round the origin in the x-z plane, the radius wobbling by <paramref name="wobble"/> so the outline is irregular.</summary>
    private static Vector3[] Ring(float radius, int count, float wobble)
    {
        var nodes = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float angle = i * MathF.PI * 2f / count;
            float r = radius * (1f + wobble * MathF.Sin(angle * 3f));
            nodes[i] = new Vector3(r * MathF.Cos(angle), 0f, r * MathF.Sin(angle));
        }

        return nodes;
    }
}
