using Vantoro.Host.Update;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "GameManager": the patch set, the in-process restart, and why an updated set was undone.</summary>
internal static class GameManagerBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<GameManager>(lua, "GameManager", c =>
    {
        c.Method("CheckPatch", g => g.CheckPatch());
        c.Method("AddPatchEvent", (GameManager g, string name, LuaFunction action) => g.AddPatchEvent(name, LuaActions.For(action)));
        c.Method("RemovePatchEvent", (GameManager g, string name, LuaFunction action) => g.RemovePatchEvent(name, LuaActions.For(action)));
        c.Method("ExitGame", g => g.ExitGame());
        c.Property("knownGoodRestored", g => g.knownGoodRestored);
    });
}
