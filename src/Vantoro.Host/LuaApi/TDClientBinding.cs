/*
 * Connects the static analytics and advertising calls of TDClient to Lua. Apart from the
 * constructor, the entries are class functions bound to static methods, so scripts call them on
 * TDClient itself and need no instance.
 */
using Vantoro.Host.Sdk;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "TDClient": game analytics and ad tracking.</summary>
internal static class TDClientBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<TDClient>(lua, "TDClient", c =>
    {
        c.Constructor(() => new TDClient());
        // The type arguments spell out the parameter types, because C# cannot infer them from a
        // method group; if a TDClient signature changes, its entry here must change with it.
        c.Function<string, string>("Init", TDClient.Init);
        c.Function<string>("SetAccount", TDClient.SetAccount);
        c.Function<string>("SetServer", TDClient.SetServer);
        c.Function<string>("SetName", TDClient.SetName);
        c.Function<int>("SetAge", TDClient.SetAge);
        c.Function<int>("SetGender", TDClient.SetGender);
        c.Function<int>("SetLevel", TDClient.SetLevel);
        c.Function<string>("ChargeRequest", TDClient.ChargeRequest);
        c.Function<string>("ChargeSuccess", TDClient.ChargeSuccess);
        // The number comes first and the string second, the reverse of ItemUse.
        c.Function<double, string>("GetReward", TDClient.GetReward);
        c.Function<string, int, double>("ItemPurchase", TDClient.ItemPurchase);
        c.Function<string, int>("ItemUse", TDClient.ItemUse);
        c.Function<string>("MissionBegin", TDClient.MissionBegin);
        c.Function<string>("MissionCompleted", TDClient.MissionCompleted);
        c.Function<string, string>("MissionFailed", TDClient.MissionFailed);
        c.Function<string, string>("CustomEvent", TDClient.CustomEvent);
        c.Function<string, string>("ADInit", TDClient.ADInit);
        c.Function<string>("ADRegister", TDClient.ADRegister);
        c.Function<string>("ADLogin", TDClient.ADLogin);
        c.Function<string>("ADCreateRole", TDClient.ADCreateRole);
        c.Function<string>("ADPay", TDClient.ADPay);
    });
}
