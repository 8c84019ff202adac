using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Assignment of a Lua function to a component's callback field: the function it replaces is released.</summary>
internal static class LuaSlot
{
    public static void Set(ref LuaFunction? slot, LuaFunction? value)
    {
        if (ReferenceEquals(slot, value)) return;
        slot?.Dispose();
        slot = value;
    }

    /// <summary>The scene object of a scene object, transform or other component passed from Lua.</summary>
    public static GameObject Owner(EngineObject target) => target switch
    {
        GameObject go => go,
        Component { gameObject: { } go } => go,
        _ => throw new ArgumentException($"expected a scene object, a transform or a component, not {target.GetType().Name} '{target.name}'"),
    };
}
