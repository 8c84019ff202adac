using Vantoro.Host.Ui;
using Vantoro.Platform;

namespace Vantoro.Host.App;

/// <summary>"Splash": builds the UI layers and shows the splash, which sends "Preload" when it is gone.</summary>
public class SplashCommand : SimpleCommand
{
    public override void Execute(Notification notification)
    {
        Util.Log("App Splash...");
        var facade = AppFacade.Instance;
        var layers = facade.AddManager<LayerManager>();
        layers.Initialize();
        // A game run from its sources goes straight to its start: the splash would only slow each try.
        if (facade.Development is not null) facade.SendNotification(NotiConst.PRELOAD);
        else SplashScreen.Show(facade, layers);
    }
}
