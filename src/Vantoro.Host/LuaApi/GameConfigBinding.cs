using Vantoro.Host.App;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Library "GameConfig": the configuration store. <c>Add</c> stores a boolean, a number or a string by the value's Lua type.</summary>
internal static class GameConfigBinding
{
    public static void Register(LuaState lua) => HostBindings.Library(lua, "GameConfig", typeof(GameConfig), l =>
    {
        l.Function("Set", (string? text) => GameConfig.Set(text));
        l.Function("Set", (string?[]? lines) => GameConfig.Set(lines));
        l.Function("Add", Add);
        l.Function("Get", (string key) => GameConfig.Get(key));
        l.Function("GetInt", (string key) => GameConfig.GetInt(key));
        l.Function("GetFloat", (string key) => GameConfig.GetFloat(key));
        l.Function("GetBool", (string key) => GameConfig.GetBool(key));
    });

    private static int Add(LuaCall call)
    {
        if (call.ArgCount != 2 || call.TypeOf(1) != LuaType.String) throw InvalidArguments();
        switch (call.TypeOf(2))
        {
            case LuaType.Boolean: GameConfig.Add(call.GetString(1), call.GetBool(2)); break;
            case LuaType.Number: GameConfig.Add(call.GetString(1), call.GetNumber(2)); break;
            case LuaType.String: GameConfig.Add(call.GetString(1), call.GetString(2)); break;
            default: throw InvalidArguments();
        }
        return 0;
    }

    // Raised as it stands, so the script sees exactly this text.
    private static LuaException InvalidArguments() => new("invalid arguments to method: GameConfig.Add");
}
