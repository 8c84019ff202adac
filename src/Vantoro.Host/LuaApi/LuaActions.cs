using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>One <see cref="Action"/> per Lua function, so a script can remove a callback it added with the same function.</summary>
internal static class LuaActions
{
    private static readonly Dictionary<LuaFunction, Action> Actions = new();

    public static Action For(LuaFunction function)
    {
        ArgumentNullException.ThrowIfNull(function);
        if (Actions.TryGetValue(function, out var action))
        {
            function.Dispose();
            return action;
        }
        // Functions of a closed state can never be passed again.
        foreach (var dead in Actions.Keys.Where(f => !f.IsAlive).ToList()) Actions.Remove(dead);
        return Actions[function] = function.Call;
    }
}
