using Vantoro.Lua;

namespace Vantoro.Sproto.Tests;

/// <summary>A real LuaJIT state with the sproto modules, and a way to run chunks that fails the test on a Lua error.</summary>
public sealed class LuaFixture : IDisposable
{
    private string? mError;

    public LuaFixture()
    {
        State = new LuaState { Log = message => mError = message };
        Run("""
            sproto = require "sproto"
            sprotoparser = require "sprotoparser"
            core = require "sproto.core"
            function tohex(s) return (s:gsub(".", function(c) return string.format("%02X", c:byte()) end)) end
            function fromhex(h) return (h:gsub("%s", ""):gsub("..", function(x) return string.char(tonumber(x, 16)) end)) end
            """);
    }

    public LuaState State { get; }

    public object?[] Run(string code)
    {
        mError = null;
        return State.DoString(code) ?? throw new InvalidOperationException("Lua error: " + mError);
    }

    public object? Eval(string expression) => Run("return " + expression).FirstOrDefault();

    /// <summary>The Lua error message of a chunk that must fail.</summary>
    public string Error(string code)
    {
        mError = null;
        var result = State.DoString(code);
        Assert.Null(result);
        return mError ?? "";
    }

    public void Dispose() => State.Dispose();
}
