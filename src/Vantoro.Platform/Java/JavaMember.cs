namespace Vantoro.Platform;

/// <summary>Checks and runs member access on a stand-in, logging a warning where the device would find no such class or member.</summary>
internal static class JavaMember
{
    public static object? Call(string className, IJavaStandIn? standIn, string method, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        args ??= [null];
        foreach (var arg in args) CheckArgument(arg);
        if (standIn == null)
        {
            JavaBridge.Warn($"Java class not found: {className} (call {method})");
            return null;
        }
        if (standIn.TryCall(method, args, out var result)) return result;
        JavaBridge.Warn($"Java method not found: {className}.{method} with {args.Length} argument(s)");
        return null;
    }

    public static object? Get(string className, IJavaStandIn? standIn, string field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (standIn == null)
        {
            JavaBridge.Warn($"Java class not found: {className} (get {field})");
            return null;
        }
        if (standIn.TryGetField(field, out var value)) return value;
        JavaBridge.Warn($"Java field not found: {className}.{field}");
        return null;
    }

    public static void Set(string className, IJavaStandIn? standIn, string field, object? value)
    {
        ArgumentNullException.ThrowIfNull(field);
        CheckArgument(value);
        if (standIn == null)
            JavaBridge.Warn($"Java class not found: {className} (set {field})");
        else if (!standIn.TrySetField(field, value))
            JavaBridge.Warn($"Java field not found: {className}.{field}");
    }

    /// <summary>
    /// Null, including after a warning, becomes default, so a missing int reads as 0. Unboxing
    /// needs the exact type: a boxed int requested as float throws instead of widening.
    /// </summary>
    public static T? Convert<T>(object? value, string what) => value switch
    {
        null => default,
        T typed => typed,
        _ => throw new InvalidCastException($"{what} is a {value.GetType().Name}, not a {typeof(T).Name}"),
    };

    private static void CheckArgument(object? arg)
    {
        if (arg is null or string or int or float or bool or JavaObject) return;
        throw new ArgumentException($"A {arg.GetType().Name} cannot be passed to Java (strings, ints, floats, booleans and Java objects can)");
    }
}
