/*
 * Pins down how a single pool creates, hands out, takes back and drops clones. Short cases sit in
 * a dictionary from a readable name to an action, and `Edge_cases` runs the named one on a fresh
 * fixture; scenarios that need more steps have their own tests. The expectations rest on shared
 * rules: a limit of 0 means unlimited, clones keep their creation order, and handed-out clones
 * count towards the limit. `Waiter` runs a routine on the host's frames to show when a wait for a
 * free clone ends.
 */
using Meadow.Engine;
using Vossic.Pools;

namespace Meadow.Host.Tests.pools;

public sealed class PoolTest
{
    /// <summary>
    /// The key doubles as the test's display name and as the lookup key, so it must be unique: the
    /// indexer syntax would silently let a later entry replace an earlier one.
    /// </summary>
    private static readonly Dictionary<string, Action<PoolFixture>> s_edgeCases = new()
    {
        ["limit 2: the third Get returns none"] = f =>
        {
            Pool<Probe> p = f.Pool(2);
            Probe[] two = PoolFixture.GetMany(p, 2);
            Assert.NotSame(two[0], two[1]);
            Assert.Null(p.Get());
            Assert.Equal(2, f.Container.ChildCount);
        },
        ["limit 0 keeps creating and NonLazy makes none"] = f =>
        {
            // With no limit there is no number to fill up to, so NonLazy leaves the container
            // empty.
            Pool<Probe> p = f.Pool(0).NonLazy();
            Assert.Equal(0, f.Container.ChildCount);
            Assert.Equal(20, PoolFixture.GetMany(p, 20).Distinct().Count());
        },
        ["Take then Get: the same clone, created once, handed out twice"] = f =>
        {
            Pool<Probe> p = f.Pool(3);
            Probe a = p.Get()!;
            Assert.True(a.SceneObject.ActiveSelf);
            p.Take(a);
            Assert.False(a.SceneObject.ActiveSelf);
            Assert.Same(a, p.Get());
            // The first Get creates and hands out (1, 1); the second only hands out again, giving
            // (1, 2).
            Assert.Equal((1, 2), (a.CreatedCalls, a.GottenCalls));
            Assert.True(a.SceneObject.ActiveSelf);
        },
        ["Take twice: already free"] = f =>
        {
            Pool<Probe> p = f.Pool(3);
            Probe a = p.Get()!;
            p.Take(a);
            Assert.Equal("Passed object already free.", Assert.Throws<ArgumentException>(() => p.Take(a)).Message);
        },
        ["foreign object with room: a free, inactive clone under the container"] = f =>
        {
            Pool<Probe> p = f.Pool(2);
            Probe foreign = new SceneObject("Foreign").AddComponent<Probe>();
            p.Take(foreign);
            Assert.Same(f.Container, foreign.Transform.Parent);
            Assert.False(foreign.SceneObject.ActiveSelf);
            Assert.Same(foreign, p.Get());
            // The pool adopted this object and did not create it, so only the hand-out callback
            // has run.
            Assert.Equal((0, 1), (foreign.CreatedCalls, foreign.GottenCalls));
        },
        ["foreign object into a full pool: refused, nothing changes"] = f =>
        {
            Pool<Probe> p = f.Pool(1);
            // The clone is out, yet it still fills the only place, so there is no room to adopt
            // another object.
            p.Get();
            Probe foreign = new SceneObject("Foreign").AddComponent<Probe>();
            Assert.Equal("Can't add clone to pool, because pool is full", Assert.Throws<InvalidOperationException>(() => p.Take(foreign)).Message);
            Assert.True(foreign.SceneObject.ActiveSelf);
            Assert.Null(foreign.Transform.Parent);
        },
        ["SetCount(3) on 5 clones drops and destroys positions 3 and 4, handed out or not"] = f =>
        {
            Pool<Probe> p = f.Pool(5);
            Probe[] all = PoolFixture.GetMany(p, 5);
            p.Take(all[0]);
            p.Take(all[1]);
            p.Take(all[2]);
            // Positions follow creation order: 0 to 2 are free, 3 and 4 still handed out. The cut
            // goes by position, so the last two are destroyed even though they are in use.
            p.SetCount(3);
            Assert.Equal(3, p.Count);
            Assert.Equal([true, true, true, false, false], all.Select(c => c.IsAlive));
            // The three survivors come back in their old order, and the null after them shows that
            // no place is left over.
            Assert.Equal(all[..3], PoolFixture.GetMany(p, 3));
            Assert.Null(p.Get());
        },
        ["SetCount(5) on an unlimited pool with 2 clones keeps them"] = f =>
        {
            Pool<Probe> p = f.Pool(0);
            Probe[] two = PoolFixture.GetMany(p, 2);
            p.SetCount(5);
            Assert.Equal(5, p.Count);
            Assert.All(two, c => Assert.True(c.IsAlive));
            // The two kept clones are still out and use two of the five places. Three new ones
            // fit, and the next Get returns none.
            Assert.Equal(3, PoolFixture.GetMany(p, 3).Except(two).Count());
            Assert.Null(p.Get());
        },
        ["SetCount(0) keeps every clone and lifts the limit"] = f =>
        {
            Pool<Probe> p = f.Pool(2);
            Probe[] two = PoolFixture.GetMany(p, 2);
            p.SetCount(0);
            Assert.Equal(0, p.Count);
            Assert.All(two, c => Assert.True(c.IsAlive));
            // Both clones are still out, so a non-null result can only be a newly created third
            // one.
            Assert.NotNull(p.Get());
        },
        ["a raised limit lets Get create again"] = f =>
        {
            Pool<Probe> p = f.Pool(1);
            p.Get();
            Assert.Null(p.Get());
            // SetCount returns the pool, which allows the chained Get.
            Assert.NotNull(p.SetCount(2).Get());
        },
        ["Create with a negative count is unlimited"] = f =>
        {
            Pool<Probe> p = f.Pool(-4);
            // A negative limit is stored as 0, the value that means unlimited.
            Assert.Equal(0, p.Count);
            Assert.Equal(10, PoolFixture.GetMany(p, 10).Length);
        },
        ["NonLazy makes inactive clones up to the limit without the creation callback"] = f =>
        {
            Pool<Probe> p = f.Pool(3).NonLazy();
            Assert.Equal(3, f.Container.ChildCount);
            Probe first = p.Get()!;
            // Filling ahead does not run the creation callback, and neither does the later Get,
            // hence 0 and 1.
            Assert.Equal((0, 1), (first.CreatedCalls, first.GottenCalls));
            // Free clones are handed out from the earliest made, which is the container's first
            // child.
            Assert.Same(f.Container.GetChild(0).SceneObject, first.SceneObject);
        },
        ["Clear(true) with clones handed out destroys and forgets them"] = f =>
        {
            Pool<Probe> p = f.Pool(2);
            Probe[] two = PoolFixture.GetMany(p, 2);
            // Destroying is the default. The forgotten clones also give up their places, so the
            // next Get creates a new one, with its creation callback.
            p.Clear();
            Assert.All(two, c => Assert.False(c.IsAlive));
            Probe fresh = p.Get()!;
            Assert.DoesNotContain(fresh, two);
            Assert.Equal(1, fresh.CreatedCalls);
        },
        ["SetContainer moves every clone, handed out or not"] = f =>
        {
            Pool<Probe> p = f.Pool(0);
            Probe[] two = PoolFixture.GetMany(p, 2);
            p.Take(two[0]);
            Transform other = new SceneObject("Other").Transform;
            p.SetContainer(other, worldPositionStays: false);
            Assert.All(two, c => Assert.Same(other, c.Transform.Parent));
            Assert.Same(other, p.Get()!.Transform.Parent);
        },
        ["a raising OnGettingFromPool propagates and the clone stays handed out"] = f =>
        {
            // The flag is copied into a clone when it is made. The first clone therefore keeps
            // throwing, while resetting the template affects only clones made later.
            f.Template.ThrowOnGet = true;
            Pool<Probe> p = f.Pool(0);
            Assert.Throws<InvalidOperationException>(() => p.Get());
            f.Template.ThrowOnGet = false;
            Probe next = p.Get()!;
            // The clone that threw was not returned to the free ones. The second Get had to create
            // another, which is why there are two children and the new one sits at index 1.
            Assert.Equal(2, f.Container.ChildCount);
            Assert.Same(f.Container.GetChild(1).SceneObject, next.SceneObject);
        },
    };

