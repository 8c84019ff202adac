/*
 * Runs short Lua scripts against host functions and properties, to check that calls made from
 * LuaJIT traces behave like ordinary ones. The constructor registers library N and the classes
 * Point and Animal, whose delegates share the counters and the callback held by the test object. A
 * test that needs a listener defines it in Lua, stores it in _callback and then runs a loop that
 * gets hot. Delegates wrapped in Noted record whether they were entered from compiled code, so a
 * test can prove it reached that case. Scripts are run through Eval when they should succeed and
 * through Fail when the error text is wanted.
 */
using Vantoro.Lua.Native;

namespace Vantoro.Lua.Tests;

/// <summary>
/// Host functions whose arguments and result are all numbers are called through a C entry point LuaJIT compiles
/// into the script's trace. Each case runs in a loop long enough for LuaJIT to compile it, so the compiled call is
/// the one under test.
/// </summary>
public class CompiledCallTests : IDisposable
{
    readonly TestLua _lua = new();
    /// <summary>
    /// Must be set before a script reaches a delegate that calls back, since those delegates use it
    /// without a null check.
    /// </summary>
    LuaFunction? _callback;
    /// <summary>
    /// One instance for the whole test, so a script can compare what N.Maybe returns with the
    /// global kept by identity.
    /// </summary>
    readonly Point _kept = new(1, 1);
    /// <summary>
    /// _calls counts runs of N.Count, _fromCompiledCode counts callbacks attempted while a trace
    /// was running, and _heardAt is the argument at which N.DuringRecording called its listener, 0
    /// until then.
    /// </summary>
    int _calls, _fromCompiledCode, _heardAt;
    bool _recording;

    public CompiledCallTests()
    {
        _lua.State.RegisterLibrary("N", n =>
        {
            n.Function("Add", (double a, double b) => a + b);
            n.Function("Int", (double v) => (int)v);
            n.Function("Mix", (int a, float b, long c) => a * 100 + (double)b * 10 + c);
            n.Function("Zero", () => 7);
            n.Function("Len", (string s) => s.Length);
            n.Function("Find", (string s, string part, int from) => s.IndexOf(part, from, StringComparison.Ordinal));
            n.Function("Code", (int i, string s) => s.Length > i ? s[i] : -1);
            n.Function("LegsOf", (Animal a) => a.Legs);
            n.Function("Second", (Point a, Point b) => b);
            n.Function("Fresh", (double x) => new Point(x, 0));
            // Even arguments give the same object each time and odd ones null, which the script
            // sees as nil, so one call site returns both kinds of result.
            n.Function("Maybe", (int i) => i % 2 == 0 ? _kept : null);
            n.Function("Div", (double a, double b) => a / b);
            n.Function("FailAt", (int i) => i == 150 ? throw new InvalidOperationException("boom at " + i) : i);
            n.Function("Count", (int i) => ++_calls + i * 0);
            n.Function("CallBack", (int i) => _callback!.Invoke<int, int>(i));
            // These use Lua on some calls only, so that the first of them can come from compiled code.
            n.Function("CallBackAt", (int i, int at) => i == at ? Noted(() => _callback!.Invoke<int, int>(i)) : i);
            n.Function("Notify", (int i) =>
            {
                if (i % 100 == 0) Noted(() => _callback!.Call(i));
                return i;
            });
            // Notifies once, on the first call made from compiled code, however late the loop gets compiled.
            n.Function("NotifyOnceCompiled", (int i) =>
            {
                if (_fromCompiledCode == 0 && InTrace()) Noted(() => _callback!.Call(i));
                return i;
            });
            n.Function("Recording", (bool on) => _recording = on);
            n.Function("DuringRecording", (int i) =>
            {
                // The argument is stored in _heardAt before the call is made, so the listener is
                // called at most once.
                if (_recording && _heardAt == 0) _callback!.Call(_heardAt = i);
                return i;
            });
            n.Function("NotifyThenFail", (int i) =>
            {
                if (i == 250) Noted(() => _callback!.Call(i));
                return i == 250 ? throw new InvalidOperationException("failed after notifying") : i;
            });
            // Disposes the state while a script is still running in it, then returns normally so
            // that the loop can go on.
            n.Function("Close", (int i) => { if (i == 150) _lua.State.Dispose(); return i; });
            // The two overloads under one name make the binding choose by argument type.
            n.Function("Either", (int i) => i + 1);
            n.Function("Either", (string s) => s.Length);
            n.Function("Hand", (LuaFunction f) => f.Invoke<int, int>(5));
        });
        _lua.State.RegisterClass<Point>("Point", c =>
        {
            c.Constructor((double x, double y) => new Point(x, y));
            c.Property("X", p => p.X, (p, v) => p.X = v >= 0 ? v : throw new ArgumentOutOfRangeException(nameof(v), "no negative X"));
            c.Property("Y", p => p.Y);
            c.Property("Echoed", p => _callback!.Invoke<double, double>(p.X));
            c.Property("Swallowed", p =>
            {
                // Stays out of Lua up to 249, so the loop is compiled before the first callback.
                // The catch hides a refused callback from the host side on purpose, to check that
                // the script still gets the error.
                if (p.X < 250) return p.X;
                try { return Noted(() => _callback!.Invoke<double, double>(p.X)); }
                catch (Exception) { return -1; }
            });
            c.Property("Gauge", p => p.Y, (p, v) =>
            {
                p.Y = v;
                if (v % 100 == 0) Noted(() => _callback!.Call(v));
            });
            // a setter that raises an event whose listener is Lua, as many host setters do
            c.Property("Watched", p => p.Y, (p, v) => { p.Y = v; _callback!.Call(v); });
            c.Method("Length", p => p.Length());
            // Returns one of its own arguments, so the result must map back to the object the
            // script already holds. On equal lengths it returns p.
            c.Method("Nearer", (Point p, Point q) => p.Length() <= q.Length() ? p : q);
        });
        _lua.State.RegisterClass<Animal>("Animal", c => c.Property("Legs", a => a.Legs, (a, v) => a.Legs = v));
    }

