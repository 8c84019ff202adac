using Vantoro.Platform;

namespace Vantoro.Host.App;

/// <summary>"Restart": ends a restart; removes itself so a later "Startup" is not followed by "Restart" again.</summary>
public class RestartCommand : SimpleCommand
{
    public override void Execute(Notification notification)
    {
        Util.Log("App Restart...");
        AppFacade.Instance.RemoveCommand(NotiConst.RESTART);
    }
}
