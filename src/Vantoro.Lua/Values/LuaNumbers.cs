/*
 * Converts between a double and a numeric type T chosen at compile time, without boxing. Is tells
 * whether T is covered, and From and To rely on that answer: their last branch takes whatever type
 * is left to be sbyte, so a caller tests Is first, as LuaValues.PushReserved does.
 */
using System.Runtime.CompilerServices;

namespace Vantoro.Lua.Values;

/// <summary>The number types that cross as a Lua number (a double), with the same conversions as the ordinary path's reads and pushes.</summary>
internal static class LuaNumbers
{
    /// <summary>
    /// The comparisons are constants once T is a known value type, so a branch on this costs
    /// nothing at run time. ulong is not in the list and travels by the ordinary paths in
    /// LuaValues.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Is<T>() =>
        typeof(T) == typeof(double) || typeof(T) == typeof(float) || typeof(T) == typeof(int) || typeof(T) == typeof(long)
        || typeof(T) == typeof(uint) || typeof(T) == typeof(short) || typeof(T) == typeof(ushort)
        || typeof(T) == typeof(byte) || typeof(T) == typeof(sbyte);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T From<T>(double v)
    {
        // Unsafe.As only relabels the bits of a variable that already has type T, so each branch
        // must first cast to that exact type. The integer casts drop the fraction: 3.9 gives 3 and
        // -3.9 gives -3.
        if (typeof(T) == typeof(double)) return Unsafe.As<double, T>(ref v);
        if (typeof(T) == typeof(float)) { var x = (float)v; return Unsafe.As<float, T>(ref x); }
        if (typeof(T) == typeof(int)) { var x = (int)v; return Unsafe.As<int, T>(ref x); }
        if (typeof(T) == typeof(long)) { var x = (long)v; return Unsafe.As<long, T>(ref x); }
        if (typeof(T) == typeof(uint)) { var x = (uint)v; return Unsafe.As<uint, T>(ref x); }
        if (typeof(T) == typeof(short)) { var x = (short)v; return Unsafe.As<short, T>(ref x); }
        if (typeof(T) == typeof(ushort)) { var x = (ushort)v; return Unsafe.As<ushort, T>(ref x); }
        if (typeof(T) == typeof(byte)) { var x = (byte)v; return Unsafe.As<byte, T>(ref x); }
        var s = (sbyte)v;
        return Unsafe.As<sbyte, T>(ref s);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double To<T>(T v)
    {
        // Here v is relabelled as its real type and then widened to double by the return. A long
        // beyond 2^53 is rounded to the nearest double.
        if (typeof(T) == typeof(double)) return Unsafe.As<T, double>(ref v);
        if (typeof(T) == typeof(float)) return Unsafe.As<T, float>(ref v);
        if (typeof(T) == typeof(int)) return Unsafe.As<T, int>(ref v);
        if (typeof(T) == typeof(long)) return Unsafe.As<T, long>(ref v);
        if (typeof(T) == typeof(uint)) return Unsafe.As<T, uint>(ref v);
        if (typeof(T) == typeof(short)) return Unsafe.As<T, short>(ref v);
        if (typeof(T) == typeof(ushort)) return Unsafe.As<T, ushort>(ref v);
        if (typeof(T) == typeof(byte)) return Unsafe.As<T, byte>(ref v);
        return Unsafe.As<T, sbyte>(ref v);
    }
}