    // Counts the calls into Lua made while compiled code ran (the case the tests below must reach).
    T Noted<T>(Func<T> call)
    {
        // Checked before the call, because running the callback can itself change whether a trace
        // is active. A callback that is then refused has already been counted.
        if (InTrace()) _fromCompiledCode++;
        return call();
    }

    /// <summary>
    /// Without a fast call entry point nothing can come from a trace, and JitState isn't asked. The
    /// global state is shared by all coroutines of a Lua state, so going through the main thread
    /// also covers traces running in a coroutine.
    /// </summary>
    bool InTrace() => _lua.State.FastCall != null && JitState.InTrace(JitState.GlobalOf(_lua.State.MainThread));

    void Noted(Action call) => Noted(() => { call(); return 0; });

    public void Dispose()
    {
        // The callback belongs to the state, so it is released first. Some tests have already
        // closed the state when this runs.
        _callback?.Dispose();
        _lua.Dispose();
    }

    /// <summary>
    /// Returns the result of the last pass, so expected values are worked out for i = 300. The
    /// placeholder is filled with Replace, which leaves other braces in a script alone.
    /// </summary>
    const string Loop = "local r for i = 1, 300 do r = {0} end return r";

    /// <summary>
    /// Worked with i = 300: Mix gives 300 * 100 + 25 + 3 = 30028, and Int cuts towards zero, so
    /// -300.75 becomes -300. The accented text is five characters in six bytes, and with '300'
    /// appended its length is 8, not 9. Find starts at index 2 of 'a-b-c-300' and meets the next
    /// dash at 3, and Code(1, 'xyz') is the code of 'y', 121.
    /// </summary>
    [Theory]
    [InlineData("N.Add(i, 0.5)", 300.5)]
    [InlineData("N.Int(i + 0.75)", 300.0)]
    [InlineData("N.Int(-i - 0.75)", -300.0)]
    [InlineData("N.Mix(i, 2.5, 3)", 30028.0)]
    [InlineData("N.Zero()", 7.0)]
    [InlineData("N.Add('1', i)", 301.0)]          // a numeric string takes the ordinary path, converted as before
    [InlineData("N.Add(i, 1, 'extra')", 301.0)]   // one overload ignores extra arguments, as before
    [InlineData("N.Either(i)", 301.0)]            // several overloads keep the ordinary choice
    [InlineData("N.Either('abc')", 3.0)]
    [InlineData("N.Hand(function(x) return x * i end)", 1500.0)] // a function argument keeps it off the compiled path
    [InlineData("N.Len('h\\195\\169llo' .. i)", 8.0)]     // read as UTF-8, as the ordinary path reads it
    [InlineData("N.Len('a\\0b')", 3.0)]
    [InlineData("N.Len(i)", 3.0)]                    // a number for a string takes the ordinary path, converted there
    [InlineData("N.Find('a-b-c-' .. i, '-', 2)", 3.0)]
    [InlineData("N.Code(1, 'xyz')", 121.0)]
    public void ResultsMatchTheOrdinaryPath(string call, double expected) =>
        Assert.Equal(expected, _lua.Eval(Loop.Replace("{0}", call)));

