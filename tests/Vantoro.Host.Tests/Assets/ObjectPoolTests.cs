/*
 * Checks the typed pools that PoolManager keeps for plain objects: the order in which elements
 * come back, the callbacks, the counters and the lookup by type. PoolScene supplies a fresh
 * manager and a captured log, and mCalls records the callbacks in the order they run.
 */
using Vantoro.Engine;
using Vantoro.Host.Assets;

namespace Vantoro.Host.Tests.Assets;

public sealed class ObjectPoolTests : IDisposable
{
    private const string AlreadyReleased = "Internal error. Trying to destroy object that is already released to pool.";

    private readonly PoolScene mScene = new();
    private readonly List<string> mCalls = [];

    public void Dispose() => mScene.Dispose();

    private PoolManager Pools => mScene.Pools;

    private sealed class Item(string name)
    {
        public override string ToString() => name;
    }

    /// <summary>
    /// Gives a second type whose short name is also "Item", to collide with the one above.
    /// </summary>
    private static class Other
    {
        public sealed class Item;
    }

    [Fact]
    public void Elements_come_back_last_released_first_through_the_callbacks()
    {
        var pool = Pools.CreatePool<Item>(i => mCalls.Add("get " + i), i => mCalls.Add("release " + i));
        Item a = new("a"), b = new("b");

        Pools.Release(a);
        Pools.Release(b);

        Assert.Equal(2, pool.countInactive);
        Assert.Same(b, Pools.Get<Item>());
        Assert.Same(a, pool.Get());
        Assert.Null(pool.Get());
        Assert.Equal(["release a", "release b", "get b", "get a"], mCalls);
    }

    /// <summary>
    /// A repeated release is noticed but not stopped. The error appears once, for the second call,
    /// while the callback runs both times and the element sits in the pool twice.
    /// </summary>
    [Fact]
    public void Releasing_the_element_on_top_again_is_reported_and_pushed_all_the_same()
    {
        var pool = Pools.CreatePool<Item>(null, i => mCalls.Add("release " + i));
        var a = new Item("a");

        pool.Release(a);
        pool.Release(a);

        Assert.Equal(["release a", "release a"], mCalls);
        Assert.Equal(2, pool.countInactive);
        Assert.Single(mScene.Log.Entries, e => e.Level == LogLevel.Error && e.Text == AlreadyReleased);
    }

    /// <summary>
    /// The pool never made these items, so countAll stays 0 and countActive, which is countAll less
    /// countInactive, is 0 - 3 = -3. With countAll set to 5 and one element taken, it is 5 - 2 = 3.
    /// </summary>
    [Fact]
    public void countAll_is_the_callers_to_keep()
    {
        var pool = Pools.CreatePool<Item>(null, null);
        for (int i = 0; i < 3; i++) pool.Release(new Item(i.ToString()));

        Assert.Equal(0, pool.countAll);
        Assert.Equal(-3, pool.countActive);

        pool.countAll = 5;
        pool.Get();
        Assert.Equal(3, pool.countActive);
    }

    /// <summary>
    /// The slot is keyed by the short type name. Creating a pool for the other Item replaces the
    /// first, and asking for a pool with the type that does not match gives null.
    /// </summary>
    [Fact]
    public void Types_of_one_short_name_share_a_slot()
    {
        var first = Pools.CreatePool<Item>(null, null);

        Assert.Same(first, Pools.GetPool<Item>());
        Assert.Null(Pools.GetPool<Other.Item>());

        var other = Pools.CreatePool<Other.Item>(null, null);
        Assert.Same(other, Pools.GetPool<Other.Item>());
        Assert.Null(Pools.GetPool<Item>());
    }

    [Fact]
    public void Without_a_pool_Get_is_null_and_Release_does_nothing()
    {
        Pools.Release(new Item("a"));

        Assert.Null(Pools.Get<Item>());
        Assert.Null(Pools.GetPool<Item>());
        Assert.DoesNotContain(mScene.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
