/*
 * Describes GameObject to Lua and resolves component names for it. Methods taking a component come
 * in two overloads, one for a Type and one for a Lua class name; the latter goes through
 * ComponentType, which ComponentBinding uses as well.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "GameObject". Components are named by a type (<c>LuaHelper.GetType</c>) or by their Lua class name.</summary>
internal static class GameObjectBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<GameObject>(lua, "GameObject", c =>
    {
        c.Constructor(() => new GameObject());
        c.Constructor((string name) => new GameObject(name));
        c.Property("transform", g => g.transform);
        c.Property("tag", g => g.tag, (g, v) => g.tag = v);
        c.Property("layer", g => g.layer, (g, v) => g.layer = v);
        c.Property("activeSelf", g => g.activeSelf);
        c.Property("activeInHierarchy", g => g.activeInHierarchy);
        c.Method("SetActive", (GameObject g, bool value) => g.SetActive(value));
        c.Method("CompareTag", (GameObject g, string tag) => g.CompareTag(tag));
        c.Method("AddComponent", (GameObject g, Type type) => g.AddComponent(type));
        // The name is looked up when the script calls, not at registration, so component classes
        // registered after this one are found too.
        c.Method("AddComponent", (GameObject g, string luaName) => g.AddComponent(ComponentType(luaName)));
        c.Method("GetComponent", (GameObject g, Type type) => g.GetComponent(type));
        c.Method("GetComponent", (GameObject g, string luaName) => g.GetComponent(ComponentType(luaName)));
        c.Method("SendMessage", (GameObject g, string method) => g.SendMessage(method));
        c.Method("SendMessage", (GameObject g, string method, object? value) => g.SendMessage(method, value));
        c.Function("Find", (string name) => GameObject.Find(name));
    });

    /// <summary>
    /// Looks the name up in HostBindings and accepts only Component or a type derived from it.
    /// "Camera" gives typeof(Camera), while "Ease" is registered but stands for an enumeration, so
    /// it throws just as an unknown or null name does.
    /// </summary>
    public static Type ComponentType(string luaName) =>
        HostBindings.FindType(luaName) is { } type && typeof(Component).IsAssignableFrom(type)
            ? type
            : throw new ArgumentException($"'{luaName}' is not a registered component class");
}
