using System.Text;
using Vantoro.Lua.Debugging;

namespace Vantoro.Lua.Tests;

/// <summary>The debugger's probes change no script's meaning and sit in every function, and only there.</summary>
public sealed class ScriptProbeTests : IDisposable
{
    readonly TestLua _lua = new();

    public void Dispose() => _lua.Dispose();

    // A chunk returning a string, and how often the probes run in it when on (the main chunk's counts once).
    public static TheoryData<string, int> Chunks => new()
    {
        // Strings, comments and long brackets that hold "function(...)" are not code.
        { """
          local s = "function(a) end" .. 'function(b)' .. "\"function(c)" .. '\\' .. "x"
          -- function f(x)
          --[==[ function g(y) ]] ]==]
          local t = [[ function h(z) ]] .. [=[ ) ]=] .. #[==[
          function]==]
          return s .. t
          """, 1 },
        // Methods, varargs, nested functions; names that contain the word.
        { """
          local t, functional = {}, 7
          function t:m(a, ...) return tostring(self == t) .. a .. select('#', ...) end
          local function outer(...) local function inner(...) return select('#', ...) end return inner(...) end
          local myfunction = function() return functional end
          return t:m(1, 2, 3) .. outer(4, nil, 6) .. myfunction() .. tostring(t.functional_x)
          """, 5 },
        // Tail calls stay tail calls: this depth overflows the stack otherwise.
        { """
          local function count(n, acc) if n == 0 then return acc end return count(n - 1, acc + 1) end
          return tostring(count(100000, 0))
          """, 100002 },
        // Lines stay where they were: a function's line, an error's.
        { """
          local function where() return debug.getinfo(2, "l").currentline end
          local a = where()

          local ok, err = pcall(function()
            error("here")
          end)
          return a .. " " .. err
          """, 3 },
        // A parameter list over two lines with a comment holding ")".
        { """
          local function f(a, --[[ ) ]] b
            ) return a + b end
          return tostring(f(1, 2)) .. debug.getinfo(1, "l").currentline
          """, 2 },
        // A first line the lexer skips, and the main chunk's own arguments.
        { """
          #!/usr/bin/env luajit
          return tostring(select('#', ...)) .. debug.getinfo(1, "l").currentline
          """, 1 },
    };

    [Theory]
    [MemberData(nameof(Chunks))]
    public void ProbedChunksGiveWhatTheyGaveAndCallTheProbeOncePerFunctionRun(string chunk, int probes)
    {
        var plain = _lua.Eval(chunk);
        var probed = Encoding.UTF8.GetString(ScriptProbe.Insert(Encoding.UTF8.GetBytes(chunk), "test")!);
        Assert.Equal(chunk.Count(c => c == '\n'), probed.Count(c => c == '\n'));
        // No probe table (the debugger not attached any more): the probes cost a test and nothing else.
        Assert.Equal(plain, _lua.Eval(probed));
        _lua.Eval("calls = 0 " + ScriptProbe.TablesGlobal + " = { test = { false, function() calls = calls + 1 end } }");
        Assert.Equal(plain, _lua.Eval(probed));
        Assert.Equal(0.0, _lua.Eval("return calls"));
        _lua.Eval(ScriptProbe.TablesGlobal + ".test[1] = true");
        Assert.Equal(plain, _lua.Eval(probed));
        Assert.Equal((double)probes, _lua.Eval("return calls"));
    }

    [Fact]
    public void BytecodeGetsNoProbes() => Assert.Null(ScriptProbe.Insert("\x1bLJ\x02"u8, "test"));
}
