/*
 * Calls Lua functions from C# through LuaFunction.Invoke and Call and checks results, errors,
 * stack height, re-entry, closing, the memory cap, NaN and garbage collection. The constructor
 * registers the Host library and defines the script functions as globals, which tests then fetch
 * by name. Setting UsesNativeCalls at the start of a theory picks the path, and the same
 * assertions run for both values. An error in a call made directly by a test is logged and gives a
 * default result, so tests read the error list as well as the result.
 */
using Vantoro.Lua.Native;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua.Tests;

/// <summary>
/// Host calls into Lua whose arguments are all numbers, made whole by the layer's native library; each behaviour is
/// checked on that path and on the one that goes through the C API call by call, which runs when the library is missing.
/// </summary>
public class NumberCallTests : IDisposable
{
    readonly TestLua _lua = new();
    readonly LuaFunction? _recurse;

    public NumberCallTests()
    {
        // The lambdas read _recurse when a script calls them, so the library can be registered
        // before the field is set at the end of the constructor.
        _lua.State.RegisterLibrary("Host", h =>
        {
            h.Function("Twice", (LuaFunction f) => f.Invoke<double, double>(21));
            h.Function("Recurse", (double n) => _recurse!.Invoke<double, double>(n));
            h.Function("Close", () => _lua.State.Dispose());
        });
        _lua.Eval("""
            function add(a, b) return a + b end
            function sum4(a, b, c, d) total = a + b + c + d end
            function text(x) return 'n' .. x end
            function numeric() return '7.5' end
            function table() return {} end
            function fail(x) error('broken ' .. x) end
            function recurse(n) if n == 0 then return 0 end return 1 + Host.Recurse(n - 1) end
            function closing(x) Host.Close() return x end
            function twice(f) return Host.Twice(f) end
            function isnan(x) return x ~= x end
            function fresh(k) return function(a, b) return a * k + b end end
            """);
        _recurse = _lua.State.GetFunction("recurse");
    }

    public void Dispose()
    {
        // After the test that closes the state, both calls here meet a state that is already
        // disposed and must bear it.
        _recurse?.Dispose();
        _lua.Dispose();
    }

    [Fact]
    public void TheNativeLibraryIsBuiltAndInUse()
    {
        Assert.True(NativeCalls.Available, NativeCalls.Unavailable);
        Assert.True(_lua.State.UsesNativeCalls);
    }

    [Theory, InlineData(true), InlineData(false)]
    public void ResultsConvertAsOnTheOrdinaryPathAndTheStackIsRestored(bool native)
    {
        _lua.State.UsesNativeCalls = native;
        var L = _lua.State.CurrentThread;
        // Height before the calls; the last assertion compares against it, so a call that leaves a
        // result or an error behind on the stack is caught.
        int top = lua_gettop(L);
        using var add = _lua.State.GetFunction("add")!;
        using var sum4 = _lua.State.GetFunction("sum4")!;
        using var text = _lua.State.GetFunction("text")!;
        using var numeric = _lua.State.GetFunction("numeric")!;
        using var table = _lua.State.GetFunction("table")!;
        Assert.Equal(5.5, add.Invoke<double, float, double>(2, 3.5f));
        Assert.Equal(2, add.Invoke<int, int, int>(1, 1));
        Assert.Equal((byte)255, add.Invoke<byte, short, byte>(254, 1));
        Assert.Equal(6.0, add.Invoke<int, int, object>(3, 3));
        // 0 + 0 gives 0, which is true in Lua, where only nil and false count as false.
        Assert.True(add.Invoke<int, int, bool>(0, 0));
        Assert.Equal("n4", text.Invoke<long, string>(4));
        Assert.Equal(7.5, numeric.Invoke<double>());
        sum4.Call(1, 2.0, 3f, (byte)4);
        Assert.Equal(10.0, _lua.State.GetValue("total"));
        Assert.Empty(_lua.Errors);
        // A table has no number form, so the result is the default 0 and one error is logged; the
        // empty check therefore has to come before this call.
        Assert.Equal(0, table.Invoke<int, double>(1));
        Assert.Contains("result of a Lua function: number expected, got table", Assert.Single(_lua.Errors));
        Assert.Equal(top, lua_gettop(L));
    }

