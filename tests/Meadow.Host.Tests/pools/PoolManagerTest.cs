/*
 * Checks the component that holds several named pools: how it builds them from its list, finds
 * them by type, position or name, and moves clones in and out. `Manager` prepares the component on
 * an inactive object and then activates it, and the tests work on the result. The last test loads
 * the demo scene instead and judges it by its log, its kill count and the number of pooled
 * children.
 */
using Meadow.Engine;
using Vossic.Pools;
using Vossic.Pools.Demo;

namespace Meadow.Host.Tests.pools;

public sealed class PoolManagerTest
{
    private static PoolManager Manager(PoolFixture f, params PoolData[] pools)
    {
        var obj = new SceneObject("Pool Manager");
        // The object stays inactive while the list is filled, so that activation meets the
        // complete list. A component added to an active object could start up with no pools.
        obj.SetActive(false);
        PoolManager manager = obj.AddComponent<PoolManager>();
        manager.Pools.AddRange(pools);
        obj.SetActive(true);
        return manager;
    }

    [Fact]
    public void Duplicate_names_raise_naming_the_first_duplicate_and_build_nothing()
    {
        using var f = new PoolFixture();
        var log = new CaptureLogSink();
        f.Host.Player.Logger.AddSink(log);
        Probe other = SceneObject.CreateDetached("Other").AddComponent<Probe>();

        // The names run b, a, b, a. The repeat of b at index 2 comes before the repeat of a at
        // index 3, so b is the one reported.
        PoolManager manager = Manager(f, new("b", other), new("a", f.Template), new("b", f.Template), new("a", other));

        LogEntry error = Assert.Single(log.Entries, e => e.Exception is not null);
        Assert.Equal("Pool Manager already contains pool with name \"b\"", error.Exception!.Message);
        // Even the first two entries, valid on their own, leave no pool behind.
        Assert.Empty(manager.PoolObjects);
    }

    [Fact]
    public void Lookups_by_type_position_and_name()
    {
        using var f = new PoolFixture();
        DerivedProbe derived = SceneObject.CreateDetached("Derived").AddComponent<DerivedProbe>();
        DerivedProbe derived2 = SceneObject.CreateDetached("Derived2").AddComponent<DerivedProbe>();
        // Positions follow list order: 0 is "first", 1 is "second", 2 is "probe". The last has a
        // limit of 1, which the exhaustion check below relies on.
        PoolManager manager = Manager(f, new("first", derived, 2), new("second", derived2, 2, nonLazy: true), new("probe", f.Template, 1, f.Container));

        // By type the earlier of two pools with derived templates wins; the element type is the template's own class.
        Assert.Same(derived, manager.GetPool<Probe>()!.Source);
        Assert.Same(derived, manager.GetPool<DerivedProbe>()!.Source);
        // A lookup by type that finds nothing gives null, whereas GetFromPool for the same type
        // throws, as checked further down.
        Assert.Null(manager.GetPool<Waiterless>());
        Assert.Same(derived2, manager.GetPool<Probe>(1).Source);
        Assert.Same(f.Template, manager.GetPool<Probe>("probe")!.Source);
        // Names are matched with case.
        Assert.Null(manager.GetPool<Probe>("Probe"));
        // This pool was filled ahead by nonLazy, which skips the creation callback. A clone made
        // on demand would show 1.
        Assert.Equal(0, manager.GetPool<Probe>(1).Get()!.CreatedCalls);

        // Position 2 exists but its template is a plain Probe, so the wrong type raises a cast
        // error and not a null.
        Assert.Throws<InvalidCastException>(() => manager.GetPool<DerivedProbe>(2));
        Assert.Throws<InvalidCastException>(() => manager.GetPool<DerivedProbe>("probe"));
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.GetPool<Probe>(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.TakeToPool(-1, f.Template));
        Assert.Throws<InvalidOperationException>(() => manager.GetFromPool<Waiterless>());
        Assert.Throws<InvalidOperationException>(() => manager.GetFromPool<Probe>("missing"));

        Probe fromName = manager.GetFromPool<Probe>("probe")!;
        Assert.Same(f.Container, fromName.Transform.Parent);
        // The single allowed clone is out, so the result is null; only an unknown pool throws.
        Assert.Null(manager.GetFromPool<Probe>("probe"));
        manager.TakeToPool("probe", fromName);
        Assert.Same(fromName, manager.GetFromPool<Probe>(2));
        manager.TakeToPool(2, fromName);

        DerivedProbe byType = manager.GetFromPool<DerivedProbe>()!;
        manager.TakeToPool<Probe>(byType);
        // The clone went back through the base type and landed in the first matching pool,
        // position 0, so that pool hands it out again.
        Assert.Same(byType, manager.GetFromPool<Probe>(0));
        Assert.Throws<ArgumentException>(() => manager.TakeToPool(0, f.Container));
    }

    [Fact]
    public void Demo_scene_plays_headless_with_pooled_bullets_and_enemies()
    {
        using var f = new PoolFixture();
        var log = new CaptureLogSink();
        f.Host.Player.Logger.AddSink(log);
        f.Host.Player.Scenes.AddToBuild(PoolsDemoScene.Definition);
        f.Host.Player.Scenes.LoadScene(PoolsDemoScene.Path);
        PoolManager manager = f.Host.Player.Scenes.FindFirst<PoolManager>()!;

        f.Host.RunFor(12);

        Assert.DoesNotContain(log.Entries, e => e.Type is LogType.Error or LogType.Exception);
        Assert.True(f.Host.Player.Scenes.FindFirst<PoolsDemoDriver>()!.Kills > 0);
        Assert.Contains("Alive", log.Messages);
        Transform pooled = manager.PoolObjects[0].Container!;
        // Children may number from the bullet limit up to both limits added together; more would
        // mean a pool had created past its limit.
        Assert.InRange(pooled.ChildCount, PoolsDemoScene.BulletLimit, PoolsDemoScene.BulletLimit + PoolsDemoScene.EnemyLimit);
    }

    /// <summary>
    /// A component type that no pool holds, used to make lookups by type miss.
    /// </summary>
    private sealed class Waiterless : Component
    {
    }
}
