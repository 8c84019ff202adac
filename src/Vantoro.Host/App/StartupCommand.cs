using Vantoro.Engine;
using Vantoro.Host.LuaHost;
using Vantoro.Host.Update;
using Vantoro.Platform;

namespace Vantoro.Host.App;

/// <summary>
/// "Startup": initialises the asset service, then the Lua host, then the network, and removes the boot progress view.
/// When the scripts cannot start, the rest does not run: the player is told why and chooses to restart or quit,
/// and the process's exit code says the start failed.
/// </summary>
public class StartupCommand : SimpleCommand
{
    public const string PreloadMediatorName = "PreloadMediator";

    /// <summary>The exit code of a run whose scripts failed to start.</summary>
    public const int ExitScriptsFailed = 4;

    public const string FailedTitle = "游戏启动失败：";
    public const string FailedChoice = "\n点击“确定”重新启动，点击“取消”退出。";

    public override void Execute(Notification notification)
    {
        Util.Log("App Startup...");
        var facade = AppFacade.Instance;
        var luaManager = facade.GetManager("LuaManager");
        var assetManager = facade.GetManager("AssetManager");
        var networkManager = facade.GetManager("NetworkManager");
        var game = facade.GetManager<GameManager>();
        // Until its scripts have run for a while, every start of an updated set counts as a failed one (also a crash
        // in its bundles or scripts before main returns).
        game?.ScriptsStarting();
        assetManager?.Initialize();
        try
        {
            luaManager?.Initialize();
        }
        catch (ScriptStartException e)
        {
            Failed(facade, e.Reason);
            return;
        }
        game?.ScriptsStarted();
        if (Application.exitCode == ExitScriptsFailed) Application.exitCode = 0;
        networkManager?.Initialize();
        RemovePreloadView(facade);
    }

    private static void Failed(AppFacade facade, string reason)
    {
        Util.LogError("The game could not start: " + reason);
        Application.exitCode = ExitScriptsFailed;
        // A game run from its sources shows the error on its error screen and restarts on the next save instead.
        if (facade.Development is not null) return;
        UpdateScreens.Ask(FailedTitle + reason + FailedChoice, 3, answer =>
        {
            if (answer != 1 || facade.GetManager<GameManager>() is not { } game)
            {
                Util.Log("The player chose to quit after the failed start.");
                Application.Quit(ExitScriptsFailed);
                return;
            }
            // The restart makes its own boot progress view.
            RemovePreloadView(facade);
            game.ExitGame();
        });
    }

    private static void RemovePreloadView(AppFacade facade)
    {
        if (facade.RetrieveMediator(PreloadMediatorName)?.ViewComponent is Component view && EngineObject.IsAlive(view))
            EngineObject.Destroy(view.gameObject);
        facade.RemoveMediator(PreloadMediatorName);
    }
}
