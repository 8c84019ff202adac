namespace Vantoro.Sproto;

/// <summary>Any failure of the sproto core: a bad schema, a malformed message or a value of the wrong type.</summary>
public sealed class SprotoException : Exception
{
    public SprotoException(string message) : base(message) { }

    public SprotoException(string message, Exception inner) : base(message, inner) { }

    internal static SprotoException For(SprotoField field, string message) =>
        new($"{field.FullName}: {message}");

    internal static SprotoException For(SprotoType type, string message) =>
        new($"{type.Name}: {message}");
}
