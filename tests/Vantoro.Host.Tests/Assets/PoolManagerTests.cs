/*
 * Checks PoolManager's named pools of game objects, from the copies made up front to their return.
 * Copies wait inactive under a shared root, Get activates the one on top of the stack, and Release
 * deactivates it and puts it back under the root. The tests also cover empty, replaced and unknown
 * pools, and copies that were destroyed or released twice. PoolScene's template sits off the
 * origin so that a change of local placement would show.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Assets;

namespace Vantoro.Host.Tests.Assets;

public sealed class PoolManagerTests : IDisposable
{
    /// <summary>
    /// An empty pool causes two warnings: first this one from the pool, then the manager's own
    /// below.
    /// </summary>
    private const string NoneLeft = "No object available & cannot grow pool: bullets";
    private const string ManagerNoneLeft = "No object available in pool. Consider setting fixedSize to false.: bullets";

    private readonly PoolScene mScene = new();

    public void Dispose() => mScene.Dispose();

    private PoolManager Pools => mScene.Pools;

    [Fact]
    public void The_pool_root_is_made_once_under_the_manager()
    {
        var root = Pools.PoolRootObject;

        Assert.Equal("ObjectPool", root.name);
        Assert.Same(mScene.Main.transform, root.parent);
        Assert.Equal(Vector3.One, root.localScale);
        Assert.Equal(Vector3.Zero, root.localPosition);
        Assert.Same(root, Pools.PoolRootObject);
    }

    [Fact]
    public void Copies_are_made_idle_under_the_root_and_handed_out_last_made_first()
    {
        var pool = Pools.CreatePool("bullets", 3, 10, PoolScene.Template("Bullet"));
        var root = Pools.PoolRootObject;
        // Taken before any Get, so the array holds the copies in the order they were made and can
        // be compared with the order they are handed out.
        var made = Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).gameObject).ToArray();

        Assert.Same(pool, Pools.GetPool("bullets"));
        Assert.Equal(3, made.Length);
        Assert.All(made, go =>
        {
            Assert.False(go.activeSelf);
            Assert.Equal("Bullet(Clone)", go.name);
            // This is the template's own offset. Putting a copy under the root must keep its local
            // position rather than reset it.
            Assert.Equal(new Vector3(5, 6, 0), go.transform.localPosition);
        });

        var handed = new[] { Pools.Get("bullets"), Pools.Get("bullets"), Pools.Get("bullets") };

        Assert.Equal(made.Reverse(), handed);
        Assert.All(handed, go => Assert.True(go!.activeSelf));
        // The pool was created with 3 copies and a larger third argument of 10, yet the fourth Get
        // gives null: the pool does not grow.
        Assert.Null(Pools.Get("bullets"));
        Assert.True(mScene.Log.Contains(LogLevel.Warning, NoneLeft));
        Assert.True(mScene.Log.Contains(LogLevel.Warning, ManagerNoneLeft));

        // Takes the copy out of the root and moves it, as a user of the pool might. Release has to
        // bring it back under the root but leaves the local position at (1, 2, 3), so whoever gets
        // it next must place it.
        handed[1]!.transform.SetParent(null);
        handed[1]!.transform.localPosition = new Vector3(1, 2, 3);
        Pools.Release("bullets", handed[1]!);

        Assert.False(handed[1]!.activeSelf);
        Assert.Same(root, handed[1]!.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), handed[1]!.transform.localPosition);
        Assert.Same(handed[1], Pools.Get("bullets"));
        Assert.True(handed[1]!.activeSelf);
    }

    /// <summary>
    /// A negative size acts like zero: no copies are made and nothing throws. The exact list also
    /// fixes the order of the two warnings and that nothing else warns.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_pool_of_no_copies_gives_null_at_once(int initSize)
    {
        Pools.CreatePool("bullets", initSize, 5, PoolScene.Template("Bullet"));

        Assert.Null(Pools.Get("bullets"));
        Assert.Equal(0, Pools.PoolRootObject.childCount);
        Assert.Equal([NoneLeft, ManagerNoneLeft], mScene.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text));
    }

    [Fact]
    public void A_second_pool_of_one_name_replaces_the_first()
    {
        Pools.CreatePool("fx", 1, 1, PoolScene.Template("Old"));
        var second = Pools.CreatePool("fx", 1, 1, PoolScene.Template("New"));

        Assert.Same(second, Pools.GetPool("fx"));
        Assert.Equal("New(Clone)", Pools.Get("fx")!.name);
        Assert.Null(Pools.Get("fx"));
        // Replacing a pool does not clean up after the old one. Its idle copy stays under the root
        // next to the new pool's, which makes two children.
        Assert.Equal(2, Pools.PoolRootObject.childCount);
    }

    /// <summary>
    /// Get reports an unknown name as an error and Release only as a warning. The object passed to
    /// Release stays active and without a parent.
    /// </summary>
    [Fact]
    public void Unknown_pool_names_are_reported_and_the_object_is_left_alone()
    {
        var loose = new GameObject("Loose");

        Assert.Null(Pools.Get("nope"));
        Pools.Release("nope", loose);

        Assert.Null(Pools.GetPool("nope"));
        Assert.True(mScene.Log.Contains(LogLevel.Error, "Invalid pool name specified: nope"));
        Assert.True(mScene.Log.Contains(LogLevel.Warning, "No pool available with name: nope"));
        Assert.True(loose.activeSelf);
        Assert.Null(loose.transform.parent);
    }

    [Fact]
    public void A_pool_refuses_an_object_returned_under_another_name()
    {
        var pool = Pools.CreatePool("bullets", 0, 1, PoolScene.Template("Bullet"));
        var loose = new GameObject("Loose");

        // The names differ only in the case of the first letter, so the comparison is
        // case-sensitive. The refused object is neither deactivated nor stored, and the pool stays
        // empty.
        pool.ReturnObjectToPool("Bullets", loose);

        Assert.Contains(mScene.Log.Entries, e => e.Level == LogLevel.Error && e.Text == "Trying to add object to incorrect pool bullets ");
        Assert.True(loose.activeSelf);
        Assert.Null(pool.NextAvailableObject());
    }

    /// <summary>
    /// Nothing checks for a second release, so the copy lies on the stack twice and two callers can
    /// end up holding the same object. Code that uses the pool must release a copy only once.
    /// </summary>
    [Fact]
    public void A_copy_released_twice_is_handed_out_twice()
    {
        Pools.CreatePool("bullets", 1, 1, PoolScene.Template("Bullet"));
        var copy = Pools.Get("bullets")!;

        Pools.Release("bullets", copy);
        Pools.Release("bullets", copy);

        Assert.Same(copy, Pools.Get("bullets"));
        Assert.Same(copy, Pools.Get("bullets"));
        Assert.Null(Pools.Get("bullets"));
    }

    [Fact]
    public void A_destroyed_copy_is_never_handed_out()
    {
        Pools.CreatePool("bullets", 2, 2, PoolScene.Template("Bullet"));
        var root = Pools.PoolRootObject;
        var first = root.GetChild(0).gameObject;
        // The child made last is on top of the stack and would be handed out next. Get has to skip
        // the destroyed entry and go on to the first copy, after which the pool is empty.
        EngineObject.DestroyImmediate(root.GetChild(1).gameObject);

        Assert.Same(first, Pools.Get("bullets"));
        Assert.Null(Pools.Get("bullets"));
    }
}
