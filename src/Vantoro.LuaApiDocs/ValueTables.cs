namespace Vantoro.LuaApiDocs;

/// <summary>
/// The engine value tables of the binding layer's base script (vectors, quaternion, colour, rectangle): their number
/// fields, functions and shared constants, as editors are told of them. A test holds these to the live tables.
/// </summary>
public static class ValueTables
{
    public sealed record Function(string Name, string Parameters, string Result);

    public sealed record Table(string Name, string[] Fields, Function[] Functions, string[] Constants);

    private static Function[] Common(string t, int count) =>
    [
        new("Clone", $"a: {t}", t),
        new("Get", $"a: {t}", string.Join(", ", Enumerable.Repeat("number", count))),
        new("Set", $"a: {t}, ...: number?", t),
    ];

    private static Function[] Vector(string t) =>
    [
        new("Dot", $"a: {t}, b: {t}", "number"),
        new("SqrMagnitude", $"a: {t}", "number"),
        new("Magnitude", $"a: {t}", "number"),
        new("Normalize", $"a: {t}", t),
        new("Distance", $"a: {t}, b: {t}", "number"),
        new("Lerp", $"a: {t}, b: {t}, t: number", t),
        new("Scale", $"a: {t}, b: {t}", t),
    ];

    public static readonly Table[] All =
    [
        new("Vector2", ["x", "y"], [.. Common("Vector2", 2), .. Vector("Vector2")], ["zero", "one", "up", "down", "left", "right"]),
        new("Vector3", ["x", "y", "z"], [.. Common("Vector3", 3), .. Vector("Vector3"), new("Cross", "a: Vector3, b: Vector3", "Vector3")],
            ["zero", "one", "up", "down", "left", "right", "forward", "back"]),
        new("Vector4", ["x", "y", "z", "w"], [.. Common("Vector4", 4), .. Vector("Vector4")], ["zero", "one"]),
        new("Quaternion", ["x", "y", "z", "w"], Common("Quaternion", 4), ["identity"]),
        new("Color", ["r", "g", "b", "a"], Common("Color", 4), ["white", "black", "clear", "red", "green", "blue", "yellow", "gray"]),
        new("Rect", ["x", "y", "width", "height"], [.. Common("Rect", 4), new("Contains", "r: Rect, p: Vector2", "boolean")], []),
    ];
}