    /// <summary>
    /// Both strings have length 3, so a conversion that reused an earlier string by length would
    /// mix them up. Even passes add 'a' and 'c', odd ones 'x' and 'z', 150 times each.
    /// </summary>
    [Fact]
    public void StringsOfTheSameLengthAreEachReadAsThemselves() =>
        Assert.Equal(150.0 * 'a' + 150 * 'x' + 150 * 'c' + 150 * 'z', _lua.Eval("""
            local s = 0
            for i = 1, 300 do
              local t = i % 2 == 0 and 'abc' or ('x' .. 'y' .. 'z')
              s = s + N.Code(0, t) + N.Code(2, t)
            end
            return s
            """));

    [Fact]
    public void HostObjectsGoInAndComeOutAsThemselves()
    {
        _lua.State.SetValue("cat", new Animal("Tom") { Legs = 4 });
        _lua.State.SetValue("kept", _kept);
        // rawequal bypasses any equality metamethod, so it proves that the very same userdata
        // comes back. Points a and b have lengths 1 and 5, so Nearer must choose a from either
        // side.
        Assert.Equal(true, _lua.Eval("""
            local a, b, ok = Point.New(1, 0), Point.New(3, 4), true
            for i = 1, 300 do
              ok = ok and N.Second(a, b) == b and rawequal(N.Second(b, a), a) and a:Nearer(b) == a and b:Nearer(a) == a
                and N.LegsOf(cat) == 4 and N.Fresh(i).X == i and N.Maybe(i) == (i % 2 == 0 and kept or nil)
            end
            return ok
            """));
    }

    [Fact]
    public void ObjectResultsStayThemselvesWhenTheirSlotsAreRenumbered()
    {
        // A peak of objects, most of them dropped: a full collection renumbers the rest into a new cache.
        _lua.Eval("keep = Point.New(5, 5) local t = {} for i = 1, 5000 do t[i] = Point.New(i, 0) end t = nil");
        _lua.State.Collect();
        _lua.State.Collect();
        // Shows that the object table really shrank after holding more than 5000 entries.
        // Otherwise the comparison below would pass without any renumbering.
        Assert.True(_lua.State.Objects.Capacity < 1024);
        Assert.Equal(true, _lua.Eval("local ok, a = true, Point.New(0, 0) for i = 1, 300 do ok = ok and N.Second(a, keep) == keep and keep.X == 5 end return ok"));
    }

