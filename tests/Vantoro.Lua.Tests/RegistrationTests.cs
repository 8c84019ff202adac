/*
 * Registers C# classes, libraries and members with a Lua state and checks how scripts see them.
 * The constructor describes Animal, Dog, Point and the Util library by hand, and the tests run
 * scripts against those names through Eval for results and Fail for error text. Later tests add to
 * the same kind of state: a class described by reflection, a function written in Lua, and an
 * object whose own class is not registered.
 */
using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Lua.Tests;

public class RegistrationTests : IDisposable
{
    readonly TestLua _lua = new();

    public RegistrationTests()
    {
        var s = _lua.State;
        s.RegisterClass<Animal>("Zoo.Animal", c =>
        {
            c.Constructor((string name) => new Animal(name));
            c.Method("Speak", (Animal a) => a.Speak());
            c.Property("name", a => a.name, (a, v) => a.name = v);
            c.Property("Legs", a => a.Legs, (a, v) => a.Legs = v);
            // Without a setter the property is read-only, and assigning to it raises a Lua error.
            c.Property("Kind", a => a.Kind);
            c.Constant("Kingdom", "Animalia");
        });
        // Only what Dog adds is listed; Speak, name, Legs, Kind and Kingdom reach scripts through
        // the Animal registration.
        s.RegisterClass<Dog>("Zoo.Dog", c =>
        {
            c.Constructor((string name) => new Dog(name));
            c.Method("Fetch", (Dog d, Animal other) => d.Fetch(other));
            c.Method("Friend", (Dog d, Dog other) => d.Friend(other));
        });
        s.RegisterClass<Point>("Point", c =>
        {
            c.Constructor(() => new Point());
            c.Constructor((double x, double y) => new Point(x, y));
            c.Property("X", p => p.X, (p, v) => p.X = v);
            c.Property("Y", p => p.Y, (p, v) => p.Y = v);
            c.Method("Length", p => p.Length());
            // The two Describe entries share a name and are told apart by the Lua type of the
            // argument: a number picks this one, a string the next, and a boolean fits neither and
            // raises an error.
            c.Method("Describe", (Point p, double digits) => p.Describe((int)digits));
            c.Method("Describe", (Point p, string prefix) => p.Describe(prefix));
            c.Function("Dot", (Point a, Point b) => Point.Dot(a, b));
            c.StaticProperty("Created", () => Point.Created, v => Point.Created = v);
            c.Constant("Dimensions", Point.Dimensions);
        });
        s.RegisterLibrary("Util", u =>
        {
            u.Function("Add", (double a, double b) => a + b);
            // Takes the raw call, so it accepts a varying number of arguments, counted from 1. A
            // nil still counts: Join(1, 'a', nil, true) gives 1|a|nil|True, the last in .NET's
            // spelling.
            u.Function("Join", call =>
            {
                var parts = new List<string>();
                for (int i = 1; i <= call.ArgCount; i++) parts.Add(call.GetValue(i)?.ToString() ?? "nil");
                return call.Return(string.Join("|", parts));
            });
            u.StaticProperty("NetAvailable", () => true);
        });
    }

    public void Dispose() => _lua.Dispose();

    [Theory]
    [InlineData("return Util.Add(2, 3)", 5.0)]
    [InlineData("return Point.New(3, 4):Length()", 5.0)]
    [InlineData("local p = Point.New() p.X = 6 p.Y = 8 return p:Length()", 10.0)]
    [InlineData("return Point.Dot(Point.New(1, 2), Point.New(3, 4))", 11.0)]
    [InlineData("return Point.Dimensions", 2.0)]
    [InlineData("return Point.New(1, 1).Dimensions", 2.0)]
    [InlineData("local d = Zoo.Dog.New('Rex') d.Legs = 3 return d.Legs", 3.0)]
    public void MembersAreReachable(string code, double expected) => Assert.Equal(expected, _lua.Eval(code));

    [Theory]
    [InlineData("return Zoo.Dog.New('Rex'):Speak()", "Rex makes a sound")]
    [InlineData("return Zoo.Dog.New('Rex').Kind", "dog")]
    [InlineData("return Zoo.Animal.New('Cat').Kind", "animal")]
    [InlineData("return Zoo.Dog.Kingdom", "Animalia")]
    [InlineData("return Zoo.Dog.New('Rex'):Fetch(Zoo.Animal.New('Cat'))", "Rex fetches Cat")]
    [InlineData("local d = Zoo.Dog.New('Rex') d.name = 'Max' return d.name", "Max")]
    [InlineData("return Point.New(1.26, 2):Describe(1)", "1.3,2")]
    [InlineData("return Point.New(1, 2):Describe('at ')", "at 1,2")]
    [InlineData("return Util.Join(1, 'a', nil, true)", "1|a|nil|True")]
    [InlineData("return tostring(Zoo.Dog.New('Rex'))", "Rex (Dog)")]
    public void InheritanceOverloadsAndNamespacesWork(string code, string expected) => Assert.Equal(expected, _lua.Eval(code));

