/*
 * Checks that a Lua state made by the tests can load cjson, lpeg, bit and sproto.core as well as a
 * module registered from C#. xUnit builds a new instance for each test, so globals and loaded
 * packages do not carry over. Scripts run through Eval, which gives back their result, or through
 * Fail, which gives the error text.
 */
namespace Vantoro.Lua.Tests;

public class ModuleTests : IDisposable
{
    readonly TestLua _lua = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void OpensCjsonAndItsSafeVariant()
    {
        Assert.Equal("[1,2,3]", _lua.Eval("return require('cjson').encode({1, 2, 3})"));
        Assert.Equal(2.0, _lua.Eval("return require('cjson').decode('{\"a\":[1,2]}').a[2]"));
        Assert.Equal(true, _lua.Eval("local v, err = require('cjson.safe').decode('{broken') return v == nil and err ~= nil"));
        Assert.Contains("Expected", _lua.Fail("require('cjson').decode('{broken')"));
    }

    [Fact]
    public void OpensLpegAndBit()
    {
        Assert.Equal(4.0, _lua.Eval("local lpeg = require 'lpeg' return lpeg.match(lpeg.R('az')^1, 'abc1')"));
        // The chunk above kept the module in a local, so this holds only if lpeg is a global too.
        Assert.Equal(true, _lua.Eval("return lpeg ~= nil"));
        // Numbers come back as boxed doubles, which must be unboxed as double before the cast to
        // int.
        Assert.Equal(0x0F, (int)(double)_lua.Eval("return bit.band(0xFF, 0x0F)")!);
        Assert.Equal(-1.0, _lua.Eval("return require('bit').bnot(0)"));
    }

    [Fact]
    public void OpensTheSprotoCore()
    {
        Assert.Equal(true, _lua.Eval("local core = require 'sproto.core' return type(core.newproto) == 'function' and type(core.pack) == 'function'"));
    }

    [Fact]
    public void RegisteredModulesAreRequired()
    {
        _lua.State.RegisterModule("game.math", m =>
        {
            m.Function("twice", (double v) => v * 2);
            m.Constant("answer", 42);
        });
        Assert.Equal(true, _lua.Eval("return require('game.math') == package.loaded['game.math'] and game == nil"));
        Assert.Equal(84.0, _lua.Eval("local m = require 'game.math' return m.twice(m.answer)"));
        Assert.Contains("bad argument #1 to 'game.math.twice'", _lua.Fail("require('game.math').twice('x')"));
    }
}
