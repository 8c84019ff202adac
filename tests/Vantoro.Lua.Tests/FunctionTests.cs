/*
 * Tests calls from the host into Lua functions and the lifetime of the references that make them
 * possible. The constructor defines a shared set of Lua functions; tests fetch them with
 * GetFunction and call them through typed Invoke, array-based LazyCall or delegates built by
 * LuaDelegates. Errors at the outermost call go to the state's log and the caller receives a
 * default value, so many tests check both. References hold registry entries, which must be
 * released by Dispose or, for dropped ones, after finalization.
 */
namespace Vantoro.Lua.Tests;

public class FunctionTests : IDisposable
{
    readonly TestLua _lua = new();

    public FunctionTests()
    {
        _lua.State.RegisterClass<Animal>("Animal", c => c.Property("name", a => a.name));
        // The order of lines matters: fail is the fourth line, and a test expects its error to
        // start with "test:4: broken".
        _lua.Eval("""
            network = { onmessage = function(kind, payload) last = kind .. ':' .. payload return #payload end }
            function add(a, b) return a + b end
            function many() return 1, 'two', nil, true end
            function fail() error('broken') end
            function count() calls = (calls or 0) + 1 end
            """);
    }

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void FunctionsAreFoundByGlobalNameAndDottedPath()
    {
        using var add = _lua.State.GetFunction("add")!;
        // The last type argument is the result, the ones before it are the parameters.
        Assert.Equal(5.0, add.Invoke<double, double, double>(2, 3));
        using var onMessage = _lua.State.GetFunction("network.onmessage")!;
        Assert.Equal(5, onMessage.Invoke<string, string, int>("LOGIN", "hello"));
        Assert.Equal("LOGIN:hello", _lua.State.GetValue("last"));
    }

    [Fact]
    public void MissingFunctionsAreLoggedAndGiveNull()
    {
        Assert.Null(_lua.State.GetFunction("nothing.here"));
        Assert.Null(_lua.State.GetFunction("network.nothing"));
        // The name exists but holds a table, which counts as a missing function: null and a third
        // logged error.
        Assert.Null(_lua.State.Call("network"));
        Assert.Equal(3, _lua.Errors.Count);
        Assert.Contains("'network.nothing' not found", _lua.Errors[1]);
    }

    [Fact]
    public void LazyCallTakesAndGivesArrays()
    {
        Assert.Equal([7.0], _lua.State.Call("add", 3, 4));
        // The nil in the middle keeps its place as null, so the array has four elements.
        Assert.Equal([1.0, "two", null, true], _lua.State.Call("many"));
        using var function = _lua.State.GetFunction("network.onmessage")!;
        Assert.Equal([2.0], function.LazyCall("K", "ab"));
    }

    [Fact]
    public void ErrorsAtTheOutermostCallAreLoggedAndGiveDefaults()
    {
        using var fail = _lua.State.GetFunction("fail")!;
        fail.Call();
        Assert.Equal(0, fail.Invoke<int>());
        Assert.Null(fail.LazyCall());
        Assert.Equal(3, _lua.Errors.Count);
        // Call, Invoke and LazyCall each logged the error once instead of throwing.
        Assert.All(_lua.Errors, e => Assert.StartsWith("test:4: broken", e));
    }

    [Fact]
    public void AResultOfTheWrongKindIsAnError()
    {
        using var many = _lua.State.GetFunction("many")!;
        // The first result of many is the number 1, which cannot become a vector, so the error is
        // logged and a default vector with X = 0 comes back.
        Assert.Equal(0, many.Invoke<System.Numerics.Vector2>().X);
        Assert.Contains("result of a Lua function: Vector2 expected, got number", Assert.Single(_lua.Errors));
    }

    [Fact]
    public void HostObjectsPassIntoLuaCalls()
    {
        _lua.Eval("function nameof(a) return a.name end");
        using var nameOf = _lua.State.GetFunction("nameof")!;
        Assert.Equal("Rex", nameOf.Invoke<Animal, string>(new Animal("Rex")));
    }

