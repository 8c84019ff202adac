/*
 * Converts C# values to Lua stack values and back. Push and Read branch on the static type T and
 * hand what they don't cover to PushObject and ReadAs, which go by the run-time type or a Type
 * argument. Host objects pass through s.Objects, engine values through EngineValues, and arrays
 * and lists are copied item by item by calling PushObject and ReadAs again. MatchesType answers
 * whether a value fits a type without converting it, while the readers throw LuaArgumentException
 * on a value of the wrong kind.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Vantoro.Engine;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua.Values;

/// <summary>
/// Moves values between C# and the Lua stack. The generic paths are specialised by the JIT per value type,
/// so numbers, booleans and engine values never box.
/// </summary>
internal static unsafe class LuaValues
{
    /// <summary>
    /// Pushes one stack value. Types without a branch of their own, such as enums and nullables,
    /// are boxed and sorted out by PushObject, so an int? of 5 arrives there as an int and an empty
    /// one as null, which becomes nil.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(LuaState s, nint L, T value)
    {
        // The order of the reference branches matters: null goes first because s.Objects.Push asks
        // the value for its type, and IsPlain comes before the string test because a plain T can't
        // hold a string. A T of object fails IsPlain and so is examined by its content.
        if (typeof(T) == typeof(double)) lua_pushnumber(L, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(int)) lua_pushnumber(L, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(float)) lua_pushnumber(L, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(long)) lua_pushnumber(L, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(uint)) lua_pushnumber(L, Unsafe.As<T, uint>(ref value));
        else if (typeof(T) == typeof(ulong)) lua_pushnumber(L, Unsafe.As<T, ulong>(ref value));
        else if (typeof(T) == typeof(short)) lua_pushnumber(L, Unsafe.As<T, short>(ref value));
        else if (typeof(T) == typeof(ushort)) lua_pushnumber(L, Unsafe.As<T, ushort>(ref value));
        else if (typeof(T) == typeof(byte)) lua_pushnumber(L, Unsafe.As<T, byte>(ref value));
        else if (typeof(T) == typeof(sbyte)) lua_pushnumber(L, Unsafe.As<T, sbyte>(ref value));
        else if (typeof(T) == typeof(bool)) lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(Vector2)) EngineValues.Push(s, L, Unsafe.As<T, Vector2>(ref value));
        else if (typeof(T) == typeof(Vector3)) EngineValues.Push(s, L, Unsafe.As<T, Vector3>(ref value));
        else if (typeof(T) == typeof(Vector4)) EngineValues.Push(s, L, Unsafe.As<T, Vector4>(ref value));
        else if (typeof(T) == typeof(Quaternion)) EngineValues.Push(s, L, Unsafe.As<T, Quaternion>(ref value));
        else if (typeof(T) == typeof(Color)) EngineValues.Push(s, L, Unsafe.As<T, Color>(ref value));
        else if (typeof(T) == typeof(Rect)) EngineValues.Push(s, L, Unsafe.As<T, Rect>(ref value));
        else if (!typeof(T).IsValueType && value is null) lua_pushnil(L);
        else if (HostObjectType<T>.IsPlain) s.Objects.Push(L, value!);
        else if (!typeof(T).IsValueType && value is string text) LuaStrings.Push(L, text);
        else PushObject(s, L, value);
    }

    /// <summary>Push into stack room made beforehand: a number then cannot allocate and skips the GC transition.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushReserved<T>(LuaState s, nint L, T value)
    {
        // Only the types in LuaNumbers.Is take the short path; a ulong, like any non-number, goes
        // through Push.
        if (LuaNumbers.Is<T>()) lua_pushnumber_reserved(L, LuaNumbers.To(value));
        else Push(s, L, value);
    }

    /// <summary>
    /// Reads without changing the stack height. Numbers throw when the value can't be converted,
    /// but bool follows Lua truth: nil and an absent argument give false, and the number 0 gives
    /// true.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Read<T>(LuaState s, nint L, int idx)
    {
        if (typeof(T) == typeof(double)) { var v = ReadNumber(L, idx); return Unsafe.As<double, T>(ref v); }
        // The cast truncates toward zero, so 3.7 reads as 3 and -3.7 as -3, in step with
        // LuaNumbers.From.
        if (typeof(T) == typeof(int)) { var v = (int)ReadNumber(L, idx); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(float)) { var v = (float)ReadNumber(L, idx); return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(long)) { var v = (long)ReadNumber(L, idx); return Unsafe.As<long, T>(ref v); }
        if (typeof(T) == typeof(uint)) { var v = (uint)ReadNumber(L, idx); return Unsafe.As<uint, T>(ref v); }
        if (typeof(T) == typeof(ulong)) { var v = (ulong)ReadNumber(L, idx); return Unsafe.As<ulong, T>(ref v); }
        if (typeof(T) == typeof(short)) { var v = (short)ReadNumber(L, idx); return Unsafe.As<short, T>(ref v); }
        if (typeof(T) == typeof(ushort)) { var v = (ushort)ReadNumber(L, idx); return Unsafe.As<ushort, T>(ref v); }
        if (typeof(T) == typeof(byte)) { var v = (byte)ReadNumber(L, idx); return Unsafe.As<byte, T>(ref v); }
        if (typeof(T) == typeof(sbyte)) { var v = (sbyte)ReadNumber(L, idx); return Unsafe.As<sbyte, T>(ref v); }
        if (typeof(T) == typeof(bool)) { var v = lua_toboolean(L, idx) != 0; return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(Vector2)) { var v = EngineValues.ReadVector2(s, L, idx); return Unsafe.As<Vector2, T>(ref v); }
        if (typeof(T) == typeof(Vector3)) { var v = EngineValues.ReadVector3(s, L, idx); return Unsafe.As<Vector3, T>(ref v); }
        if (typeof(T) == typeof(Vector4)) { var v = EngineValues.ReadVector4(s, L, idx); return Unsafe.As<Vector4, T>(ref v); }
        if (typeof(T) == typeof(Quaternion)) { var v = EngineValues.ReadQuaternion(s, L, idx); return Unsafe.As<Quaternion, T>(ref v); }
        if (typeof(T) == typeof(Color)) { var v = EngineValues.ReadColor(s, L, idx); return Unsafe.As<Color, T>(ref v); }
        if (typeof(T) == typeof(Rect)) { var v = EngineValues.ReadRect(s, L, idx); return Unsafe.As<Rect, T>(ref v); }
        // A shortcut for host objects that skips the type tests in ReadAs. An object of another
        // class is not a T, so it falls through and ReadAs throws the error that names both types.
        if (!typeof(T).IsValueType && s.Objects.Read(L, idx) is T hit) return hit;
        // ReadAs throws on nil for a plain value type other than bool, which was handled above, so
        // this cast meets null only where T is a reference type or a nullable.
        return (T)ReadAs(s, L, idx, typeof(T))!;
    }

    /// <summary>The argument at idx, where an engine value comes spread into its fields from idx on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T ReadSpread<T>(LuaState s, nint L, int idx)
    {
        // Only these six types use more than one slot, so the caller has to move on by the number
        // of fields: a Vector3 at 2 fills slots 2 to 4 and the next argument starts at 5.
        if (typeof(T) == typeof(Vector2)) { var v = EngineValues.ReadSpreadVector2(L, idx); return Unsafe.As<Vector2, T>(ref v); }
        if (typeof(T) == typeof(Vector3)) { var v = EngineValues.ReadSpreadVector3(L, idx); return Unsafe.As<Vector3, T>(ref v); }
        if (typeof(T) == typeof(Vector4)) { var v = EngineValues.ReadSpreadVector4(L, idx); return Unsafe.As<Vector4, T>(ref v); }
        if (typeof(T) == typeof(Quaternion)) { var v = EngineValues.ReadSpreadQuaternion(L, idx); return Unsafe.As<Quaternion, T>(ref v); }
        if (typeof(T) == typeof(Color)) { var v = EngineValues.ReadSpreadColor(L, idx); return Unsafe.As<Color, T>(ref v); }
        if (typeof(T) == typeof(Rect)) { var v = EngineValues.ReadSpreadRect(L, idx); return Unsafe.As<Rect, T>(ref v); }
        return Read<T>(s, L, idx);
    }

    /// <summary>An engine value pushed as its fields (returns their count); any other value as <see cref="Push{T}"/> does (one).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PushSpread<T>(LuaState s, nint L, T value)
    {
        // EngineValues.PushSpread takes four components whatever the kind, so the shorter vectors
        // fill up with zeros and the kind says which type is meant.
        if (typeof(T) == typeof(Vector2)) { var v = Unsafe.As<T, Vector2>(ref value); return EngineValues.PushSpread(s, L, EngineValues.Kind.Vector2, v.X, v.Y, 0, 0); }
        if (typeof(T) == typeof(Vector3)) { var v = Unsafe.As<T, Vector3>(ref value); return EngineValues.PushSpread(s, L, EngineValues.Kind.Vector3, v.X, v.Y, v.Z, 0); }
        if (typeof(T) == typeof(Vector4)) { var v = Unsafe.As<T, Vector4>(ref value); return EngineValues.PushSpread(s, L, EngineValues.Kind.Vector4, v.X, v.Y, v.Z, v.W); }
        if (typeof(T) == typeof(Quaternion)) { var v = Unsafe.As<T, Quaternion>(ref value); return EngineValues.PushSpread(s, L, EngineValues.Kind.Quaternion, v.X, v.Y, v.Z, v.W); }
        if (typeof(T) == typeof(Color)) { var v = Unsafe.As<T, Color>(ref value); return EngineValues.PushSpread(s, L, EngineValues.Kind.Color, v.r, v.g, v.b, v.a); }
        if (typeof(T) == typeof(Rect)) { var v = Unsafe.As<T, Rect>(ref value); return EngineValues.PushSpread(s, L, EngineValues.Kind.Rect, v.x, v.y, v.width, v.height); }
        Push(s, L, value);
        return 1;
    }

    /// <summary>Whether every T goes to Lua as a plain host-object userdata (no string, sequence, reference or boxed value).</summary>
    internal static class HostObjectType<T>
    {
        /// <summary>
        /// Worked out once per T. The excluded types are those whose instances may need another
        /// form: object can hold a string, Enum and ValueType are classes that hold boxed values,
        /// and an IList may turn out to be an array or a List. An interface fails IsClass, so its
        /// values are examined by PushObject as well.
        /// </summary>
        public static readonly bool IsPlain = typeof(T).IsClass && typeof(T) != typeof(object) && typeof(T) != typeof(string)
            && !typeof(T).IsArray && !IsSequenceType(typeof(T), out _) && !typeof(LuaReference).IsAssignableFrom(typeof(T))
            && !typeof(IList).IsAssignableFrom(typeof(T)) && typeof(T) != typeof(Enum) && typeof(T) != typeof(ValueType);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ReadNumber(nint L, int idx)
    {
        // The flag is needed because a failed conversion also returns 0. Lua converts numeric
        // strings, so "12" reads as 12. The index is reported as the argument number, which makes
        // sense only for an index counted from the bottom of the stack; ReadSequence replaces it
        // for elements.
        int isNumber;
        double value = lua_tonumberx(L, idx, &isNumber);
        return isNumber != 0 ? value : throw LuaArgumentException.Expected(idx, "number", LuaStrings.TypeName(L, idx));
    }

    public static bool Matches<T>(LuaState s, nint L, int idx) => MatchesType(s, L, idx, typeof(T));

    /// <summary>Whether the value at idx can become a <paramref name="type"/>; used to pick overloads.</summary>
    public static bool MatchesType(LuaState s, nint L, int idx, Type type)
    {
        // Stricter than the readers, so that overloads stay apart: the string "12" doesn't match
        // an int though ReadNumber would convert it, a number doesn't match a string though ReadAs
        // would, and bool needs a real boolean.
        int t = lua_type(L, idx);
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            // Nil and an absent argument both stand for an empty nullable; any other value is
            // judged by the underlying type.
            if (t is LUA_TNIL or LUA_TNONE) return true;
            type = underlying;
        }
        if (type == typeof(object)) return t != LUA_TNONE;
        if (type == typeof(bool)) return t == LUA_TBOOLEAN;
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal)) return t == LUA_TNUMBER;
        if (EngineValues.TryGetKind(type, out _)) return t == LUA_TTABLE;
        bool nil = t is LUA_TNIL or LUA_TNONE;
        // Has to come before nil is accepted below, since a struct without a Lua form can be
        // neither null nor a host object's class here.
        if (type.IsValueType) return false;
        if (type == typeof(string) || type == typeof(byte[])) return nil || t == LUA_TSTRING;
        if (type == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(type)) return nil || t == LUA_TFUNCTION;
        if (type == typeof(LuaTable) || IsSequenceType(type, out _)) return nil || t == LUA_TTABLE;
        if (nil) return true;
        // A released host object reads as null and therefore matches nothing.
        return t == LUA_TUSERDATA && s.Objects.Read(L, idx) is { } o && type.IsInstanceOfType(o);
    }

    /// <summary>
    /// Pushes one value by its run-time type, as the fallback of Push and for the items of a
    /// sequence. Whatever has no Lua form of its own ends in the default case as host object
    /// userdata.
    /// </summary>
    public static void PushObject(LuaState s, nint L, object? value)
    {
        switch (value)
        {
            case null: lua_pushnil(L); break;
            case string text: LuaStrings.Push(L, text); break;
            case bool b: lua_pushboolean(L, b ? 1 : 0); break;
            case double d: lua_pushnumber(L, d); break;
            case float f: lua_pushnumber(L, f); break;
            case int i: lua_pushnumber(L, i); break;
            case long l: lua_pushnumber(L, l); break;
            // Tested before the array case because bytes cross as a Lua string, not as a table of
            // numbers.
            case byte[] bytes: LuaStrings.Push(L, bytes); break;
            case Enum e: lua_pushnumber(L, Convert.ToDouble(e)); break;
            // Takes the remaining numeric primitives, such as uint and short, and decimal. The
            // guard is needed because other types implement IConvertible too: a DateTime would
            // enter here without it, and instead stays a host object.
            case IConvertible c when value.GetType().IsPrimitive || value is decimal: lua_pushnumber(L, c.ToDouble(null)); break;
            case Vector2 or Vector3 or Vector4 or Quaternion or Color or Rect: EngineValues.PushBoxed(s, L, value); break;
            case LuaReference reference: reference.PushTo(s, L); break;
            // Only one-dimensional arrays and List itself are copied. A class that merely
            // implements IList, or an int[,], goes on to the default case and keeps its identity.
            case Array or IList when IsSequenceType(value.GetType(), out _): PushSequence(s, L, (IList)value); break;
            default: s.Objects.Push(L, value); break;
        }
    }

    static void PushSequence(LuaState s, nint L, IList items)
    {
        // The size is only a hint that saves the table from growing while it is filled.
        lua_createtable(L, items.Count, 0);
        for (int i = 0; i < items.Count; i++)
        {
            PushObject(s, L, items[i]);
            // Stores the item at the top into the table below it and pops it, so the table is on
            // top again for the next round. C# index 0 becomes Lua index 1. A null item stores nil
            // and leaves a hole: 7, null, 9 fills only keys 1 and 3.
            lua_rawseti(L, -2, i + 1);
        }
    }

    /// <summary>Any Lua value as a C# object: numbers as double, tables of the engine value classes as those values.</summary>
    public static object? ReadAny(LuaState s, nint L, int idx) => lua_type(L, idx) switch
    {
        LUA_TBOOLEAN => lua_toboolean(L, idx) != 0,
        LUA_TNUMBER => lua_tonumber(L, idx),
        LUA_TSTRING => LuaStrings.Read(L, idx),
        LUA_TUSERDATA => s.Objects.Read(L, idx),
        LUA_TLIGHTUSERDATA => (nint)lua_touserdata(L, idx),
        LUA_TFUNCTION => new LuaFunction(s, L, idx),
        LUA_TTABLE => EngineValues.TryGetKindOf(s, L, idx, out var kind) ? EngineValues.ReadBoxed(s, L, idx, kind) : new LuaTable(s, L, idx),
        _ => null,
    };

    /// <summary>The value at idx converted to <paramref name="type"/>, or a LuaArgumentException naming what was expected.</summary>
    public static object? ReadAs(LuaState s, nint L, int idx, Type type)
    {
        int t = lua_type(L, idx);
        var underlying = Nullable.GetUnderlyingType(type);
        // Settled before the nullable is unwrapped, because afterwards int? and int would look the
        // same. With nil, int? gives null, int throws, bool gives false, bool? gives null and a
        // reference type gives null.
        if (t is LUA_TNIL or LUA_TNONE)
        {
            if (type.IsValueType && underlying == null && type != typeof(bool))
                throw LuaArgumentException.Expected(idx, ExpectedName(s, type), LuaStrings.TypeName(L, idx));
            return type == typeof(bool) ? false : null;
        }
        type = underlying ?? type;
        if (type == typeof(object)) return ReadAny(s, L, idx);
        if (type == typeof(bool)) return lua_toboolean(L, idx) != 0;
        // A number is accepted as text, so 12 reads as "12". lua_tolstring also turns the stack
        // slot itself into a string, so a later lua_type on that slot reports a string.
        if (type == typeof(string))
            return t is LUA_TSTRING or LUA_TNUMBER ? LuaStrings.Read(L, idx) : throw Mismatch(s, L, idx, type);
        if (type == typeof(byte[]))
        {
            // Other values go on to the tests below. IsSequenceType leaves out byte[], so a table
            // of numbers ends in the mismatch error.
            if (t == LUA_TSTRING) return LuaStrings.ReadBytes(L, idx);
        }
        // The fraction is dropped, and Enum.ToObject accepts numbers that name no member.
        if (type.IsEnum) return Enum.ToObject(type, (long)ReadNumber(L, idx));
        // Convert.ChangeType rounds to the nearest integer, so without Truncate 2.7 would become 3
        // here but 2 in Read. It also checks the range: 300 for a byte throws OverflowException,
        // where the casts in Read do not check.
        if (type.IsPrimitive || type == typeof(decimal))
            return Convert.ChangeType(type == typeof(double) || type == typeof(float) ? ReadNumber(L, idx) : Math.Truncate(ReadNumber(L, idx)), type);
        if (EngineValues.TryGetKind(type, out var kind)) return EngineValues.ReadBoxed(s, L, idx, kind);
        if (t == LUA_TUSERDATA)
        {
            var o = s.Objects.Read(L, idx);
            // Null means a released object or userdata that isn't a host object; both are refused
            // like an object of the wrong class.
            return o != null && type.IsInstanceOfType(o) ? o : throw Mismatch(s, L, idx, type);
        }
        // LuaReference accepts a function here and a table below. A function for any other type
        // that isn't a delegate falls through to the mismatch at the end.
        if (t == LUA_TFUNCTION)
        {
            if (type == typeof(LuaFunction) || type == typeof(LuaReference)) return new LuaFunction(s, L, idx);
            if (typeof(Delegate).IsAssignableFrom(type)) return LuaDelegates.Create(type, new LuaFunction(s, L, idx));
        }
        if (t == LUA_TTABLE)
        {
            if (type == typeof(LuaTable) || type == typeof(LuaReference)) return new LuaTable(s, L, idx);
            if (IsSequenceType(type, out var element)) return ReadSequence(s, L, idx, type, element);
        }
        throw Mismatch(s, L, idx, type);
    }

    /// <summary>
    /// Builds the exception and leaves the throw to the caller, so the compiler sees that the path
    /// ends there.
    /// </summary>
    static LuaArgumentException Mismatch(LuaState s, nint L, int idx, Type type)
    {
        // A live host object is named by its class's Lua name, which tells the script more than
        // "userdata" would.
        string got = lua_type(L, idx) == LUA_TUSERDATA && s.Objects.Read(L, idx) is { } o ? s.Classes.LuaNameOf(o.GetType()) : LuaStrings.TypeName(L, idx);
        return LuaArgumentException.Expected(idx, ExpectedName(s, type), got);
    }

    /// <summary>
    /// Expects a type with Nullable already removed, which holds for both callers. The names follow
    /// the Lua type a script has to pass, so a delegate reads as "function" and a List as "table".
    /// </summary>
    static string ExpectedName(LuaState s, Type type)
    {
        if (type.IsPrimitive && type != typeof(bool) || type.IsEnum || type == typeof(decimal)) return "number";
        if (type == typeof(bool)) return "boolean";
        if (type == typeof(string) || type == typeof(byte[])) return "string";
        if (type == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(type)) return "function";
        if (type == typeof(LuaTable) || IsSequenceType(type, out _)) return "table";
        return s.Classes.LuaNameOf(type);
    }

    /// <summary>Arrays (except byte[]) and List&lt;T&gt; travel as Lua sequences, copied both ways.</summary>
    public static bool IsSequenceType(Type type, out Type element)
    {
        // The out value must be set even when the answer is false; object is only a filler then.
        // For int[][] the element is int[], so nested arrays are handled by recursion. A class
        // derived from List is not a sequence, as only the generic definition itself is compared.
        element = typeof(object);
        if (type.IsArray && type.GetArrayRank() == 1 && type != typeof(byte[]))
        {
            element = type.GetElementType()!;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = type.GetGenericArguments()[0];
            return true;
        }
        return false;
    }

    static object ReadSequence(LuaState s, nint L, int idx, Type type, Type element)
    {
        // Each element is pushed above the table, which would make a relative index such as -1
        // point at the element instead.
        idx = AbsIndex(L, idx);
        int count = (int)lua_objlen(L, idx);
        // The same count means two things: an array gets that length and is filled by index, while
        // a List gets it as capacity, starts empty and has to be filled with Add.
        var list = type.IsArray ? (IList)Array.CreateInstance(element, count) : (IList)Activator.CreateInstance(type, count)!;
        for (int i = 0; i < count; i++)
        {
            // Reads without metamethods. The finally block pops the element even when its
            // conversion throws, so the stack keeps its height. A nil inside the counted range
            // becomes null for reference elements and an error for elements such as int.
            lua_rawgeti(L, idx, i + 1);
            try
            {
                var item = ReadAs(s, L, -1, element);
                if (type.IsArray) list[i] = item;
                else list.Add(item);
            }
            catch (LuaArgumentException e)
            {
                // The inner error carries the index -1, so it is rebuilt with the table's own
                // position and the element's Lua index, as in "table element 3: number expected,
                // got nil". Nested sequences add one such prefix per level.
                throw new LuaArgumentException(idx, $"table element {i + 1}: {e.Message}");
            }
            finally { lua_pop(L, 1); }
        }
        return list;
    }
}
