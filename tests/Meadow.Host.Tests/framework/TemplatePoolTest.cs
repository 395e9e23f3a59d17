using System.Numerics;
using LumbraFramework;
using Meadow.Engine;

namespace Meadow.Host.Tests.Framework;

[Collection(FrameworkCollection.Name)]
public sealed class TemplatePoolTest
{
    [Fact]
    public void Create_by_name_returns_the_first_pool_and_an_empty_name_is_never_registered()
    {
        using var f = new FrameworkHost();
        var first = SceneObject.CreateDetached("first");
        var second = SceneObject.CreateDetached("second");

        TemplatePool pool = TemplatePool.Create(first, "named-create")!;
        Assert.Same(pool, TemplatePool.Create(second, "named-create"));
        Assert.Same(first, pool.Template);
        Assert.Same(pool, TemplatePool.Get("named-create"));

        TemplatePool anonymous = TemplatePool.Create(second, "")!;
        Assert.Null(TemplatePool.Get(""));
        Assert.NotNull(anonymous.Get(null));
        Assert.Null(TemplatePool.Create(null, "x"));
        pool.Destroy();
        Assert.Null(TemplatePool.Get("named-create"));
        anonymous.Destroy();
    }

    [Fact]
    public void Copies_come_back_in_recycle_order_reset_under_their_parent_and_last_among_siblings()
    {
        using var f = new FrameworkHost();
        var template = SceneObject.CreateDetached("item");
        template.Transform.LocalScale = new Vector3(3, 3, 3);
        template.Transform.LocalPosition = new Vector3(5, 0, 0);
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        TemplatePool pool = TemplatePool.Create(template, "")!;

        SceneObject a = pool.Get(parent.Transform)!;
        SceneObject b = pool.Get(parent.Transform)!;
        Assert.Equal([a, b], pool.UseList!);
        pool.Recycle(a);
        pool.Recycle(b);
        Assert.False(a.ActiveSelf);
        Assert.Empty(pool.UseList!);

        new SceneObject("sibling").Transform.SetParent(parent.Transform);
        Assert.Same(a, pool.Get(parent.Transform));
        Assert.Same(b, pool.Get(parent.Transform));
        Assert.True(b.ActiveSelf);
        Assert.Same(parent.Transform, b.Transform.Parent);
        Assert.Equal(parent.Transform.ChildCount - 1, b.Transform.GetSiblingIndex());
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, b.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, b.Transform.LocalRotation);
        pool.Destroy();
    }

    [Fact]
    public void Recycle_twice_keeps_one_idle_entry_and_dead_idle_copies_are_skipped()
    {
        using var f = new FrameworkHost();
        TemplatePool pool = TemplatePool.Create(SceneObject.CreateDetached("item"), "")!;
        SceneObject a = pool.Get(null)!;
        SceneObject b = pool.Get(null)!;
        pool.Recycle(a);
        pool.Recycle(a);
        Assert.Single(f.Errors);

        pool.Recycle(b);
        EngineObject.Destroy(a);
        Assert.Same(b, pool.Get(null));
        SceneObject fresh = pool.Get(null)!;
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
        pool.Destroy();
    }

    [Fact]
    public void RecycleUseList_keeps_live_copies_and_drops_destroyed_ones()
    {
        using var f = new FrameworkHost();
        TemplatePool pool = TemplatePool.Create(SceneObject.CreateDetached("item"), "")!;
        SceneObject a = pool.Get(null)!;
        SceneObject b = pool.Get(null)!;
        SceneObject c = pool.Get(null)!;
        EngineObject.Destroy(b);

        pool.RecycleUseList();

        Assert.Empty(pool.UseList!);
        Assert.False(a.ActiveSelf);
        Assert.False(c.ActiveSelf);
        Assert.Same(a, pool.Get(null));
        Assert.Same(c, pool.Get(null));
        pool.Destroy();
    }

    [Fact]
    public void Destroy_destroys_every_copy_and_later_calls_do_nothing()
    {
        using var f = new FrameworkHost();
        TemplatePool pool = TemplatePool.Create(SceneObject.CreateDetached("item"), "destroyed-pool")!;
        SceneObject idle = pool.Get(null)!;
        SceneObject used = pool.Get(null)!;
        pool.Recycle(idle);

        pool.Destroy();

        Assert.False(idle.IsAlive);
        Assert.False(used.IsAlive);
        Assert.Null(TemplatePool.Get("destroyed-pool"));
        Assert.Null(pool.Get(null));
        var stray = new SceneObject("stray");
        pool.Recycle(stray);
        pool.RecycleUseList();
        pool.Destroy();
        Assert.True(stray.ActiveSelf);
        Assert.Empty(f.Errors);
    }
}
