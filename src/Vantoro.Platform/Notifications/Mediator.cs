namespace Vantoro.Platform;

/// <summary>A named go-between for a view component: receives the notifications it lists as interests.</summary>
public class Mediator : Notifier
{
    public const string NAME = "Mediator";

    public Mediator(string? mediatorName = null, object? viewComponent = null)
    {
        MediatorName = mediatorName ?? NAME;
        ViewComponent = viewComponent;
    }

    public string MediatorName { get; }

    public object? ViewComponent { get; set; }

    /// <summary>Names this mediator receives; read once, when it is registered.</summary>
    public virtual IEnumerable<string> ListNotificationInterests() => [];

    public virtual void HandleNotification(Notification notification) { }

    public virtual void OnRegister() { }

    public virtual void OnRemove() { }
}