    /// <summary>
    /// The first 200 passes use the right object, so the loop is hot by the time the wrong one
    /// arrives. The receiver counts as argument 1, which is why the 5 in p:Nearer(5) is reported as
    /// argument 2.
    /// </summary>
    [Theory]
    [InlineData("local x\nfor i = 1, 300 do\n  x = N.LegsOf(i > 200 and Point.New(0, 0) or cat)\nend",
        "test:3: bad argument #1 to 'N.LegsOf' (Animal expected, got Point)")]
    [InlineData("local x, u = nil, newproxy(true)\nfor i = 1, 300 do\n  x = N.LegsOf(i > 200 and u or cat)\nend",
        "test:3: bad argument #1 to 'N.LegsOf' (Animal expected, got userdata)")]
    [InlineData("local x, p = nil, Point.New(0, 0)\nfor i = 1, 300 do\n  x = p.Nearer(i > 200 and cat or p, p)\nend",
        "test:3: bad argument #1 to 'Point.Nearer' (Point instance (call with ':') expected, got Animal)")]
    [InlineData("local x, p = nil, Point.New(0, 0)\nfor i = 1, 300 do\n  x = p:Nearer(i > 200 and 5 or p)\nend",
        "test:3: bad argument #2 to 'Point.Nearer' (Point expected, got number)")]
    public void AWrongObjectTakesTheOrdinaryPathAndItsError(string code, string expected)
    {
        _lua.State.SetValue("cat", new Animal("Tom"));
        var error = _lua.Fail(code);
        Assert.StartsWith(expected, error);
        // The position in the message must be the script's line, not a line of the binding's own
        // Lua code.
        Assert.DoesNotContain("vantoro/base.lua", error);
    }

    [Fact]
    public void ANaNResultIsAResultNotAnError()
    {
        // Only NaN differs from itself, so n counts the passes on which NaN arrived as an ordinary
        // value.
        Assert.Equal(true, _lua.Eval("local n = 0 for i = 1, 300 do local r = N.Div(0, 0) if r ~= r then n = n + 1 end end return n == 300"));
        Assert.Empty(_lua.Errors);
    }

    /// <summary>
    /// Most cases go wrong only after many good passes, so the failing call comes from a hot loop.
    /// Find is the exception: on the first pass its start index is 1 - 200 = -199. Where the rest
    /// of the message is the runtime's own text, only the prefix is compared.
    /// </summary>
    [Theory]
    [InlineData("local x\nfor i = 1, 300 do x = N.Add(i, i > 200 and {} or 1) end",
        "test:2: bad argument #2 to 'N.Add' (number expected, got table)")]
    [InlineData("local x\nfor i = 1, 300 do x = N.Add(i, i <= 200 and 1 or nil) end",
        "test:2: bad argument #2 to 'N.Add' (number expected, got nil)")]
    [InlineData("local x\nfor i = 1, 300 do\n  x = N.FailAt(i)\nend", "test:3: N.FailAt: boom at 150")]
    [InlineData("local x\nfor i = 1, 300 do x = N.Len(i <= 200 and 'abc' or nil) end",
        "test:2: N.Len: Object reference not set")]      // what the ordinary path says of a nil string
    [InlineData("local x\nfor i = 1, 300 do\n  x = N.Find('abc', 'b', i - 200)\nend", "test:3: N.Find: ")]
    public void ErrorsRaiseAtTheScriptLineInTheUsualForm(string code, string expected)
    {
        var error = _lua.Fail(code);
        Assert.StartsWith(expected, error);
        Assert.DoesNotContain("vantoro/base.lua", error);
    }

    [Fact]
    public void AnErrorOfACompiledCallCanBeCaughtAndTheLoopGoesOn()
    {
        var result = _lua.Eval("""
            local failed, sum = 0, 0
            for i = 1, 300 do
              local ok, r = pcall(N.FailAt, i)
              if ok then sum = sum + r else failed = failed + 1; last = r end
            end
            return failed * 1000000 + sum
            """);
        // One failure gives 1,000,000, and the sum of 1 to 300 without 150 is 45,000. A second
        // failure or a lost pass would change the total.
        Assert.Equal(1_000_000.0 + 300 * 301 / 2 - 150, result);
        // There is no 'test:3:' in front because pcall, not a script line, called the function
        // directly.
        Assert.Equal("N.FailAt: boom at 150", _lua.Eval("return last"));
    }

    /// <summary>
    /// A call repeated by the interpreter after leaving a trace would push the count above 1000.
    /// </summary>
    [Fact]
    public void EveryCallRunsTheHostFunctionOnce()
    {
        _lua.Eval("for i = 1, 1000 do N.Count(i) end");
        Assert.Equal(1000, _calls);
    }

    /// <summary>
    /// InTrace, and with it the count of callbacks from compiled code, relies on this probe.
    /// </summary>
    [Fact]
    public void TheProbeFoundWhereLuaJitTellsCompiledCodeFromTheInterpreter() => Assert.True(JitState.Known);

