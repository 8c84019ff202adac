/*
 * Tests where scripts come from: search folders, registered bundles, an overridden ReadFile,
 * embedded resources and bytecode. Most tests write scripts into a temporary folder or supply them
 * from memory, set up a LuaFileLoader, and run them through a TestLua built on that loader. Module
 * names with dots reach the loader as relative paths with slashes and a .lua ending. Missing and
 * broken scripts must give errors that name the file.
 */
using System.Text;

namespace Vantoro.Lua.Tests;

public sealed class LoaderTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("vantoro-lua-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    string Write(string relative, string code)
    {
        // The relative path may contain subfolders, which are created first because WriteAllText
        // does not make them.
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, code);
        return path;
    }

    [Fact]
    public void RequireAndDofileReadFromTheSearchFolders()
    {
        // The module counts its own runs. The second require returns the cached table, so the
        // count stays 1 and the result is "network/1"; dofile below runs the file again and gets
        // 2.
        Write("game/main.lua", "local net = require 'net.network' return net.name .. '/' .. require('net.network').loads");
        Write("game/net/network.lua", "loads = (loads or 0) + 1 return { name = 'network', loads = loads }");
        // The dots take the arguments of the loaded chunk, so calling it with 5 gives 10.
        Write("game/twice.lua", "return 2 * ...");
        var loader = new LuaFileLoader();
        loader.AddSearchPath(Path.Combine(_root, "game"));
        using var lua = new TestLua(loader);
        Assert.Equal("network/1", lua.State.DoFile("main.lua")![0]);
        Assert.Equal(2.0, lua.Eval("return dofile('net/network.lua').loads"));
        Assert.Equal(10.0, lua.Eval("return loadfile('twice.lua')(5)"));
    }

    [Fact]
    public void EarlierFoldersWinAndNamesStayInsideTheFolders()
    {
        Write("a/x.lua", "return 'a'");
        Write("b/x.lua", "return 'b'");
        Write("secret.lua", "return 'outside'");
        var loader = new LuaFileLoader();
        loader.AddSearchPath(Path.Combine(_root, "a"));
        loader.AddSearchPath(Path.Combine(_root, "b"));
        Assert.Equal("return 'a'", Encoding.UTF8.GetString(loader.ReadFile("x.lua")!));
        // The file exists one level above both folders, so null means the name was refused and not
        // that nothing was there.
        Assert.Null(loader.ReadFile("../secret.lua"));
        Assert.Null(loader.ReadFile(""));
    }

    [Fact]
    public void MissingScriptsAreErrorsNamingTheFile()
    {
        using var lua = new TestLua();
        Assert.Contains("no script 'ui/missing.lua' in the script loader", lua.Fail("require 'ui.missing'"));
        Assert.Contains("cannot open gone.lua", lua.Fail("dofile('gone.lua')"));
        // Clears the errors of the two failures above, so that Single counts the one from DoFile
        // alone.
        lua.Errors.Clear();
        Assert.Null(lua.State.DoFile("main.lua"));
        Assert.Contains("cannot open main.lua", Assert.Single(lua.Errors));
        // loadfile reports failure through its results, nil and a message, where dofile raises an
        // error.
        Assert.Equal(true, lua.Eval("local f, err = loadfile('gone.lua') return f == nil and err:find('gone.lua') ~= nil"));
    }

    [Fact]
    public void ErrorsInRequiredScriptsNameTheirFileAndLine()
    {
        Write("bad.lua", "local x = 1\nerror('bad module')");
        Write("broken.lua", "local = 1");
        var loader = new LuaFileLoader();
        loader.AddSearchPath(_root);
        using var lua = new TestLua(loader);
        // A runtime error keeps the module's own file and line; a syntax error, checked next, is
        // wrapped in a message naming module and script.
        Assert.StartsWith("bad.lua:2: bad module", lua.Fail("require 'bad'"));
        Assert.Contains("error loading module 'broken' from script 'broken.lua'", lua.Fail("require 'broken'"));
    }

    [Fact]
    public void BundleModeReadsFromTheRegisteredBundles()
    {
        var loader = new LuaFileLoader { BundleMode = true };
        var scripts = new Dictionary<string, string> { ["main.lua"] = "return require('logic.rules').win", ["logic/rules.lua"] = "return { win = 'yes' }" };
        // The callback receives names such as "logic/rules.lua" and answers null for a script it
        // does not have.
        loader.AddBundle("lua64", name => scripts.TryGetValue(name, out var code) ? Encoding.UTF8.GetBytes(code) : null);
        using var lua = new TestLua(loader);
        Assert.Equal("yes", lua.State.DoFile("main.lua")![0]);
        Assert.True(loader.RemoveBundle("lua64"));
        Assert.Contains("no script 'other.lua'", lua.Fail("require 'other'"));
    }

    [Fact]
    public void OverriddenReadFileServesEveryScriptRun()
    {
        using var lua = new TestLua(new CountingLoader());
        Assert.Equal("from override: a/b.lua", lua.Eval("return require 'a.b'"));
        Assert.Equal("from override: c.lua", lua.Eval("return dofile 'c.lua'"));
    }

    sealed class CountingLoader : LuaFileLoader
    {
        /// <summary>
        /// Puts the requested name into the script's result, so the assertions show that 'a.b' was
        /// asked for as "a/b.lua".
        /// </summary>
        public override byte[]? ReadFile(string fileName) => Encoding.UTF8.GetBytes($"return 'from override: {fileName}'");
    }

    [Fact]
    public void BytecodeFromTheLoaderRuns()
    {
        // string.dump gives binary data with one character per byte. Latin-1 turns each character
        // back into that byte, where UTF-8 would write two for values above 127 and spoil the
        // bytecode.
        byte[] bytecode;
        using (var compiler = new TestLua())
            bytecode = Encoding.Latin1.GetBytes((string)compiler.Eval("return string.dump(loadstring('return 6 * 7'))")!);
        var loader = new LuaFileLoader { BundleMode = true };
        loader.AddBundle("lua64", name => name == "answer.lua" ? bytecode : null);
        using var lua = new TestLua(loader);
        Assert.Equal(42.0, lua.Eval("return require 'answer'"));
    }

    [Fact]
    public void EmbeddedScriptsOfARegisteredAssemblyAreServedToEveryState()
    {
        // Registration is static and not tied to a loader, so the state created next finds the
        // script with no search path set here.
        LuaScriptResources.Register(typeof(LoaderTests).Assembly);
        using var lua = new TestLua();
        Assert.Equal("embedded", lua.Eval("return require('embedded_probe').origin"));
    }

    [Fact]
    public void TheLatestLoaderIsTheDefaultOne()
    {
        // The loader has to be constructed before the state, which takes the latest one when given
        // none.
        var loader = new LuaFileLoader();
        using var state = new LuaState();
        Assert.Same(loader, state.Loader);
    }
}
