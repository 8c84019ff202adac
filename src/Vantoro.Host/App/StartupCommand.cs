using Vantoro.Engine;
using Vantoro.Platform;

namespace Vantoro.Host.App;

/// <summary>"Startup": initialises the asset service, then the Lua host, then the network, and removes the boot progress view.</summary>
public class StartupCommand : SimpleCommand
{
    public const string PreloadMediatorName = "PreloadMediator";

    public override void Execute(Notification notification)
    {
        Util.Log("App Startup...");
        var facade = AppFacade.Instance;
        var luaManager = facade.GetManager("LuaManager");
        var assetManager = facade.GetManager("AssetManager");
        var networkManager = facade.GetManager("NetworkManager");
        assetManager?.Initialize();
        luaManager?.Initialize();
        networkManager?.Initialize();

        if (facade.RetrieveMediator(PreloadMediatorName)?.ViewComponent is Component view && EngineObject.IsAlive(view))
            EngineObject.Destroy(view.gameObject);
        facade.RemoveMediator(PreloadMediatorName);
    }
}