    [Fact]
    public void AFunctionThatCallsBackIntoLuaWorksFromItsFirstCallAndThenTakesTheOrdinaryPath()
    {
        _lua.Eval("function double(x) entered = (entered or 0) + 1 return x * 2 end");
        _callback = _lua.State.GetFunction("double");
        // The first call comes from the interpreter, where calling back is safe; after it the function never
        // reaches compiled code again, however hot the loop.
        Assert.Equal(600.0, _lua.Eval("local r for i = 1, 300 do r = N.CallBack(i) end return r"));
        // One entry per pass: no callback was skipped or run twice.
        Assert.Equal(300.0, _lua.Eval("return entered"));
        Assert.Equal(0, _fromCompiledCode);
    }

    [Fact]
    public void ACallIntoLuaWhileLuaJitRecordsATraceStopsTheRecordingFirst()
    {
        // LuaJIT reports each trace it starts, stops or gives up; the host function calls the listener on its first
        // call after a start, while the loop is being recorded. Recorded further, the listener's code would be taken
        // for part of the loop's trace.
        _lua.Eval("""
            events, heard = {}, 0
            function listen(v) events[#events + 1] = 'listener' for k = 1, 3 do heard = heard + v end end
            jit.attach(function(what) N.Recording(what == 'start') events[#events + 1] = what end, 'trace')
            """);
        _callback = _lua.State.GetFunction("listen");
        Assert.Equal(300.0 * 301 / 2, _lua.Eval("local s = 0 for i = 1, 300 do s = s + N.DuringRecording(i) end return s"));
        var events = (string)_lua.Eval("jit.attach(function() end) return table.concat(events, ' ')")!;
        // The order matters: the abort must be reported before the listener's own entry, so its
        // code can't end up in the trace.
        Assert.Contains("start abort listener", events);
        // The listener adds its argument three times in a loop, so this total holds only if it ran
        // once and completely.
        Assert.Equal(3.0 * _heardAt, _lua.Eval("return heard"));
    }

    /// <summary>
    /// The function where returns its argument inside a coroutine and negates it on the main
    /// thread, so the sign tells which thread the callback ran on.
    /// </summary>
    [Fact]
    public void ACallBackInsideACoroutineRunsOnThatCoroutine()
    {
        _lua.Eval("function where(x) return coroutine.running() and x or -x end");
        _callback = _lua.State.GetFunction("where");
        Assert.Equal(7.0, _lua.Eval("return coroutine.wrap(function() return N.CallBack(7) end)()"));
        Assert.Equal(-7.0, _lua.Eval("return N.CallBack(7)"));
        // back on the main thread while the coroutine waits in a yield
        Assert.Equal(697.0, _lua.Eval("""
            local co = coroutine.wrap(function() coroutine.yield(N.CallBackAt(7, 7)) end)
            local first = co()
            return first * 100 + N.CallBackAt(3, 3)
            """));
    }

    /// <summary>
    /// These callbacks must deliver a value at once, so they can't be put off until the compiled
    /// call has returned. After the refusal the same loop runs through: CallBackAt doubles only
    /// 250, giving 45150 + 250 = 45400. Swallowed adds 1 to 249 plain and 250 to 300 doubled, 31125
    /// + 28050 = 59175.
    /// </summary>
    [Theory]
    [InlineData("local x\nfor i = 1, 300 do\n  x = N.CallBackAt(i, 250)\nend", "test:3: 'N.CallBackAt' tried to use Lua inside a compiled call",
        "local s = 0 for i = 1, 300 do s = s + N.CallBackAt(i, 250) end return s", 300.0 * 301 / 2 + 250)]
    // host code that caught the refusal itself still fails the call
    [InlineData("p = Point.New(0, 0)\nfor i = 1, 300 do\n  p.X = i local x = p.Swallowed\nend", "test:3: 'Point.Swallowed' tried to use Lua inside a compiled call",
        "local s = 0 for i = 1, 300 do p.X = i s = s + p.Swallowed end return s", 249.0 * 250 / 2 + 2 * (300.0 * 301 / 2 - 249 * 250 / 2))]
    public void ACallBackNeedingAResultFromCompiledCodeIsRefusedAtTheScriptLineThenWorks(string code, string expected, string again, double result)
    {
        _lua.Eval("function double(x) return x * 2 end");
        _callback = _lua.State.GetFunction("double");
        var error = _lua.Fail(code);
        Assert.StartsWith(expected, error);
        Assert.DoesNotContain("vantoro/base.lua", error);
        // Confirms that the refused callback did come from a trace, and that it was tried only
        // once.
        Assert.Equal(1, _fromCompiledCode);
        Assert.Equal(result, _lua.Eval(again));
    }

