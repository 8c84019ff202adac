namespace Vantoro.Platform;

/// <summary>A named message sent through the facade, with an optional body and type.</summary>
public sealed class Notification
{
    public Notification(string name, object? body = null, string? type = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Body = body;
        Type = type;
    }

    public string Name { get; }

    public object? Body { get; }

    public string? Type { get; }

    public override string ToString() => $"Notification {Name} (body: {Body ?? "null"}, type: {Type ?? "null"})";
}
