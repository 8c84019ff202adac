namespace Vantoro.Sproto;

/// <summary>A remote call: its name and tag, the request and response types (either may be absent).</summary>
/// <param name="Confirm">The caller expects a reply although the response has no type (no fields).</param>
public sealed record SprotoProtocol(string Name, int Tag, SprotoType? Request, SprotoType? Response, bool Confirm)
{
    /// <summary>Whether a request of this protocol gets a reply at all.</summary>
    public bool HasResponse => Response != null || Confirm;
}
