using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Util": the whole utility library, every public member, as its parts are written for the scripts.</summary>
internal static class UtilBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Util>(lua, "Util", c => c.AddPublicMembers());
}