    [Fact]
    public void StaticPropertiesReadAndWrite()
    {
        Assert.Equal(true, _lua.Eval("return Util.NetAvailable"));
        // Created is static and outlives the test's own Lua state, so the script first sets it to
        // 100; the one New then makes it 101.
        _lua.Eval("Point.Created = 100 Point.New()");
        Assert.Equal(101, Point.Created);
    }

    /// <summary>
    /// With ':' the object itself is argument 1, so Friend's wrong animal is reported as #2, and
    /// Length called with '.' lacks #1.
    /// </summary>
    [Theory]
    [InlineData("Point.Dimensions = 3", "test:1: 'Point.Dimensions' is a constant")]
    [InlineData("Util.NetAvailable = false", "test:1: 'Util.NetAvailable' is read-only")]
    [InlineData("local d = Zoo.Dog.New('Rex')\nd.Kind = 'cat'", "test:2: 'Zoo.Dog.Kind' is read-only")]
    [InlineData("local p = Point.New()\np.Z = 1", "test:2: 'Point' has no field or property 'Z'")]
    [InlineData("Point.New(1, 2):Describe(true)", "no overload of 'Point.Describe' takes (userdata, boolean)")]
    [InlineData("Zoo.Dog.New('Rex'):Friend(Zoo.Animal.New('Cat'))", "bad argument #2 to 'Zoo.Dog.Friend' (Zoo.Dog expected, got Zoo.Animal)")]
    [InlineData("Point.New(1, 2).Length()", "bad argument #1 to 'Point.Length' (Point instance (call with ':') expected, got no value)")]
    public void MisuseIsAClearLuaError(string code, string expected) => Assert.Contains(expected, _lua.Fail(code));

    /// <summary>
    /// Only reading is lenient: assigning an unknown member on an instance is an error, as the case
    /// with p.Z above shows.
    /// </summary>
    [Fact]
    public void UnknownMembersReadAsNil() => Assert.Equal(true, _lua.Eval("return Point.New().Nothing == nil and Point.Nothing == nil"));

    [Fact]
    public void ScriptsMayExtendClassTables()
    {
        // The function is stored in the class table and is then found through an instance as well:
        // the length 5 doubled gives 10.
        _lua.Eval("function Point.Twice(p) return p:Length() * 2 end");
        Assert.Equal(10.0, _lua.Eval("return Point.New(3, 4):Twice()"));
    }

    [Fact]
    public void ReflectionRegistersPublicMembersOnce()
    {
        // Point is already registered by hand; this exposes the same C# type again under another
        // name, including ToVector and Add, which the manual list lacks.
        _lua.State.RegisterClass<Point>("RPoint", c => c.AddPublicMembers());
        Assert.Equal(5.0, _lua.Eval("return RPoint.New(3, 4):Length()"));
        Assert.Equal("at 3,4", _lua.Eval("return RPoint.New(3, 4):Describe('at ')"));
        Assert.Equal("3,4", _lua.Eval("return RPoint.New(3, 4):Describe(0)"));
        Assert.Equal(7.0, _lua.Eval("local p = RPoint.New(3, 4) p.X = 7 return p.X"));
        Assert.Equal(2.0, _lua.Eval("return RPoint.Dimensions"));
        Assert.Equal(new Vector2(3, 4), _lua.Eval("return RPoint.New(3, 4):ToVector()"));
        Assert.Equal(7.0, _lua.Eval("return RPoint.New(3, 4):Add(RPoint.New(4, 0)).X"));
        Assert.Equal(11.0, _lua.Eval("return RPoint.Dot(RPoint.New(1, 2), RPoint.New(3, 4))"));
    }

    [Fact]
    public void ObjectsOfAnUnregisteredDerivedClassUseTheNearestRegisteredBase()
    {
        // Puppy derives straight from Animal and is not registered, so Speak is found through
        // Zoo.Animal.
        _lua.State.SetValue("pup", new Puppy("Bit"));
        Assert.Equal("Bit makes a sound", _lua.Eval("return pup:Speak()"));
    }

    sealed class Puppy(string name) : Animal(name);
}
