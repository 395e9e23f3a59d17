/*
 * Gives the pool tests a component that counts its pool callbacks and a disposable world to run
 * in. A test makes a fixture, builds a pool over its template with `Pool`, draws clones with
 * `GetMany` and reads the counters on what comes back. The host has to be current and its scene
 * loaded before the container is created, because the container lives in that scene.
 */
using Meadow.Engine;
using Vossic.Pools;

namespace Meadow.Host.Tests.pools;

/// <summary>A pooled component that counts its callbacks (per clone: the template's zeros are what get copied).</summary>
public class Probe : Behaviour, IPoolObject
{
    public int CreatedCalls;
    public int GottenCalls;
    public bool ThrowOnGet;

    public void OnCreatedInPool() => CreatedCalls++;

    public void OnGettingFromPool()
    {
        // Counted before the throw, so a refused Get still leaves its mark on the clone.
        GottenCalls++;
        if (ThrowOnGet)
        {
            throw new InvalidOperationException("probe refuses");
        }
    }
}

/// <summary>
/// Empty on purpose: lookups by base class and by exact class need two types to tell apart.
/// </summary>
public sealed class DerivedProbe : Probe
{
}

/// <summary>A headless player with a detached template and a container in its scene.</summary>
internal sealed class PoolFixture : IDisposable
{
    public PoolFixture()
    {
        Host.Player.MakeCurrent();
        Host.Player.Scenes.AddToBuild(new SceneDefinition("Assets/Scenes/Pools.scene", _ => { }));
        Host.Player.Scenes.LoadScene(0);
        Template = SceneObject.CreateDetached("Probe").AddComponent<Probe>();
        Container = new SceneObject("Container").Transform;
    }

    public HeadlessHost Host { get; } = new();

    public Probe Template { get; }

    public Transform Container { get; }

    public Pool<Probe> Pool(int count) => Vossic.Pools.Pool.Create(Template, count, Container);

    /// <summary>
    /// Stops at the first null with its index, so a test never goes on with a partly filled array.
    /// </summary>
    public static Probe[] GetMany(Pool<Probe> pool, int n)
    {
        var got = new Probe[n];
        for (int i = 0; i < n; i++)
        {
            got[i] = pool.Get() ?? throw new InvalidOperationException($"Get {i} returned none.");
        }

        return got;
    }

    public void Dispose() => Host.Dispose();
}