    /// <summary>
    /// Neither call needs a result from its listener, so the listener may wait until the compiled
    /// call is over, but it has to run before the script's next statement. Each listener entry must
    /// therefore stand directly before the 's' entry of the same pass.
    /// </summary>
    [Theory]
    [InlineData("N.Notify(i)", false)]
    [InlineData("p.Gauge = i", false)]
    [InlineData("N.Notify(i)", true)]
    public void AListenerRaisedFromCompiledCodeRunsBeforeTheScriptsNextStatement(string call, bool inCoroutine)
    {
        _lua.Eval("log = {} function listen(v) log[#log + 1] = 'l' .. v .. (coroutine.running() and 'c' or '') end");
        _callback = _lua.State.GetFunction("listen");
        // Entries 1 to 99 are s1 to s99 and l100 is entry 100, so joining from entry 98 starts at
        // 's98'. gsub strips the coroutine mark so that all cases share one expected text, and the
        // outer parentheses drop its second result.
        var order = _lua.Eval($"""
            local function run()
              local p = Point.New(0, 0)
              for i = 1, 300 do
                {call}
                log[#log + 1] = 's' .. i
              end
            end
            if {(inCoroutine ? "true" : "false")} then coroutine.wrap(run)() else run() end
            return (table.concat(log, ' ', 98, #log):gsub('c', ''))
            """);
        // The listener adds a 'c' when it runs in a coroutine and no other entry contains that
        // letter, so three of them mean that all three notifications ran on the script's
        // coroutine.
        Assert.Equal(inCoroutine ? 3 : 0, ((string)_lua.Eval("return table.concat(log, ' ')")!).Count(c => c == 'c'));
        Assert.Equal("s98 s99 l100 s100 " + string.Join(" ", Enumerable.Range(101, 99).Select(i => "s" + i))
            + " l200 s200 " + string.Join(" ", Enumerable.Range(201, 99).Select(i => "s" + i)) + " l300 s300", order);
        Assert.True(_fromCompiledCode >= 1);
    }

    [Fact]
    public void AWaitingListenerThatFailsRaisesAtTheScriptLine()
    {
        _lua.State.DoString("function listen(v) if v == 200 then error('no ' .. v) end end", "listener");
        _callback = _lua.State.GetFunction("listen");
        var error = _lua.Fail("local x\nfor i = 1, 300 do\n  x = N.Notify(i)\nend");
        Assert.StartsWith("listener:1: no 200", error);
        // The loop notifies at 100 and again at 200, where the listener fails. Exactly one of the
        // two was made from compiled code.
        Assert.Equal(1, _fromCompiledCode);
    }

    [Fact]
    public void AFunctionFailingAfterItsListenerWaitedRunsTheListenerThenRaises()
    {
        _lua.Eval("heard = 0 function listen(v) heard = v end");
        _callback = _lua.State.GetFunction("listen");
        Assert.StartsWith("test:3: N.NotifyThenFail: failed after notifying", _lua.Fail("local x\nfor i = 1, 300 do\n  x = N.NotifyThenFail(i)\nend"));
        // The exception must not discard the waiting listener: it still receives 250, and the
        // script then gets the host function's error.
        Assert.Equal(250.0, _lua.Eval("return heard"));
        Assert.Equal(1, _fromCompiledCode);
    }