    [Fact]
    public void ReferencesAreEqualWhenTheyHoldTheSameFunction()
    {
        using var a = _lua.State.GetFunction("add")!;
        using var b = _lua.State.GetFunction("add")!;
        using var c = _lua.State.GetFunction("many")!;
        // The two references were fetched separately; equality follows the Lua function they hold,
        // and the hash codes have to agree with that.
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void ADisposedReferenceCannotBeCalled()
    {
        var add = _lua.State.GetFunction("add")!;
        add.Dispose();
        // A second Dispose must do nothing.
        add.Dispose();
        Assert.False(add.IsAlive);
        Assert.Throws<ObjectDisposedException>(() => add.Call());
    }

    [Fact]
    public void RegistryStaysTheSameSizeOverAMillionCalls()
    {
        // The callback receives its own reference and must dispose it, or each call from Lua would
        // leave a registry entry behind.
        _lua.State.RegisterLibrary("Hold", h => h.Function("Take", (LuaFunction f) => { f.Call(); f.Dispose(); }));
        using var count = _lua.State.GetFunction("count")!;
        // Some lookups run before the baseline, so that entries made on first use would not be
        // counted as growth. The reference held in count is part of the baseline too.
        for (int i = 0; i < 10; i++) _lua.State.GetFunction("count")!.Dispose();
        var before = _lua.State.RegistryCount(functionsOnly: false);
        // This loop makes 500,000 calls from the host and the Lua loop below makes as many through
        // Hold.Take, hence the million in calls.
        for (int i = 0; i < 500_000; i++)
        {
            count.Call();
            using var again = _lua.State.GetFunction("count")!;
        }
        _lua.Eval("for i = 1, 500000 do Hold.Take(count) end");
        Assert.Equal(1_000_000.0, _lua.State.GetValue("calls"));
        Assert.Equal(before, _lua.State.RegistryCount(functionsOnly: false));
    }

    [Fact]
    public void DroppedReferencesAreReleasedOnTheNextCall()
    {
        var before = _lua.State.RegistryCount(functionsOnly: true);
        DropReferences(1000);
        // Collection finds the dropped references, the wait lets their finalizers run, and
        // ProcessPendingReleases then frees the registry entries. Without the wait the last step
        // could come too early.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        _lua.State.ProcessPendingReleases();
        Assert.Equal(before, _lua.State.RegistryCount(functionsOnly: true));
    }

    /// <summary>
    /// Kept as a method of its own so that no local or temporary of the test's frame keeps a
    /// reference reachable during the collection.
    /// </summary>
    void DropReferences(int n)
    {
        for (int i = 0; i < n; i++) _lua.State.GetFunction("add");
    }

    [Fact]
    public void DelegatesOfEveryCallbackKindCallLua()
    {
        _lua.Eval("""
            function isEven(n) return n % 2 == 0 end
            function compare(a, b) return a - b end
            function square(n) return n * n end
            function yes() return true end
            function record(v) got = v end
            function half() return 0.5 end
            """);
        LuaFunction F(string name) => _lua.State.GetFunction(name)!;

        LuaDelegates.Create<Action>(F("count"))();
        LuaDelegates.Create<Action<int>>(F("record"))(42);
        Assert.Equal(42.0, _lua.State.GetValue("got"));
        LuaDelegates.Create<Action<Animal>>(F("record"))(new Animal("Tom"));
        Assert.Equal("Tom", ((Animal)_lua.State.GetValue("got")!).name);
        Assert.True(LuaDelegates.Create<Predicate<int>>(F("isEven"))(4));
        var list = new List<int> { 3, 1, 2 };
        // Lua returns a - b as a number, which the delegate converts to the int that Sort expects.
        list.Sort(LuaDelegates.Create<Comparison<int>>(F("compare")));
        Assert.Equal([1, 2, 3], list);
        Assert.Equal(81, LuaDelegates.Create<Func<int, int>>(F("square"))(9));
        Assert.True(LuaDelegates.Create<Func<bool>>(F("yes"))());
        // 0.5 has an exact float form, so plain equality is enough.
        Assert.Equal(0.5f, LuaDelegates.Create<FloatGetter>(F("half"))());
        Assert.Equal(1.0, _lua.State.GetValue("calls"));
    }

    // The boxing path, which an ahead-of-time build takes for signatures whose generic call it did not compile.
    [Fact]
    public void BoxedDelegatesPassArgumentsAndResultsLikeTheGenericOnes()
    {
        _lua.Eval("""
            function record(v) got = v end
            function pair(a, b) got = b .. a end
            function square(n) return n * n end
            function compare(a, b) return a - b end
            function half() return 0.5 end
            function word() return 'not a number' end
            """);
        // Asks BoxedFactory directly, giving it the delegate type and its Invoke signature; the
        // factory it returns then binds the Lua function. Going through Create would not guarantee
        // that this path is taken.
        T Boxed<T>(string name) where T : Delegate =>
            (T)LuaDelegates.BoxedFactory(typeof(T), typeof(T).GetMethod("Invoke")!)(_lua.State.GetFunction(name)!);

        Boxed<Action<bool>>("record")(true);
        Assert.Equal(true, _lua.State.GetValue("got"));
        Boxed<Action<float, string>>("pair")(1.5f, "x");
        // pair joins b before a, so 1.5 and "x" give "x1.5", which would show swapped arguments.
        Assert.Equal("x1.5", _lua.State.GetValue("got"));
        Boxed<Action<Animal>>("record")(new Animal("Tom"));
        Assert.Equal("Tom", ((Animal)_lua.State.GetValue("got")!).name);
        Assert.Equal(81, Boxed<Func<int, int>>("square")(9));
        Assert.Equal(0.5f, Boxed<FloatGetter>("half")());
        var list = new List<int> { 3, 1, 2 };
        list.Sort(Boxed<Comparison<int>>("compare"));
        Assert.Equal([1, 2, 3], list);
        Assert.Equal(0, Boxed<Func<int>>("fail")()); // the error is the state's to report; the caller gets the default
        // A string that is not a number cannot become an int, so the caller gets 0 as it does
        // after an error.
        Assert.Equal(0, Boxed<Func<int>>("word")());
        Boxed<Action>("count")();
        Assert.Equal(1.0, _lua.State.GetValue("calls"));
    }

    [Fact]
    public void HostParametersOfDelegateTypesAcceptLuaFunctions()
    {
        _lua.State.RegisterLibrary("Sorter", s => s.Function("Sort", (int[] items, Comparison<int> compare) =>
        {
            // Sorts in place, calling back into Lua while the script's own host call is still
            // running. With b - a, comparing 1 and 3 gives 2, which puts 3 first.
            Array.Sort(items, compare);
            return items;
        }));
        Assert.Equal("3,2,1", _lua.Eval("return table.concat(Sorter.Sort({1, 3, 2}, function(a, b) return b - a end), ',')"));
    }
}
