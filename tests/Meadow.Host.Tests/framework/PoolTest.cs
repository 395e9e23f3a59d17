using LumbraFramework;

namespace Meadow.Host.Tests.Framework;

[Collection(FrameworkCollection.Name)]
public sealed class PoolTest
{
    private sealed class Plain;

    private sealed class Told : IObject
    {
        public int Released { get; private set; }

        public void OnRelease() => Released++;
    }

    private sealed class Twice;

    private sealed class Many;

    private sealed class Early : IObject
    {
        public int Released { get; private set; }

        public void OnRelease() => Released++;
    }

    private sealed class A;

    private sealed class B;

    private sealed class C;

    [Fact]
    public void Last_given_back_comes_out_first_and_containers_come_back_empty_with_capacity()
    {
        Plain one = ObjectPool<Plain>.Get();
        Plain two = ObjectPool<Plain>.Get();
        ObjectPool<Plain>.Release(one);
        ObjectPool<Plain>.Release(two);
        Assert.Same(two, ObjectPool<Plain>.Get());
        Assert.Same(one, ObjectPool<Plain>.Get());

        List<Plain> list = ListPool<Plain>.Get();
        list.AddRange([one, two, one]);
        int capacity = list.Capacity;
        ListPool<Plain>.Release(list);
        List<Plain> again = ListPool<Plain>.Get();
        Assert.Same(list, again);
        Assert.Empty(again);
        Assert.Equal(capacity, again.Capacity);

        Dictionary<Plain, int> map = DictionaryPool<Plain, int>.Get();
        map[one] = 1;
        DictionaryPool<Plain, int>.Release(map);
        Dictionary<Plain, int> mapAgain = DictionaryPool<Plain, int>.Get();
        Assert.Same(map, mapAgain);
        Assert.Empty(mapAgain);
    }

    [Fact]
    public void An_IObject_is_told_once_before_it_is_stored()
    {
        Told item = ObjectPool<Told>.Get();
        ObjectPool<Told>.Release(item);
        Assert.Equal(1, item.Released);
        Assert.Same(item, ObjectPool<Told>.Get());
    }

    [Fact]
    public void Giving_back_twice_stores_once_so_two_borrowers_never_share()
    {
        using var f = new FrameworkHost();
        Twice item = ObjectPool<Twice>.Get();
        ObjectPool<Twice>.Release(item);
        ObjectPool<Twice>.Release(item);

        Assert.Single(f.Errors);
        Assert.Same(item, ObjectPool<Twice>.Get());
        Assert.NotSame(item, ObjectPool<Twice>.Get());

        List<Twice> list = ListPool<Twice>.Get();
        ListPool<Twice>.Release(list);
        ListPool<Twice>.Release(list);
        Assert.Same(list, ListPool<Twice>.Get());
        Assert.NotSame(list, ListPool<Twice>.Get());
        Assert.Equal(2, f.Errors.Length);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    public void Giving_back_twice_is_refused_however_many_are_idle(int idle)
    {
        using var f = new FrameworkHost();
        Pool.AllPool.Find(p => p is ObjectPool<Many>)?.Dispose();
        List<Many> items = Enumerable.Range(0, idle).Select(_ => ObjectPool<Many>.Get()).ToList();
        items.ForEach(ObjectPool<Many>.Release);
        ObjectPool<Many>.Release(items[0]);
        ObjectPool<Many>.Release(items[^1]);
        Assert.Equal(2, f.Errors.Length);

        List<Many> back = Enumerable.Range(0, idle).Select(_ => ObjectPool<Many>.Get()).ToList();
        Assert.Equal(Enumerable.Reverse(items), back);
        Assert.DoesNotContain(ObjectPool<Many>.Get(), items);

        // Drained and filled again: the check still holds for the first and the last one given back.
        back.ForEach(ObjectPool<Many>.Release);
        ObjectPool<Many>.Release(back[0]);
        ObjectPool<Many>.Release(back[^1]);
        Assert.Equal(4, f.Errors.Length);
        Pool.AllPool.Find(p => p is ObjectPool<Many>)!.Dispose();
    }

    [Fact]
    public void Giving_back_before_any_borrow_or_after_dispose_keeps_nothing()
    {
        var early = new Early();
        ObjectPool<Early>.Release(early);
        Assert.Equal(0, early.Released);
        Assert.NotSame(early, ObjectPool<Early>.Get());

        Early kept = ObjectPool<Early>.Get();
        ObjectPool<Early>.Release(kept);
        Pool.AllPool.Find(p => p is ObjectPool<Early>)!.Dispose();
        ObjectPool<Early>.Release(early);
        Assert.Equal(0, early.Released);
        Early fresh = ObjectPool<Early>.Get();
        Assert.NotSame(kept, fresh);
        Assert.NotSame(early, fresh);
    }

    [Fact]
    public void ReleaseAll_empties_and_unregisters_every_pool()
    {
        A a = ObjectPool<A>.Get();
        List<B> b = ListPool<B>.Get();
        Dictionary<C, C> c = DictionaryPool<C, C>.Get();
        ObjectPool<A>.Release(a);
        ListPool<B>.Release(b);
        DictionaryPool<C, C>.Release(c);

        Pool.ReleaseAll();

        Assert.Empty(Pool.AllPool);
        Assert.NotSame(a, ObjectPool<A>.Get());
        Assert.NotSame(b, ListPool<B>.Get());
        Assert.NotSame(c, DictionaryPool<C, C>.Get());
        Assert.Equal(3, Pool.AllPool.Count);
    }
}
