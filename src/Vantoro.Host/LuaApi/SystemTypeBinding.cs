using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "System.Type": the types <c>LuaHelper.GetType</c> gives, for AddComponent and GetComponent.</summary>
internal static class SystemTypeBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Type>(lua, "System.Type", c =>
    {
        c.Property("Name", t => t.Name);
        c.Property("FullName", t => t.FullName);
    });
}
