using Vantoro.Sproto;

namespace Vantoro.Lua.Sproto;

/// <summary>Process-wide slots where one Lua state leaves a loaded schema for others (schemas are immutable).</summary>
internal static class SharedSprotoSchemas
{
    public const int Slots = 16;

    private static readonly SprotoSchema?[] Schemas = new SprotoSchema?[Slots];

    public static void Save(int index, SprotoSchema schema) => Volatile.Write(ref Schemas[Check(index)], schema);

    public static SprotoSchema Load(int index) =>
        Volatile.Read(ref Schemas[Check(index)]) ?? throw new SprotoException($"no schema saved at index {index}");

    private static int Check(int index) =>
        index is >= 0 and < Slots ? index : throw new SprotoException($"schema index {index} outside 0..{Slots - 1}");
}
