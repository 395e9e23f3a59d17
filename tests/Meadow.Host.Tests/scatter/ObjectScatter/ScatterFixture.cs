using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Platform.Splines;
using ObjectScatter;
using ScatterComponent = ObjectScatter.ObjectScatter;

namespace Meadow.Host.Tests.Scatter;

/// <summary>A playing headless player with a loaded scene, its log captured, and makers of scatters and templates.</summary>
internal sealed class ScatterFixture : IDisposable
{
    public ScatterFixture()
    {
        Host.Player.MakeCurrent();
        Host.Player.Logger.AddSink(Log);
        Host.Player.Scenes.AddToBuild(new SceneDefinition("Assets/Scenes/Scatter.scene", _ => { }));
        Host.Player.Scenes.LoadScene(0);
        Host.Step();
    }

    public HeadlessHost Host { get; } = new();

    public CaptureLogSink Log { get; } = new();

    public string[] Errors => Log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message).ToArray();

    /// <summary>The square (0,0)-(size,size) in the x-z plane, as closed path nodes.</summary>
    public static Vector3[] Square(float size) => [new(0f, 0f, 0f), new(size, 0f, 0f), new(size, 0f, size), new(0f, 0f, size)];

    /// <summary>A scatter whose object is built inactive, so no hook runs before the settings are in.</summary>
    public ScatterComponent Scatter(Vector3[] nodes, DistributionMode distribution, Action<ScatterComponent>? configure = null, Vector3? position = null)
    {
        var obj = new SceneObject("Scatter");
        obj.SetActive(false);
        obj.Transform.Position = position ?? Vector3.Zero;
        ObjectScatterPath path = obj.AddComponent<ObjectScatterPath>();
        path.distribution = distribution;
        path.Spline.IsClosed = distribution != DistributionMode.Alongside;
        path.Spline.Interpolation = SplineInterpolation.Linear;
        path.Spline.SetNodes(nodes);
        ScatterComponent scatter = obj.AddComponent<ScatterComponent>();
        scatter.templates = [new ItemScatter { template = Template("Item", new Material { Name = "A" }), chance = 1f }];
        configure?.Invoke(scatter);
        obj.SetActive(true);
        return scatter;
    }

    /// <summary>A detached cube template (24 vertices) drawing with <paramref name="material"/>.</summary>
    public static SceneObject Template(string name, Material? material, Mesh? mesh = null)
    {
        SceneObject obj = SceneObject.CreateDetached(name);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh ?? PrimitiveMesh.Cube();
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    public void Dispose() => Host.Dispose();
}
