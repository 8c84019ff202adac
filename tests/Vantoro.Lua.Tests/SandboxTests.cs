/*
 * Runs short scripts in a fresh TestLua per test and checks what they can reach: require must not
 * find a script in the current directory, native and raw debug entries must read as nil, and
 * chunks load from source text but not from dumped bytecode. One test moves the process's current
 * directory into a temporary folder, so each test instance remembers the old directory and Dispose
 * restores it.
 */
namespace Vantoro.Lua.Tests;

/// <summary>What a script cannot reach: native code, files beside the host, bytecode of unknown origin, the raw debug library.</summary>
public sealed class SandboxTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("vantoro-sandbox-").FullName;
    readonly string _working = Environment.CurrentDirectory;

    public void Dispose()
    {
        // Leave the folder before deleting it: Windows refuses to delete a process's current
        // directory.
        Environment.CurrentDirectory = _working;
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void Require_never_searches_the_filesystem()
    {
        File.WriteAllText(Path.Combine(_folder, "planted.lua"), "return 'ran unsigned'");
        Environment.CurrentDirectory = _folder;
        using var lua = new TestLua();
        var error = lua.Fail("return require('planted')");
        Assert.Contains("module 'planted' not found", error);
        Assert.Contains("no script 'planted.lua' in the script loader", error);
        // Stock Lua lists each path it tried in this error, so a missing ./planted.lua shows that
        // no default path search ran.
        Assert.DoesNotContain("./planted.lua", error);
    }

    [Theory]
    [InlineData("return package.loadlib")]
    [InlineData("return package.preload.ffi")]
    [InlineData("return package.loaded.ffi")]
    [InlineData("return debug.getregistry")]
    [InlineData("return debug.setmetatable")]
    [InlineData("return debug.getupvalue")]
    public void Native_and_raw_access_is_not_there(string code)
    {
        using var lua = new TestLua();
        Assert.Null(lua.Eval(code));
    }

    [Fact]
    public void Scripts_load_source_text_but_no_bytecode()
    {
        using var lua = new TestLua();
        Assert.Equal(3.0, lua.Eval("return loadstring('return 1 + 2')()"));
        Assert.Equal(3.0, lua.Eval("return load('return 1 + 2')()"));
        // A refused loadstring returns nil and a message; the script passes on the message.
        var refused = lua.Eval("local f, e = loadstring(string.dump(function() return 1 end)) return e") as string;
        Assert.Contains("wrong mode", refused);
        Assert.Contains("not found", lua.Fail("require('ffi')"));
        Assert.NotNull(lua.Eval("return debug.traceback('x')"));
    }
}