    /// <summary>
    /// Passes only the names to the theory; the actions are looked up again inside the test.
    /// </summary>
    public static TheoryData<string> EdgeCases => new(s_edgeCases.Keys);

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Edge_cases(string name)
    {
        using var f = new PoolFixture();
        s_edgeCases[name](f);
    }

    [Fact]
    public void A_clone_destroyed_elsewhere_does_not_starve_the_pool()
    {
        using var f = new PoolFixture();
        Pool<Probe> p = f.Pool(2);
        Probe[] two = PoolFixture.GetMany(p, 2);
        p.Take(two[0]);
        p.Take(two[1]);
        // Destroyed while free and without telling the pool, which has to notice by itself that
        // the clone is gone.
        EngineObject.Destroy(two[0].SceneObject);

        Assert.Same(two[1], p.Get());
        // The dead clone no longer holds a place, so with a limit of 2 exactly one replacement can
        // be made before Get returns none.
        Probe replacement = p.Get()!;
        Assert.DoesNotContain(replacement, two);
        Assert.Null(p.Get());
    }

    [Fact]
    public void A_clone_dropped_by_Clear_and_taken_back_is_free_again()
    {
        using var f = new PoolFixture();
        Pool<Probe> p = f.Pool(2);
        Probe old = p.Get()!;
        // The clone survives but the pool has forgotten it, so Take has to accept it like a
        // foreign object and not report it as already free.
        p.Clear(destroyClones: false);
        p.Take(old);
        Assert.Same(old, p.Get());
    }

