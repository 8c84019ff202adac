using Vantoro.Lua;

namespace Vantoro.Host.LuaHost;

/// <summary>Releases the Lua function behind a callback a component held, when the component goes away.</summary>
public static class LuaCallbacks
{
    /// <summary>Clears <paramref name="callback"/> and frees the Lua function it calls, if it calls one.</summary>
    public static void Release<T>(ref T? callback) where T : Delegate
    {
        if (callback?.Target is LuaFunction function) function.Dispose();
        callback = null;
    }
}
