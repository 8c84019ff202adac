using Vantoro.Engine;

namespace Vantoro.EndToEnd.Tests;

/// <summary>The built gallery booted by the whole host up to its menu; screens open by module name.</summary>
public sealed class GalleryHost(GalleryBuild build, bool window = false)
    : GameHost(build.Game, window, "vantoro-gallery", null, _ => GameObject.Find("Menu") is not null)
{
    /// <summary>Opens the screen of that Lua module (as its menu button does) and runs a frame; gives the screen's root.</summary>
    public GameObject Open(string module)
    {
        var root = Lua.CallFunction("menu.open", module)?.FirstOrDefault() as GameObject;
        Assert.True(root is not null, $"the screen '{module}' did not open:\n" + string.Join("\n", Errors));
        Step();
        return root!;
    }
}
