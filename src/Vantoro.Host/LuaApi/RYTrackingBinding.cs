/*
 * Forwards attribution calls from Lua to the static methods of RYTracking. Many are bound as
 * method groups whose type arguments state what Lua must pass. The two payment calls instead read
 * their arguments by hand through the shared Payment helper.
 */
using Vantoro.Host.Sdk;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "RYTracking": attribution events.</summary>
internal static class RYTrackingBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<RYTracking>(lua, "RYTracking", c =>
    {
        c.Constructor(() => new RYTracking());
        c.Function<string, string>("init", RYTracking.init);
        c.Function<string>("register", RYTracking.register);
        c.Function<string>("login", RYTracking.login);
        c.Function("setryzfStart", call => Payment(call, RYTracking.setryzfStart));
        c.Function("setryzf", call => Payment(call, RYTracking.setryzf));
        c.Function<string, string, float>("setDD", RYTracking.setDD);
        c.Function<string>("setEvent", RYTracking.setEvent);
        c.Function("getDeviceId", RYTracking.getDeviceId);
        c.Function<bool>("setPrintLog", RYTracking.setPrintLog);
    });

    // Four arguments: transaction id, payment type, currency, amount.
    private static int Payment(LuaCall call, Action<string, string, string, float> report)
    {
        // Positions count from 1, so setryzf("t1", "card", "USD", 4.5) reports "t1" first and 4.5
        // as the amount.
        report(call.GetString(1), call.GetString(2), call.GetString(3), call.GetFloat(4));
        // Zero results go back to Lua.
        return 0;
    }
}
