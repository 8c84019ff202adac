namespace Vantoro.Platform;

/// <summary>Work run for one notification; the controller makes a new command object for every notification it routes.</summary>
public interface ICommand
{
    void Execute(Notification notification);
}