    [Theory, InlineData(true), InlineData(false)]
    public void AnErrorIsLoggedWithItsTracebackAndTheCallGivesTheDefault(bool native)
    {
        _lua.State.UsesNativeCalls = native;
        int top = lua_gettop(_lua.State.CurrentThread);
        using var fail = _lua.State.GetFunction("fail")!;
        Assert.Equal(0, fail.Invoke<int, double>(1));
        fail.Call(2);
        Assert.Equal(2, _lua.Errors.Count);
        Assert.StartsWith("test:6: broken 1", _lua.Errors[0]);
        Assert.StartsWith("test:6: broken 2", _lua.Errors[1]);
        Assert.All(_lua.Errors, e => Assert.Contains("stack traceback", e));
        Assert.Equal(top, lua_gettop(_lua.State.CurrentThread));
    }

    [Theory, InlineData(true), InlineData(false)]
    public void CallsMadeFromHostFunctionsReenterAndRaiseIntoTheScript(bool native)
    {
        _lua.State.UsesNativeCalls = native;
        using var twice = _lua.State.GetFunction("twice")!;
        // Lua and C# alternate: recurse(3) calls Host.Recurse(2), which invokes recurse again,
        // down to 0, and the way back adds 1 three times to give 3.
        Assert.Equal(3.0, _recurse!.Invoke<int, double>(3));
        // Here the host call is itself made from a script. The first line runs it inside a
        // coroutine and gets 21 * 2 = 42; the second raises in the inner function, and the error
        // passes through Host.Twice to the script's pcall instead of being logged.
        var result = _lua.State.DoString("""
            local inside = coroutine.wrap(function() return twice(function(x) return x * 2 end) end)()
            local ok, message = pcall(twice, function(x) error('inner ' .. x) end)
            return inside, ok, message
            """, "run");
        Assert.NotNull(result);
        Assert.Equal(42.0, result[0]);
        Assert.Equal(false, result[1]);
        Assert.StartsWith("run:2: inner 21", (string)result[2]!);
        Assert.Empty(_lua.Errors);
    }

    [Theory, InlineData(true, true), InlineData(false, true), InlineData(true, false), InlineData(false, false)]
    public void AStateClosedDuringTheCallClosesWhenItReturns(bool native, bool withResult)
    {
        _lua.State.UsesNativeCalls = native;
        var closing = _lua.State.GetFunction("closing")!;
        // Host.Close disposes the state while closing is still running, so the state has to live
        // on until the call returns; the argument 5 still comes back as the result.
        if (withResult) Assert.Equal(5.0, closing.Invoke<double, double>(5));
        else closing.Call(5);
        Assert.True(_lua.State.IsDisposed);
        Assert.Equal(0, _lua.State.MainThread);
        Assert.Throws<ObjectDisposedException>(() => closing.Invoke<double, double>(5));
    }

    [Theory, InlineData(true), InlineData(false)]
    public void TheHeapCapHoldsForTheScriptOnlyAndEndsWithTheCall(bool native)
    {
        using var lua = new LuaState(new LuaFileLoader(), new LuaStateOptions { MemoryLimit = 16 * 1024 * 1024 });
        var errors = new List<string>();
        lua.Log = errors.Add;
        lua.UsesNativeCalls = native;
        lua.DoString("""
            function fill(n) hold = {} for i = 1, n do hold[i] = { i } end return #hold end
            heard = 0
            function listen(s) heard = #s end
            """, "cap");
        using var fill = lua.GetFunction("fill")!;
        using var listen = lua.GetFunction("listen")!;
        // Ten million small tables cannot fit in 16 MB, so the script fails part way, leaving hold
        // filled and reachable as a global; the call gives the default 0.
        Assert.Equal(0, fill.Invoke<double, double>(1e7));
        Assert.Contains("not enough memory", Assert.Single(errors));
        // The heap is still full: the host's own push of a long string is not refused once the call has returned.
        listen.Call(new string('x', 100_000));
        lua.DoString("hold = nil collectgarbage()", "cap");
        Assert.Equal(100_000.0, lua.GetValue("heard"));
        Assert.Equal(3.0, fill.Invoke<int, double>(3));
    }