    [Theory]
    [InlineData("for i = 1, 1000 do N.NotifyOnceCompiled(i) end", true)] // the listener waits for the compiled call
    [InlineData("for i = 1, 300 do N.CallBackAt(i, 1) end", false)]        // the first call, from the interpreter
    public void AListenerThatClosesTheStateClosesItWhenTheScriptReturns(string code, bool fromCompiledCode)
    {
        _lua.State.RegisterLibrary("Host", h => h.Function("Close", () => _lua.State.Dispose()));
        _lua.Eval("function listen(v) Host.Close() return v end");
        _callback = _lua.State.GetFunction("listen");
        // The listener disposes the state in the middle of the loop. DoString still has to return
        // normally, and only then is the state checked.
        _lua.State.DoString(code, "test");
        Assert.True(_lua.State.IsDisposed);
        Assert.Equal(fromCompiledCode, _fromCompiledCode >= 1);
    }

    [Fact]
    public void WhatAHostFunctionOnACompiledCallPushesIsNotHeldToTheScriptsHeapCap()
    {
        // Uses its own state because the memory limit is an option given at construction.
        using var lua = new LuaState(new LuaFileLoader(), new LuaStateOptions { MemoryLimit = 16 * 1024 * 1024 });
        lua.Log = _ => { };
        LuaFunction? listener = null;
        lua.RegisterLibrary("N", n => n.Function("Tell", (int i) =>
        {
            listener!.Call(new string('x', 100_000) + i);
            return i;
        }));
        lua.DoString("function listen(s) heard = #s end");
        listener = lua.GetFunction("listen");
        // The heap is full when the host function pushes its string, as on the ordinary path.
        var result = lua.DoString("""
            local hold = {}
            local filled = pcall(function() for i = 1, 1e7 do hold[i] = { i } end end)
            local ok = pcall(N.Tell, 1)
            hold = nil
            collectgarbage()
            return filled, ok, heard
            """, "test");
        // The first false shows that the loop really hit the limit. The host's string of 100,000
        // characters plus the digit '1' still got through, hence a length of 100,001. The script
        // drops its table and collects before returning, which makes room again.
        Assert.Equal([false, true, 100_001.0], result!);
        listener!.Dispose();
    }

    /// <summary>
    /// Here a script line inside the coroutine makes the failing call, so the message carries
    /// 'test:3:', and resume hands it back as a value instead of raising it.
    /// </summary>
    [Fact]
    public void ACompiledCallInsideACoroutineReportsItsErrorToTheResume()
    {
        var result = _lua.Eval("""
            local co = coroutine.create(function()
              local s = 0
              for i = 1, 300 do s = s + N.FailAt(i) end
              return s
            end)
            local ok, e = coroutine.resume(co)
            return tostring(ok) .. " " .. e
            """);
        Assert.Equal("false test:3: N.FailAt: boom at 150", result);
    }

    [Fact]
    public void TheStateClosedInsideACompiledCallClosesWhenTheScriptReturns()
    {
        // The state is disposed at pass 150, yet the loop must finish all 300 passes and return
        // its last value.
        Assert.Equal(300.0, _lua.Eval("local r for i = 1, 300 do r = N.Close(i) end return r"));
        Assert.True(_lua.State.IsDisposed);
    }

    [Fact]
    public void NumericPropertiesReadAndWriteOnACompiledPath()
    {
        // X adds 1 to 300, which is 45150, and Y adds 3 on each pass, 900 in all, so a stale X
        // kept by the trace would change the sum.
        Assert.Equal(300.0 * 301 / 2 + 300 * 3, _lua.Eval("""
            local p, s = Point.New(0, 3), 0
            for i = 1, 300 do p.X = i s = s + p.X + p.Y end
            return s
            """));
        Assert.Equal(5.0, _lua.Eval("return Point.New(3, 4):Length()"));
    }

