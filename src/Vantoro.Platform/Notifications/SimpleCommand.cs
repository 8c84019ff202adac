namespace Vantoro.Platform;

/// <summary>A command that does its work in one <see cref="Execute"/> call; subclasses override it.</summary>
public class SimpleCommand : Notifier, ICommand
{
    public virtual void Execute(Notification notification) { }
}
