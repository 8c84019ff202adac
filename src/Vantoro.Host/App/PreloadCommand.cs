using Vantoro.Platform;

namespace Vantoro.Host.App;

/// <summary>"Preload": adds the managers to the main object in boot order; the last one starts the resource update.</summary>
public class PreloadCommand : SimpleCommand
{
    public override void Execute(Notification notification)
    {
        Util.Log("App Preload...");
        var facade = AppFacade.Instance;
        BootManagers.Add(facade, BootManagers.LayerManager);
        foreach (var name in BootManagers.PreloadOrder) BootManagers.Add(facade, name);
    }
}