    [Fact]
    public void After_SetCount_drops_busy_clones_the_wait_sees_the_free_ones()
    {
        using var f = new PoolFixture();
        Pool<Probe> p = f.Pool(5);
        Probe[] all = PoolFixture.GetMany(p, 5);
        p.Take(all[1]);
        p.Take(all[2]);
        // Clones 0, 3 and 4 are out, 1 and 2 are free. Cutting to three drops 3 and 4, leaving one
        // busy and two free. If the dropped ones still counted as busy, three busy out of three
        // would make the wait hold wrongly.
        p.SetCount(3, destroyClones: false);
        Assert.False(p.WaitForFreeObject().KeepWaiting);
        Assert.Same(all[1], p.Get());
        Assert.Same(all[2], p.Get());
        // With 1 and 2 handed out again, the three remaining clones are busy.
        Assert.True(p.WaitForFreeObject().KeepWaiting);
    }

    [Fact]
    public void TakeAll_skips_a_destroyed_clone_and_takes_the_rest_in_order()
    {
        using var f = new PoolFixture();
        Pool<Probe> p = f.Pool(0);
        Probe[] three = PoolFixture.GetMany(p, 3);
        // The middle clone dies while handed out, so TakeAll must step over it and still reach the
        // third.
        EngineObject.Destroy(three[1].SceneObject);
        p.TakeAll();
        Assert.False(three[0].SceneObject.ActiveSelf);
        Assert.False(three[2].SceneObject.ActiveSelf);
        Assert.Same(three[0], p.Get());
        Assert.Same(three[2], p.Get());
    }

    [Fact]
    public void Pools_are_covariant_and_the_untyped_Take_checks_the_type()
    {
        using var f = new PoolFixture();
        DerivedProbe template = SceneObject.CreateDetached("Derived").AddComponent<DerivedProbe>();
        // A pool of DerivedProbe is used as a pool of a base type. Through such a view the
        // compiler cannot check what is passed to Take, so the check has to happen at run time.
        IPool<Component> pool = Pool.Create(template, 2, f.Container);
        IPool<Probe> asProbe = Pool.Create(template, 2, f.Container);

        Component got = pool.Get()!;
        Assert.IsType<DerivedProbe>(got);
        Assert.IsType<DerivedProbe>(asProbe.Get());
        pool.Take(got);
        Assert.Throws<ArgumentNullException>(() => pool.Take(null!));
        ArgumentException e = Assert.Throws<ArgumentException>(() => pool.Take(f.Container));
        // The message has to name both the type the pool expects and the type it was given.
        Assert.Contains(nameof(DerivedProbe), e.Message);
        Assert.Contains(nameof(Transform), e.Message);
        Assert.Throws<ArgumentNullException>(() => Pool.Create(template, 1, null).Take(null!));
    }

    [Fact]
    public void A_waiting_routine_resumes_on_the_frame_after_a_Take()
    {
        using var f = new PoolFixture();
        Pool<Probe> p = f.Pool(1);
        Probe only = p.Get()!;
        Waiter waiter = new SceneObject("Waiter").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.Wait(p.WaitForFreeObject()));

        // Three frames with the only clone still out must not resume the routine.
        f.Host.Step(3);
        Assert.Equal(-1, waiter.ResumedFrame);
        p.Take(only);
        // Read after the Take and before the step: returning the clone resumes nothing by itself,
        // the next frame does.
        int takenBefore = Time.FrameCount;
        f.Host.Step();
        Assert.Equal(takenBefore + 1, waiter.ResumedFrame);
    }

    [Fact]
    public void The_wait_on_an_empty_pool_holds_until_a_clone_is_free()
    {
        using var f = new PoolFixture();
        Pool<Probe> p = f.Pool(1);
        // The pool has room to create a clone, yet the wait holds: it looks for an existing free
        // clone, not for whether Get would succeed.
        Assert.True(p.WaitForFreeObject().KeepWaiting);
        Probe only = p.Get()!;
        Assert.True(p.WaitForFreeObject().KeepWaiting);
        p.Take(only);
        Assert.False(p.WaitForFreeObject().KeepWaiting);
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Frame counts are not negative, so -1 can only mean that the routine has not resumed.
        /// </summary>
        public int ResumedFrame { get; private set; } = -1;

        public System.Collections.IEnumerator Wait(YieldInstruction wait)
        {
            yield return wait;
            ResumedFrame = Time.FrameCount;
        }
    }
}
