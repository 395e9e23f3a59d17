// The pools demo scene, built in code: a camera, a bullet and an enemy template (inactive, so neither is drawn or
// updated), a pool manager with a non-lazy "Bullets" pool and a lazy "Enemies" pool, the Test component and the
// driver that plays it. Launch it with the App's --demo pools; it also plays headless (the driver logs a status line
// every 2 s of frame time).
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;

namespace Vossic.Pools.Demo;

/// <summary>The pools demo's build-list entry. Build runs on the main thread while the scene loads.</summary>
public static class PoolsDemoScene
{
    public const string Path = "Assets/Scenes/PoolsDemo.scene";

    public const int BulletLimit = 12;

    public const int EnemyLimit = 5;

    public static SceneDefinition Definition { get; } = new(Path, Build);

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().ClearColor = new Color(0.08f, 0.09f, 0.12f);
        camera.Transform.Position = new Vector3(0f, 0.5f, -14f);

        SceneObject bullet = Template(PrimitiveType.Sphere, "Bullet", Color.Yellow, 0.35f);
        bullet.AddComponent<Bullet>();
        SceneObject enemy = Template(PrimitiveType.Cube, "Enemy", new Color(0.9f, 0.2f, 0.25f), 0.8f);
        enemy.AddComponent<Enemy>();

        var pooled = new SceneObject("Pooled");

        // Configured while inactive: the manager builds its pools when it is created.
        var managerObject = new SceneObject("Pool Manager");
        managerObject.SetActive(false);
        PoolManager manager = managerObject.AddComponent<PoolManager>();
        manager.Pools.Add(new PoolData("Bullets", bullet.GetComponent<Bullet>()!, BulletLimit, pooled.Transform, nonLazy: true));
        manager.Pools.Add(new PoolData("Enemies", enemy.GetComponent<Enemy>()!, EnemyLimit, pooled.Transform));
        managerObject.SetActive(true);

        new SceneObject("Test").AddComponent<Test>().PoolManager = manager;
        new SceneObject("Pools Demo").AddComponent<PoolsDemoDriver>().Manager = manager;
    }

    private static SceneObject Template(PrimitiveType shape, string name, Color color, float size)
    {
        SceneObject obj = PrimitiveMesh.CreateObject(shape, name);
        obj.Transform.LocalScale = new Vector3(size);
        obj.GetComponent<MeshRenderer>()!.Color = color;
        obj.SetActive(false);
        return obj;
    }
}
