/*
 * Registers one Lua class for each of four value types, since each closed UIEvent<T> is a separate
 * .NET type and needs its own Lua name.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua classes "UIEvent_bool", "UIEvent_float", "UIEvent_string", "UIEvent_Vector2": the value-change events of the controls.</summary>
internal static class UIEventOfTBinding
{
    public static void Register(LuaState lua)
    {
        Register<bool>(lua, "UIEvent_bool");
        Register<float>(lua, "UIEvent_float");
        Register<string>(lua, "UIEvent_string");
        Register<Vector2>(lua, "UIEvent_Vector2");
    }

    /// <summary>
    /// Shared body of the four classes; another value type needs only one more call above with a
    /// unique Lua name.
    /// </summary>
    private static void Register<T>(LuaState lua, string luaName) => HostBindings.Class<UIEvent<T>>(lua, luaName, c =>
    {
        c.Method("AddListener", (UIEvent<T> e, Action<T> listener) => e.AddListener(listener));
        // Takes no listener argument: it acts on the event as a whole.
        c.Method("RemoveAllListeners", e => e.RemoveAllListeners());
        c.Method("Invoke", (UIEvent<T> e, T value) => e.Invoke(value));
        c.Property("ListenerCount", e => e.ListenerCount);
    });
}
