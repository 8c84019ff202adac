namespace Vantoro.DevServer.Game;

/// <summary>What the server knows of a connection that spoke sproto: the name it logged in with, if any.</summary>
public sealed class SprotoPeer
{
    private volatile string? name;

    /// <summary>Null until a successful login; read by other connections' chat broadcasts.</summary>
    public string? Name
    {
        get => name;
        set => name = value;
    }
}
