/*
 * Checks that a host object keeps one identity while it is visible to Lua, and that the state lets
 * go of it once Lua does. Tests push objects as globals or through library functions, force a
 * collection with Collect, and read HostObjectCount to see what is still held. Others cover
 * objects destroyed by the engine and objects of a class that was not registered.
 */
using Vantoro.Engine;

namespace Vantoro.Lua.Tests;

public class HostObjectTests : IDisposable
{
    readonly TestLua _lua = new();

    public HostObjectTests()
    {
        _lua.State.RegisterClass<Animal>("Animal", c =>
        {
            c.Method("Speak", (Animal a) => a.Speak());
            c.Property("Legs", a => a.Legs, (a, v) => a.Legs = v);
        });
        // Returns its argument, which sends an object from Lua to the host and back.
        _lua.State.RegisterLibrary("Keeper", k => k.Function("Same", (Animal a) => a));
    }

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void OneObjectIsOneUserdata()
    {
        var cat = new Animal("Cat");
        _lua.State.SetValue("a", cat);
        _lua.State.SetValue("b", cat);
        // Same name but another instance, so the comparisons below prove identity rather than
        // equal content.
        _lua.State.SetValue("other", new Animal("Cat"));
        Assert.Equal(true, _lua.Eval("return rawequal(a, b) and a == b and rawequal(Keeper.Same(a), a)"));
        Assert.Equal(false, _lua.Eval("return a == other"));
        Assert.Equal(true, _lua.Eval("local t = {} t[a] = 1 return t[b] == 1 and t[other] == nil"));
        Assert.Same(cat, _lua.Eval("return b"));
    }

    [Fact]
    public void CollectedUserdataReleasesTheObject()
    {
        _lua.Eval("for i = 1, 100 do Keeper.Same(nil) end");
        // Each push replaces the last one, leaving 49 unreachable userdata; the null after the
        // loop frees the fiftieth.
        for (int i = 0; i < 50; i++) _lua.State.SetValue("tmp", new Animal("A" + i));
        _lua.State.SetValue("tmp", null);
        _lua.State.Collect();
        Assert.Equal(0, _lua.State.HostObjectCount);

        var kept = new Animal("Kept");
        _lua.State.SetValue("kept", kept);
        _lua.State.Collect();
        // The global still refers to this object, so the collection must spare it.
        Assert.Equal(1, _lua.State.HostObjectCount);
        Assert.Equal("Kept makes a sound", _lua.Eval("return kept:Speak()"));
    }

    [Theory]
    [InlineData(3_000)]   // every dead slot fits the finalizer's list
    [InlineData(40_000)]  // the list fills and is emptied during the collection
    public void APeakOfObjectsGivesItsSlotsBackAndTheSurvivorsKeepTheirIdentity(int peak)
    {
        _lua.State.RegisterLibrary("Zoo", z => z.Function("Make", (string name) => new Animal(name)));
        var old = new Animal("Old");
        _lua.State.SetValue("old", old);
        _lua.Eval("keyed = { [old] = 'old' }");
        // late is picked near the end of the run: with a peak of 3,000 it is many[2993], named
        // "n2993". It thus survives among thousands of dead neighbours.
        _lua.Eval($"many = {{}} for i = 1, {peak} do many[i] = Zoo.Make('n' .. i) end late = many[{peak} - 7]");
        var late = (Animal)_lua.Eval("return late")!;
        _lua.Eval("many = nil");
        _lua.State.Collect();

        // With many gone, just old and late are still reachable.
        Assert.Equal(2, _lua.State.HostObjectCount);
        // The table must shrink after the peak, although a survivor was added long after the first
        // 1,024 objects.
        Assert.True(_lua.State.Objects.Capacity <= 1024, $"{_lua.State.Objects.Capacity} slots after the peak");
        // Pushing the survivors again must find their existing userdata; the lookup in keyed works
        // only if the key is the very same one.
        _lua.State.SetValue("again", old);
        _lua.State.SetValue("lateAgain", late);
        Assert.Equal(true, _lua.Eval("return rawequal(again, old) and keyed[again] == 'old' and rawequal(lateAgain, late)"));
        Assert.Equal("n" + (peak - 7) + " makes a sound", _lua.Eval("return late:Speak()"));
        _lua.Eval("fresh = Zoo.Make('fresh')");
        Assert.Equal(false, _lua.Eval("return rawequal(fresh, old) or rawequal(fresh, late)"));

        // Lua fills missing values in an assignment with nil, so this clears all six globals.
        _lua.Eval("old, again, keyed, late, lateAgain, fresh = nil");
        _lua.State.Collect();
        Assert.Equal(0, _lua.State.HostObjectCount);
    }

    [Fact]
    public void AnObjectPushedAgainAfterCollectionGetsAWorkingUserdata()
    {
        var cat = new Animal("Cat");
        _lua.State.SetValue("a", cat);
        _lua.State.SetValue("a", null);
        _lua.State.Collect();
        // The first userdata has been collected, so this push needs a new one. The collection that
        // follows must not release the object because of the old one.
        _lua.State.SetValue("a", cat);
        _lua.State.Collect();
        Assert.Equal("Cat makes a sound", _lua.Eval("return a:Speak()"));
    }

    [Fact]
    public void DestroyedObjectsGiveAClearError()
    {
        var cat = new Animal("Tom");
        _lua.State.SetValue("cat", cat);
        // Lua still holds the userdata, but the engine object behind it is destroyed. Member
        // access must fail with the object's name, while tostring keeps working.
        EngineObject.DestroyImmediate(cat);
        Assert.Contains("test:2: 'Animal.Speak' called on a destroyed Animal 'Tom'", _lua.Fail("local x = 1\ncat:Speak()"));
        Assert.Contains("'Animal.Legs' called on a destroyed Animal 'Tom'", _lua.Fail("return cat.Legs"));
        Assert.Equal("Tom (Animal) (destroyed)", _lua.Eval("return tostring(cat)"));
    }

    [Fact]
    public void UnregisteredObjectsKeepIdentityButHaveNoMembers()
    {
        var thing = new object();
        _lua.State.SetValue("thing", thing);
        // Reading an unknown member gives nil, whereas writing one is an error.
        Assert.Equal(true, _lua.Eval("return type(thing) == 'userdata' and thing.anything == nil"));
        Assert.Same(thing, _lua.Eval("return thing"));
        Assert.Contains("has no field 'x'", _lua.Fail("thing.x = 1"));
    }
}
