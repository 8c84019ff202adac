using Vantoro.Host.Dev;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Library "GameTest": the game test runner's reach into the running game. Registered only in a test run, never by <see cref="HostBindings.RegisterAll"/>.</summary>
internal static class GameTestBinding
{
    public static void Register(LuaState lua) => lua.RegisterLibrary("GameTest", l =>
    {
        l.Function<string, string?>("Click", GameTestActions.Click);
        l.Function<string, string?>("Text", GameTestActions.Text);
        l.Function<string, bool>("Exists", GameTestActions.Exists);
    });
}
