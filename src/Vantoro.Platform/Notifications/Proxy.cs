namespace Vantoro.Platform;

/// <summary>A named holder of data kept by the model.</summary>
public class Proxy : Notifier
{
    public const string NAME = "Proxy";

    public Proxy(string? proxyName = null, object? data = null)
    {
        ProxyName = proxyName ?? NAME;
        Data = data;
    }

    public string ProxyName { get; }

    public object? Data { get; set; }

    public virtual void OnRegister() { }

    public virtual void OnRemove() { }
}