    /// <summary>
    /// X accepts 0, so 150 - i is first refused at pass 151 with -1. The destroyed cases keep the
    /// object in a local and destroy it at pass 150, so the check has to be made on each access,
    /// not just when the loop is compiled.
    /// </summary>
    [Theory]
    [InlineData("local p = Point.New(0, 0)\nfor i = 1, 300 do\n  p.X = 150 - i\nend",
        "test:3: Point.X: no negative X")]
    [InlineData("local p = Point.New(0, 0)\nfor i = 1, 300 do\n  p.X = i > 200 and 'x' or i\nend",
        "test:3: bad argument #2 to 'Point.X' (number expected, got string)")]
    [InlineData("local p = Point.New(0, 0)\nfor i = 1, 300 do\n  p.Y = i\nend", "test:3: 'Point.Y' is read-only")]
    [InlineData("local a = cat\nfor i = 1, 300 do\n  if i == 150 then destroy() end\n  local x = a.Legs\nend",
        "test:4: 'Animal.Legs' called on a destroyed Animal 'Tom'")]
    [InlineData("local a = cat\nfor i = 1, 300 do\n  if i == 150 then destroy() end\n  a.Legs = i\nend",
        "test:4: 'Animal.Legs' called on a destroyed Animal 'Tom'")]
    public void PropertyErrorsRaiseAtTheScriptLineInTheUsualForm(string code, string expected)
    {
        var cat = new Animal("Tom");
        _lua.State.SetValue("cat", cat);
        _lua.State.RegisterLibrary("Scene", s => s.Function("Destroy", () => Vantoro.Engine.EngineObject.DestroyImmediate(cat)));
        _lua.Eval("destroy = Scene.Destroy");
        Assert.StartsWith(expected, _lua.Fail(code));
    }

    [Fact]
    public void ASetterWhoseEventReachesLuaWorksInAHotLoop()
    {
        _lua.Eval("heard = 0 function double(v) heard = heard + v end");
        _callback = _lua.State.GetFunction("double");
        // Each write raises the listener, so the total of 45150 means every value was heard
        // exactly once.
        Assert.Equal(300.0 * 301 / 2, _lua.Eval("local p = Point.New(0, 0) for i = 1, 300 do p.Watched = i end return heard"));
    }

    [Fact]
    public void ScriptsInspectingFramesNeverSeeTheCompiledCallsCValues()
    {
        // A count hook stops inside the binding's own frames too; whatever it reads there, no C value, no
        // function of the binding that reads memory (the userdata block reader, the FFI's cast) and none of its
        // tables of host objects comes out.
        Assert.Equal(0.0, _lua.Eval("""
            local seen, tried, p = 0, {}, Point.New(1, 2)
            debug.sethook(function()
              for level = 2, 4 do
                for n = 1, debug.getinfo(level, "") and 12 or 0 do
                  local name, value = debug.getlocal(level, n)
                  if type(value) == "function" and not tried[value] then
                    tried[value] = true
                    -- the FFI's conversions name themselves in their errors; a table is refused without touching memory
                    local ok, e = pcall(value, {})
                    if not ok and tostring(e):find("cannot convert", 1, true) then seen = seen + 1 end
                  elseif type(value) == "cdata" then
                    seen = seen + 1
                  elseif type(value) == "table" and debug.getinfo(level, "S").source == "@vantoro/base.lua" then
                    -- the host objects' cache and set: a script writing there could stand one object for another
                    for k, v in pairs(value) do
                      if type(k) == "userdata" or type(v) == "userdata" then seen = seen + 1 break end
                    end
                  end
                end
              end
            end, "", 1)
            for i = 1, 30 do p.X = N.Add(i, p.X) local q = N.Second(p, p) end
            debug.sethook()
            return seen
            """));
        // The protection must not hide a script's own locals: here getlocal still names the
        // parameter v.
        Assert.Equal("v", _lua.Eval("local function f(v) local name = debug.getlocal(1, 1) return name end return f(3)"));
        Assert.StartsWith("test:1: bad argument #1 to 'getlocal' (level out of range)", _lua.Fail("debug.getlocal(50, 1)"));
    }

    [Fact]
    public void ScriptsCannotReachTheFfiModule()
    {
        Assert.Equal(false, _lua.Eval("return (pcall(require, 'ffi'))"));
        // Either one would be a way round the failed require: getupvalue could pull values out of
        // the binding's closures, and package.loaded would hand over the module itself.
        Assert.Equal(true, _lua.Eval("return debug.getupvalue == nil and package.loaded.ffi == nil"));
    }
}
