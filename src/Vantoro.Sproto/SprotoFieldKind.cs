namespace Vantoro.Sproto;

/// <summary>The wire kind of a field; the numbers of the built-in kinds are the binary schema's <c>buildin</c> values.</summary>
public enum SprotoFieldKind
{
    Integer = 0,
    Boolean = 1,
    String = 2,
    Double = 3,
    Struct = 4,
}
