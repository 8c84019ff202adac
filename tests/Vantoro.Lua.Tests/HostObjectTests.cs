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
        _lua.State.RegisterLibrary("Keeper", k => k.Function("Same", (Animal a) => a));
    }

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void OneObjectIsOneUserdata()
    {
        var cat = new Animal("Cat");
        _lua.State.SetValue("a", cat);
        _lua.State.SetValue("b", cat);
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
        for (int i = 0; i < 50; i++) _lua.State.SetValue("tmp", new Animal("A" + i));
        _lua.State.SetValue("tmp", null);
        _lua.State.Collect();
        Assert.Equal(0, _lua.State.HostObjectCount);

        var kept = new Animal("Kept");
        _lua.State.SetValue("kept", kept);
        _lua.State.Collect();
        Assert.Equal(1, _lua.State.HostObjectCount);
        Assert.Equal("Kept makes a sound", _lua.Eval("return kept:Speak()"));
    }

    [Fact]
    public void AnObjectPushedAgainAfterCollectionGetsAWorkingUserdata()
    {
        var cat = new Animal("Cat");
        _lua.State.SetValue("a", cat);
        _lua.State.SetValue("a", null);
        _lua.State.Collect();
        _lua.State.SetValue("a", cat);
        _lua.State.Collect();
        Assert.Equal("Cat makes a sound", _lua.Eval("return a:Speak()"));
    }

    [Fact]
    public void DestroyedObjectsGiveAClearError()
    {
        var cat = new Animal("Tom");
        _lua.State.SetValue("cat", cat);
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
        Assert.Equal(true, _lua.Eval("return type(thing) == 'userdata' and thing.anything == nil"));
        Assert.Same(thing, _lua.Eval("return thing"));
        Assert.Contains("has no field 'x'", _lua.Fail("thing.x = 1"));
    }
}
