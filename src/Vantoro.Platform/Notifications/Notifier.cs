namespace Vantoro.Platform;

/// <summary>Base of commands, mediators and proxies: lets them send notifications through their facade.</summary>
public abstract class Notifier
{
    private Facade? mFacade;

    /// <summary>The facade that registered or created this object; the process facade until then.</summary>
    public Facade Facade
    {
        get => mFacade ?? Facade.Instance;
        internal set => mFacade = value;
    }

    public void SendNotification(string name, object? body = null, string? type = null) =>
        Facade.SendNotification(name, body, type);
}
