/*
 * Checks how the script loader finds Lua files, from registered bundles in bundle mode and from
 * search folders in file mode. Tests either read bytes straight from the loader or go through
 * require and dofile in a running state. RegisterBundles supplies in-memory bundles whose names
 * start with the mode, which depends on the process's pointer width. A scene starts in bundle
 * mode, and UseScriptFolder switches it to file mode.
 */
using System.Text;
using Vantoro.Engine;
using Vantoro.Host.LuaHost;

namespace Vantoro.Host.Tests.LuaHost;

public sealed class LuaLoaderTests : IDisposable
{
    /// <summary>
    /// Worked out here from the pointer size, 4 bytes or 8, so that LuaLoader.mode is checked
    /// against a separate result.
    /// </summary>
    private static readonly string Mode = IntPtr.Size == 4 ? "lua32" : "lua64";

    private readonly LuaHostScene mScene = new();

    public void Dispose() => mScene.Dispose();

    private LuaLoader Loader => mScene.Lua.loader!;

    /// <summary>
    /// Scripts at the top level go in the bundle named by the mode alone, those in a folder in the
    /// mode plus "_" and the first folder: in a 64-bit process ui/panels/login.lua belongs to
    /// lua64_ui.
    /// </summary>
    private void RegisterBundles()
    {
        Loader.AddBundle(Mode, LuaHostScene.ScriptBundle(Mode, ("main.lua", "return 'top'"), ("greet.lua", "return { hello = function(n) return 'hi ' .. n end }")));
        Loader.AddBundle(Mode + "_ui", LuaHostScene.ScriptBundle(Mode + "_ui", ("ui/panels/login.lua", "return 'login panel'")));
        Loader.AddBundle(Mode + "_lib", LuaHostScene.ScriptBundle(Mode + "_lib", ("lib/greet.lua", "return 'lib greet'")));
    }

    [Fact]
    public void The_mode_follows_the_pointer_width_and_bundle_mode_is_on()
    {
        Assert.Equal(Mode, LuaLoader.mode);
        Assert.True(Loader.BundleMode);
        Assert.Contains($"System is {IntPtr.Size * 8} bit", mScene.Host.HostLines);
    }

    /// <summary>
    /// The first folder picks the bundle regardless of case, and the file name alone picks the
    /// script in it, so ui/other/login.lua finds the login panel too. The extension may be left
    /// out. A folder without a bundle, a path starting with ".." or "/", and an empty name give
    /// null.
    /// </summary>
    [Theory]
    [InlineData("main.lua", "return 'top'")]
    [InlineData("ui/panels/login.lua", "return 'login panel'")]
    [InlineData("UI/panels/login.lua", "return 'login panel'")]
    [InlineData("ui/other/login.lua", "return 'login panel'")]
    [InlineData("lib/greet.lua", "return 'lib greet'")]
    [InlineData("greet", "return { hello = function(n) return 'hi ' .. n end }")]
    [InlineData("missing.lua", null)]
    [InlineData("net/client.lua", null)]
    [InlineData("../main.lua", null)]
    [InlineData("/main.lua", null)]
    [InlineData("", null)]
    public void Bundle_mode_reads_a_script_from_the_bundle_of_its_first_folder(string file, string? expected)
    {
        RegisterBundles();

        var bytes = Loader.ReadFile(file);

        Assert.Equal(expected, bytes is null ? null : Encoding.UTF8.GetString(bytes));
    }

    /// <summary>
    /// require turns dots into folders, so 'lib.greet' reads lib/greet.lua from the lib bundle,
    /// while 'greet' reads the top-level one.
    /// </summary>
    [Theory]
    [InlineData("return require('greet').hello('x')", "hi x")]
    [InlineData("return require('lib.greet')", "lib greet")]
    [InlineData("return require('UI.panels.login')", "login panel")]
    [InlineData("return dofile('main.lua')", "top")]
    public void Require_and_dofile_read_registered_bundles(string code, string expected)
    {
        RegisterBundles();

        Assert.Equal(expected, mScene.Run(code));
    }

    [Fact]
    public void In_bundle_mode_a_script_outside_the_registered_bundles_is_a_Lua_error_naming_the_file_even_when_a_folder_has_it()
    {
        RegisterBundles();
        // This folder holds the scripts, but bundle mode must not fall back to it; the errors
        // below show that it is not searched.
        Loader.AddSearchPath(LuaHostScene.ScriptFolder);

        Assert.Contains("no script 'registry/engine.lua' in the script loader", mScene.Fail("require 'registry.engine'"));
        Assert.Contains("no script 'check.lua' in the script loader", mScene.Fail("require 'check'"));
        Assert.Contains("cannot open ui/panels/missing.lua", mScene.Fail("dofile('ui/panels/missing.lua')"));
    }

    /// <summary>
    /// The folder's lib/greet.lua returns a table with hello, unlike the bundled one, which returns
    /// a string, so the result shows which source was read.
    /// </summary>
    [Theory]
    [InlineData("return require('lib.greet').hello('x')", "hello x")]
    [InlineData("return require('ui.panels.login').title", "login")]
    public void File_mode_requires_from_the_script_folders(string code, string expected)
    {
        mScene.UseScriptFolder();

        Assert.Equal(expected, mScene.Run(code));
        Assert.Null(Loader.ReadFile("lib/none.lua"));
    }

    [Fact]
    public void A_script_is_read_out_of_its_bundle_and_the_text_asset_let_go()
    {
        var bundle = LuaHostScene.ScriptBundle(Mode, ("main.lua", "return 1"));
        Loader.AddBundle(Mode, bundle);
        // The asset is loaded before the loader reads it, so the test holds a reference on which
        // it can see the destruction.
        var loaded = bundle.LoadAsset<TextAsset>("main.lua.bytes")!;

        var first = Loader.ReadFile("main.lua");
        // A second read must give the same bytes although the text asset has been destroyed.
        var second = Loader.ReadFile("main.lua");

        Assert.True(loaded.IsDestroyed);
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_bundle_unloaded_after_registration_gives_no_scripts()
    {
        var bundle = LuaHostScene.ScriptBundle(Mode, ("main.lua", "return 1"));
        Loader.AddBundle(Mode, bundle);
        bundle.Unload(true);

        // The loader still has the bundle registered, yet reading from it gives null and does not
        // throw.
        Assert.Null(Loader.ReadFile("main.lua"));
    }
}
