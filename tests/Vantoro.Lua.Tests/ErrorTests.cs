/*
 * Checks how errors, shutdown and print behave where Lua and host code meet. ErrorTests registers
 * a small Util library whose functions convert, throw, call back into Lua or catch, then compares
 * the message and traceback that come out with the expected script line. ClosingTests disposes a
 * state from inside its own script and uses a function reference after its state is gone.
 * PrintTests captures the engine log to see what print writes.
 */
namespace Vantoro.Lua.Tests;

public class ErrorTests : IDisposable
{
    readonly TestLua _lua = new();

    public ErrorTests()
    {
        _lua.State.RegisterLibrary("Util", u =>
        {
            u.Function("Int", (double v) => (int)v);
            u.Function("Boom", (string text) => throw new InvalidOperationException(text));
            // Leaves a failing callback uncaught, so the error passes through this host frame to
            // the script that called Run, and "after" is not returned.
            u.Function("Run", (LuaFunction f) => { f.Call(); return "after"; });
            u.Function("Protected", (LuaFunction f) =>
            {
                // Keeps the first line of the message, which cuts off the traceback that follows
                // it.
                try { f.Call(); return "no error"; }
                catch (LuaException e) { return "caught: " + e.Message.Split('\n')[0]; }
            });
        });
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Each expected text begins with chunk name and line: Util.Int({}) sits on the second line of
    /// its snippet, so the message starts with "test:2:". A host function's failure is placed at
    /// the Lua line that called it.
    /// </summary>
    [Theory]
    [InlineData("local x = 1\nUtil.Int({})", "test:2: bad argument #1 to 'Util.Int' (number expected, got table)")]
    [InlineData("\n\nUtil.Boom('kaput')", "test:3: Util.Boom: kaput")]
    [InlineData("error('plain')", "test:1: plain")]
    [InlineData("local t = nil\nreturn t.x", "test:2: attempt to index local 't' (a nil value)")]
    public void ErrorsNameTheScriptLine(string code, string expected)
    {
        var error = _lua.Fail(code);
        Assert.StartsWith(expected, error);
        Assert.Contains("stack traceback:", error);
    }

    [Theory]
    [InlineData("local function f()\n  local t = nil\n  return t.x\nend\nf()", "\ttest:3: in function")]
    [InlineData("local function f()\n  Util.Boom('kaput')\nend\nf()", "\ttest:2: in function")]
    [InlineData("error('top')", "\ttest:1: in main chunk")]
    public void TheTracebackStartsAtTheFailingFrameWithoutTheBindingsOwn(string code, string frame)
    {
        var error = _lua.Fail(code);
        // Cutting at the header keeps the message in front of it from satisfying the frame check.
        var traceback = error[error.IndexOf("stack traceback:", StringComparison.Ordinal)..];
        Assert.Contains(frame, traceback);
        Assert.DoesNotContain("vantoro/base.lua", traceback);
    }

    [Fact]
    public void HostErrorsCanBeCaughtWithPcall()
    {
        // The exact comparison also shows that pcall receives the message without a traceback.
        // Caught errors must not reach the log either, as the last assertion checks.
        Assert.Equal("test:1: Util.Boom: inner", _lua.Eval("local ok, e = pcall(function() Util.Boom('inner') end) return e"));
        Assert.Equal(false, _lua.Eval("return (pcall(Util.Int, 'x'))"));
        Assert.Empty(_lua.Errors);
    }

    [Fact]
    public void ALuaErrorInsideAHostCallReachesTheCallingScript()
    {
        var error = _lua.Fail("Util.Run(function()\n error('deep')\nend)");
        Assert.StartsWith("test:2: deep", error);
        Assert.Equal("caught: test:1: deep", _lua.Eval("return Util.Protected(function() error('deep') end)"));
    }

    [Fact]
    public void SyntaxErrorsAreLoggedNotThrown()
    {
        Assert.Contains("test:1:", _lua.Fail("local = 1"));
        Assert.Equal(2.0, _lua.Eval("return 2"));
    }

    [Fact]
    public void NonStringErrorObjectsAreReported()
    {
        Assert.Contains("table:", _lua.Fail("error({})"));
        Assert.Contains("nil", _lua.Fail("error()"));
    }

    [Fact]
    public void DeepRecursionAndRunawayErrorsDoNotCrash()
    {
        // The addition keeps f() from being a tail call, so each level really uses stack. The next
        // line recurses through a host function instead, alternating Lua and host frames.
        Assert.Contains("stack overflow", _lua.Fail("local function f() return 1 + f() end f()"));
        Assert.Contains("stack overflow", _lua.Fail("local function f() Util.Run(f) end f()"));
        Assert.Equal(1.0, _lua.Eval("return 1"));
    }
}

public class ClosingTests
{
    [Fact]
    public void AScriptClosingItsOwnStateFinishesFirst()
    {
        var lua = new TestLua();
        lua.State.RegisterLibrary("LuaManager", m => m.Function("Close", () => lua.State.Dispose()));
        // The assignment after Close still has to run: disposal asked for during a call must let
        // that chunk finish without an error.
        lua.State.DoString("LuaManager.Close() after = 1", "close");
        Assert.True(lua.State.IsDisposed);
        Assert.Empty(lua.Errors);
        Assert.Throws<ObjectDisposedException>(() => lua.State.DoString("return 1"));
        lua.Dispose();
    }

    [Fact]
    public void ReferencesOutliveTheirStateSafely()
    {
        var lua = new TestLua();
        var f = (LuaFunction)lua.Eval("return function() end")!;
        lua.Dispose();
        Assert.False(f.IsAlive);
        Assert.Throws<ObjectDisposedException>(() => f.Call());
        // Releasing a reference whose state has already gone must not throw.
        f.Dispose();
    }
}

public class PrintTests
{
    [Fact]
    public void PrintWritesOneInfoLinePerCallThroughTheEngineLog()
    {
        using var lua = new TestLua();
        using var log = Vantoro.Engine.EngineLog.Capture();

        lua.Eval("print('a', 1, nil, true) print() print('two\\nlines')");

        // Arguments are joined by tabs, a call without arguments gives an empty entry, and a
        // newline inside a string does not split the entry.
        Assert.Equal(["a\t1\tnil\ttrue", "", "two\nlines"], log.Entries.Where(e => e.Level == Vantoro.Engine.LogLevel.Info).Select(e => e.Text));
    }

    [Fact]
    public void AFailingToStringInPrintIsAnErrorOfTheScript()
    {
        using var lua = new TestLua();
        Assert.StartsWith("test:1: bad", lua.Fail("print(setmetatable({}, { __tostring = function() error('bad') end }))"));
        Assert.Equal(2.0, lua.Eval("return 2"));
    }
}
