using Vantoro.Host.App;
using Vantoro.Host.LuaApi;

namespace Vantoro.Host.LuaHost;

/// <summary>Type lookup and quick access to five managers, for the scripts.</summary>
public static class LuaHelper
{
    /// <summary>
    /// The host type of that name: a Lua class name ("AppConst", "VT_Game.VTText") or a full name in this assembly
    /// ("Vantoro.Host.App.RestartCommand"); null when neither names a host type.
    /// </summary>
    public static Type? GetType(string classname)
    {
        if (string.IsNullOrEmpty(classname)) return null;
        var assembly = typeof(LuaHelper).Assembly;
        return HostBindings.FindType(classname) is { } type && type.Assembly == assembly ? type : assembly.GetType(classname);
    }

    public static IManager? GetLayerManager() => AppFacade.Instance.GetManager("LayerManager");

    public static IManager? GetAssetManager() => AppFacade.Instance.GetManager("AssetManager");

    public static IManager? GetNetManager() => AppFacade.Instance.GetManager("NetworkManager");

    public static IManager? GetSoundManager() => AppFacade.Instance.GetManager("SoundManager");

    public static IManager? GetGameManager() => AppFacade.Instance.GetManager("GameManager");
}
