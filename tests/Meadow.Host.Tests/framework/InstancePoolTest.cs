using LumbraFramework;
using Meadow.Engine;

namespace Meadow.Host.Tests.Framework;

[Collection(FrameworkCollection.Name)]
public sealed class InstancePoolTest
{
    [Fact]
    public void Roots_survive_scene_loads_and_the_recycle_root_is_hidden()
    {
        using var f = new FrameworkHost();
        var pool = new InstancePool();

        Assert.Equal("GameObjectPool", pool.InstanceRoot.Name);
        Assert.Same(f.Player.Scenes.Persistent, pool.InstanceRoot.SceneObject.Scene);
        Assert.Equal("RecyclePool", pool.RecycleRoot.Name);
        Assert.Same(pool.InstanceRoot, pool.RecycleRoot.Parent);
        Assert.False(pool.RecycleRoot.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Recycled_objects_wait_under_the_hidden_root_last_in_first_out()
    {
        using var f = new FrameworkHost();
        var pool = new InstancePool();
        var a = new SceneObject("a");
        var b = new SceneObject("b");

        Assert.Null(pool.Get("key"));
        pool.Recycle("key", a, false);
        pool.Recycle("key", b, false);
        pool.Recycle("key", b, false);
        Assert.Single(f.Errors);

        Assert.Same(b, pool.Get("key"));
        Assert.Same(pool.RecycleRoot, b.Transform.Parent);
        Assert.True(b.ActiveSelf);
        Assert.False(b.ActiveInHierarchy);
        Assert.Same(a, pool.Get("key"));
        Assert.Null(pool.Get("key"));

        pool.InitInst(a, true);
        Assert.Same(pool.InstanceRoot, a.Transform.Parent);
        Assert.True(a.ActiveInHierarchy);
    }

    [Fact]
    public void Force_destroy_never_stores_and_clear_destroys_the_spares()
    {
        using var f = new FrameworkHost();
        var pool = new InstancePool();
        var forced = new SceneObject("forced");
        pool.Recycle("key", forced, true);
        Assert.False(forced.IsAlive);
        Assert.Null(pool.Get("key"));

        var spare = new SceneObject("spare");
        var dead = new SceneObject("dead");
        pool.Recycle("key", spare, false);
        pool.Recycle("other", dead, false);
        EngineObject.Destroy(dead);
        Assert.Null(pool.Get("other"));

        pool.Clear("key");
        Assert.False(spare.IsAlive);
        Assert.Null(pool.Get("key"));

        var last = new SceneObject("last");
        pool.Recycle("third", last, false);
        pool.ClearAll();
        Assert.False(last.IsAlive);
    }
}
