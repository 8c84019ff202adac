using System.Numerics;
using Vantoro.Engine;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua.Values;

/// <summary>The engine's value types as Lua tables with named number fields and the matching Lua class as metatable.</summary>
internal static unsafe class EngineValues
{
    public enum Kind { Vector2, Vector3, Vector4, Quaternion, Color, Rect }

    public static readonly Type[] Types = [typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Rect)];

    public static bool TryGetKind(Type type, out Kind kind)
    {
        int i = Array.IndexOf(Types, type);
        kind = (Kind)Math.Max(i, 0);
        return i >= 0;
    }

    public static void Push(LuaState s, nint L, Vector2 v) => Push(s, L, Kind.Vector2, v.X, v.Y, 0, 0);
    public static void Push(LuaState s, nint L, Vector3 v) => Push(s, L, Kind.Vector3, v.X, v.Y, v.Z, 0);
    public static void Push(LuaState s, nint L, Vector4 v) => Push(s, L, Kind.Vector4, v.X, v.Y, v.Z, v.W);
    public static void Push(LuaState s, nint L, Quaternion v) => Push(s, L, Kind.Quaternion, v.X, v.Y, v.Z, v.W);
    public static void Push(LuaState s, nint L, Color v) => Push(s, L, Kind.Color, v.r, v.g, v.b, v.a);
    public static void Push(LuaState s, nint L, Rect v) => Push(s, L, Kind.Rect, v.x, v.y, v.width, v.height);

    public static void PushBoxed(LuaState s, nint L, object value)
    {
        switch (value)
        {
            case Vector2 v: Push(s, L, v); break;
            case Vector3 v: Push(s, L, v); break;
            case Vector4 v: Push(s, L, v); break;
            case Quaternion v: Push(s, L, v); break;
            case Color v: Push(s, L, v); break;
            case Rect v: Push(s, L, v); break;
            default: throw new ArgumentException($"{value.GetType().Name} is not an engine value type");
        }
    }

    static void Push(LuaState s, nint L, Kind kind, float a, float b, float c, float d)
    {
        int count = FieldCount(kind);
        lua_createtable(L, 0, count);
        Reserve(s, L, 2);
        SetField(s, L, kind, 0, a);
        SetField(s, L, kind, 1, b);
        if (count > 2) SetField(s, L, kind, 2, c);
        if (count > 3) SetField(s, L, kind, 3, d);
        lua_rawgeti_reserved(L, LUA_REGISTRYINDEX, s.ValueClassRefs[(int)kind]);
        lua_setmetatable_table(L, -2);
    }

    public static Vector2 ReadVector2(LuaState s, nint L, int idx)
    {
        Read(s, L, idx, Kind.Vector2, out var f);
        return new(f.A, f.B);
    }

    public static Vector3 ReadVector3(LuaState s, nint L, int idx)
    {
        Read(s, L, idx, Kind.Vector3, out var f);
        return new(f.A, f.B, f.C);
    }

    public static Vector4 ReadVector4(LuaState s, nint L, int idx)
    {
        Read(s, L, idx, Kind.Vector4, out var f);
        return new(f.A, f.B, f.C, f.D);
    }

    public static Quaternion ReadQuaternion(LuaState s, nint L, int idx)
    {
        Read(s, L, idx, Kind.Quaternion, out var f);
        return new(f.A, f.B, f.C, f.D);
    }

    public static Color ReadColor(LuaState s, nint L, int idx)
    {
        Read(s, L, idx, Kind.Color, out var f);
        return new(f.A, f.B, f.C, f.D);
    }

    public static Rect ReadRect(LuaState s, nint L, int idx)
    {
        Read(s, L, idx, Kind.Rect, out var f);
        return new(f.A, f.B, f.C, f.D);
    }

    public static object ReadBoxed(LuaState s, nint L, int idx, Kind kind) => kind switch
    {
        Kind.Vector2 => ReadVector2(s, L, idx),
        Kind.Vector3 => ReadVector3(s, L, idx),
        Kind.Vector4 => ReadVector4(s, L, idx),
        Kind.Quaternion => ReadQuaternion(s, L, idx),
        Kind.Color => ReadColor(s, L, idx),
        _ => ReadRect(s, L, idx),
    };

    /// <summary>The kind whose Lua class is the metatable of the table at idx, if any.</summary>
    public static bool TryGetKindOf(LuaState s, nint L, int idx, out Kind kind)
    {
        kind = default;
        if (lua_getmetatable(L, idx) == 0) return false;
        var metatable = lua_topointer(L, -1);
        lua_pop(L, 1);
        for (int i = 0; i < s.ValueClassPointers.Length; i++)
        {
            if (s.ValueClassPointers[i] != metatable) continue;
            kind = (Kind)i;
            return true;
        }
        return false;
    }

    struct Fields { public float A, B, C, D; }

    /// <summary>
    /// An engine value handed over as its fields, side by side from idx (the script-side wrapper read them from a
    /// table of the value's class): each a number, or nil for a missing field, as in the table.
    /// </summary>
    public static Vector2 ReadSpreadVector2(nint L, int idx) => new(Spread(L, idx, Kind.Vector2, 0, 0), Spread(L, idx, Kind.Vector2, 1, 0));

    public static Vector3 ReadSpreadVector3(nint L, int idx) =>
        new(Spread(L, idx, Kind.Vector3, 0, 0), Spread(L, idx, Kind.Vector3, 1, 0), Spread(L, idx, Kind.Vector3, 2, 0));

    public static Vector4 ReadSpreadVector4(nint L, int idx) =>
        new(Spread(L, idx, Kind.Vector4, 0, 0), Spread(L, idx, Kind.Vector4, 1, 0), Spread(L, idx, Kind.Vector4, 2, 0), Spread(L, idx, Kind.Vector4, 3, 0));

    public static Quaternion ReadSpreadQuaternion(nint L, int idx) =>
        new(Spread(L, idx, Kind.Quaternion, 0, 0), Spread(L, idx, Kind.Quaternion, 1, 0), Spread(L, idx, Kind.Quaternion, 2, 0), Spread(L, idx, Kind.Quaternion, 3, 1));

    public static Color ReadSpreadColor(nint L, int idx) =>
        new(Spread(L, idx, Kind.Color, 0, 0), Spread(L, idx, Kind.Color, 1, 0), Spread(L, idx, Kind.Color, 2, 0), Spread(L, idx, Kind.Color, 3, 1));

    public static Rect ReadSpreadRect(nint L, int idx) =>
        new(Spread(L, idx, Kind.Rect, 0, 0), Spread(L, idx, Kind.Rect, 1, 0), Spread(L, idx, Kind.Rect, 2, 0), Spread(L, idx, Kind.Rect, 3, 0));

    /// <summary>An engine value pushed as its fields, for the script-side wrapper to make the table; returns their count.</summary>
    public static int PushSpread(LuaState s, nint L, Kind kind, float a, float b, float c, float d)
    {
        int count = FieldCount(kind);
        Reserve(s, L, count);
        lua_pushnumber_reserved(L, a);
        lua_pushnumber_reserved(L, b);
        if (count > 2) lua_pushnumber_reserved(L, c);
        if (count > 3) lua_pushnumber_reserved(L, d);
        return count;
    }

    static float Spread(nint L, int idx, Kind kind, int field, float missing)
    {
        int isNumber;
        double value = lua_tonumberx(L, idx + field, &isNumber);
        if (isNumber != 0) return (float)value;
        if (lua_type(L, idx + field) <= LUA_TNIL) return missing;
        throw new LuaArgumentException(idx, $"{kind} field {FieldText(kind, field)} is not a number");
    }

    static void Read(LuaState s, nint L, int idx, Kind kind, out Fields fields)
    {
        if (lua_type(L, idx) != LUA_TTABLE)
            throw LuaArgumentException.Expected(idx, kind.ToString(), LuaStrings.TypeName(L, idx));
        idx = AbsIndex(L, idx);
        int count = FieldCount(kind);
        if (ReadAllRaw(s, L, idx, kind, count, out fields)) return;
        fields.A = GetField(s, L, idx, kind, 0, 0);
        fields.B = GetField(s, L, idx, kind, 1, 0);
        fields.C = count > 2 ? GetField(s, L, idx, kind, 2, 0) : 0;
        // A colour without alpha is opaque, a quaternion without w is the identity's w.
        fields.D = count > 3 ? GetField(s, L, idx, kind, 3, kind is Kind.Color or Kind.Quaternion ? 1 : 0) : 0;
    }

    // Room for the pushes that follow, so that they cannot grow (allocate) the stack.
    static void Reserve(LuaState s, nint L, int slots)
    {
        if (!s.Reserve(L, slots)) throw new InvalidOperationException("Lua stack overflow");
    }

    public static int FieldCount(Kind kind) => kind switch { Kind.Vector2 => 2, Kind.Vector3 => 3, _ => 4 };

    // Fields are read raw; only a table whose own field is missing and which has a metatable is asked through
    // its metamethods, in a protected call, so a raising __index is an error in the calling script.
    // The usual table holds every field as a number: the values are fetched side by side and read in one go.
    static bool ReadAllRaw(LuaState s, nint L, int idx, Kind kind, int count, out Fields fields)
    {
        fields = default;
        Reserve(s, L, count);
        for (int i = 0; i < count; i++)
        {
            lua_rawgeti_reserved(L, LUA_REGISTRYINDEX, s.FieldNameRefs[FieldIndex(kind, i)]);
            lua_rawget(L, idx);
        }
        int a, b, c = 1, d = 1;
        fields.A = (float)lua_tonumberx(L, -count, &a);
        fields.B = (float)lua_tonumberx(L, 1 - count, &b);
        if (count > 2) fields.C = (float)lua_tonumberx(L, 2 - count, &c);
        if (count > 3) fields.D = (float)lua_tonumberx(L, -1, &d);
        lua_settop(L, -count - 1);
        if ((a & b & c & d) != 0) return true;
        Reserve(s, L, 2);
        return false;
    }

    // The key comes from the registry (no string to hash and intern), pushed into the room Read made for it.
    static float GetField(LuaState s, nint L, int idx, Kind kind, int field, float missing)
    {
        lua_rawgeti_reserved(L, LUA_REGISTRYINDEX, s.FieldNameRefs[FieldIndex(kind, field)]);
        lua_rawget(L, idx);
        int isNumber;
        double value = lua_tonumberx(L, -1, &isNumber);
        if (isNumber != 0)
        {
            lua_pop(L, 1);
            return (float)value;
        }
        if (lua_type(L, -1) == LUA_TNIL && lua_getmetatable(L, idx) != 0)
        {
            lua_pop(L, 2);
            s.PushIndexed(L, idx, FieldName(kind, field));
            value = lua_tonumberx(L, -1, &isNumber);
        }
        bool nil = lua_type(L, -1) == LUA_TNIL;
        lua_pop(L, 1);
        if (nil) return missing;
        return isNumber != 0 ? (float)value : throw new LuaArgumentException(idx, $"{kind} field {FieldText(kind, field)} is not a number");
    }

    static void SetField(LuaState s, nint L, Kind kind, int field, float value)
    {
        lua_rawgeti_reserved(L, LUA_REGISTRYINDEX, s.FieldNameRefs[FieldIndex(kind, field)]);
        lua_pushnumber_reserved(L, value);
        lua_rawset_presized(L, -3);
    }

    static string FieldText(Kind kind, int field) => FieldNames[FieldIndex(kind, field)];

    static ReadOnlySpan<byte> FieldName(Kind kind, int field) => System.Text.Encoding.ASCII.GetBytes(FieldText(kind, field));

    /// <summary>Every field name of the value tables; the state keeps each as a registry reference.</summary>
    public static readonly string[] FieldNames = ["x", "y", "z", "w", "r", "g", "b", "a", "width", "height"];

    static int FieldIndex(Kind kind, int field) => (kind, field) switch
    {
        (Kind.Color, _) => 4 + field,
        (Kind.Rect, 2) => 8,
        (Kind.Rect, 3) => 9,
        _ => field,
    };
}
