using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "Material": a shader by name, a main texture and a tint; <c>Material.New([shader])</c>.</summary>
internal static class MaterialBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<Material>(lua, "Material", c =>
    {
        c.Constructor(() => new Material());
        c.Constructor((string shader) => new Material(shader));
        c.Property("shader", m => m.shader, (m, v) => m.shader = v);
        c.Property("mainTexture", m => m.mainTexture, (m, v) => m.mainTexture = v);
        c.Property("color", m => m.color, (m, v) => m.color = v);
    });
}
