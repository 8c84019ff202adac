namespace Vantoro.Platform;

/// <summary>The registry of proxies by name.</summary>
public sealed class Model
{
    private readonly Dictionary<string, Proxy> mProxies = new(StringComparer.Ordinal);

    /// <summary>Stores the proxy under its name, replacing an earlier one of that name, then calls its OnRegister.</summary>
    public void RegisterProxy(Proxy proxy)
    {
        ArgumentNullException.ThrowIfNull(proxy);
        mProxies[proxy.ProxyName] = proxy;
        proxy.OnRegister();
    }

    public Proxy? RetrieveProxy(string proxyName) => mProxies.GetValueOrDefault(proxyName);

    public bool HasProxy(string proxyName) => mProxies.ContainsKey(proxyName);

    /// <summary>Removes and returns the proxy (after its OnRemove), or null when none has that name.</summary>
    public Proxy? RemoveProxy(string proxyName)
    {
        if (!mProxies.Remove(proxyName, out var proxy)) return null;
        proxy.OnRemove();
        return proxy;
    }
}