    [Theory, InlineData(true), InlineData(false)]
    public void ANaNOfAnyBitPatternArrivesAsNaN(bool native)
    {
        _lua.State.UsesNativeCalls = native;
        using var isnan = _lua.State.GetFunction("isnan")!;
        using var add = _lua.State.GetFunction("add")!;
        // A NaN whose top bits are all set would read as a tagged value if it reached a stack slot unchanged.
        foreach (var nan in new[] { double.NaN, -double.NaN, BitConverter.Int64BitsToDouble(unchecked((long)0xffff000000000001)),
                     BitConverter.Int64BitsToDouble(unchecked((long)0xfffb8000deadbeef)) })
        {
            Assert.True(isnan.Invoke<double, bool>(nan));
            Assert.True(double.IsNaN(add.Invoke<double, double, double>(nan, 1)));
        }
        Assert.Equal(float.PositiveInfinity, add.Invoke<float, float, float>(float.PositiveInfinity, 1));
        Assert.Empty(_lua.Errors);
    }

    [Theory, InlineData(true), InlineData(false)]
    public void AFunctionOnlyTheHostStillHoldsSurvivesCollections(bool native)
    {
        _lua.State.UsesNativeCalls = native;
        using var fresh = _lua.State.GetFunction("fresh")!;
        // The closure captures k = 10 and no Lua variable refers to it, so only the handle keeps
        // it alive; 3 * 10 + 2 gives 32 before and after the later collections.
        using var kept = fresh.Invoke<double, LuaFunction>(10)!;
        _lua.Eval("for i = 1, 20000 do local t = { i, fresh(i) } end");
        _lua.State.Collect();
        _lua.State.Collect();
        Assert.Equal(32.0, kept.Invoke<double, double, double>(3, 2));
        // Each closure captures its own i, so a handle mixed up with another would give a value
        // other than 2 * i + 1.
        for (int i = 0; i < 200; i++) using (var f = fresh.Invoke<int, LuaFunction>(i)!) Assert.Equal(i * 2.0 + 1, f.Invoke<int, int, double>(2, 1));
        _lua.State.Collect();
        Assert.Equal(32.0, kept.Invoke<double, double, double>(3, 2));
        Assert.Empty(_lua.Errors);
    }

    [Theory, InlineData(true), InlineData(false)]
    public void CallsStayRightWhileTheStackFillsAndGrows(bool native)
    {
        _lua.State.UsesNativeCalls = native;
        using var add = _lua.State.GetFunction("add")!;
        var wrong = new List<string>();
        // One slot more before each call, so that some calls find fewer free slots than they need and make room first.
        _lua.State.RegisterLibrary("Stack", h => h.Function("Fill", (int n) =>
        {
            // Inside the coroutine this is the coroutine's own stack, not the main thread's, so it
            // is fetched on each call.
            var L = _lua.State.CurrentThread;
            int top = lua_gettop(L);
            for (int i = 1; i <= n; i++)
            {
                if (lua_checkstack(L, 1) == 0) { wrong.Add("no room"); break; }
                lua_pushnumber(L, i);
                double result = add.Invoke<int, int, double>(i, 2);
                // Three things are checked: the sum, that i slots stand above the starting height,
                // and that the newest slot still holds i. Mismatches are gathered here and
                // asserted once the script has returned.
                if (result != i + 2 || lua_gettop(L) != top + i || lua_tonumber(L, -1) != i)
                    wrong.Add($"call {i}: {result}, {lua_gettop(L) - top} slots");
            }
            lua_settop(L, top);
            return n;
        }));
        var results = _lua.State.DoString("""
            local co = coroutine.create(function(n) return Stack.Fill(n) end)
            local hold = {}
            for i = 1, 5000 do hold[i] = { i } end -- so that the coroutine's small stack cannot grow in place
            local ok, filled = coroutine.resume(co, 300)
            return filled, Stack.Fill(300)
            """, "fill");
        // A failed resume would put its error message in place of the first 300.
        Assert.Equal([300.0, 300.0], results!);
        Assert.Empty(wrong);
        Assert.Empty(_lua.Errors);
    }
}
