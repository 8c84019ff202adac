/*
 * Turns typed host delegates into stack-reading callbacks and stores them by name with the shape
 * needed to describe them. The public Function overloads wrap a delegate in a lambda that reads
 * its arguments from a LuaCall, calls the delegate and returns the number of results pushed; they
 * all end in AddOverload, which appends to the list for that name. Properties and constants go
 * into dictionaries of their own. Describe later reads the same dictionaries, so a member is
 * listed only if its type, signature or value was recorded at registration.
 */
using Vantoro.Lua.Values;

namespace Vantoro.Lua;

/// <summary>
/// Declares the static side of a Lua class, library or module: functions (several registrations under one name
/// become overloads chosen by the Lua argument types), constants and static properties.
/// </summary>
public class LuaClassBuilder
{
    /// <summary>
    /// List order matters: HostCallback runs the first typed overload that fits, and moves those
    /// with a count of -1 behind the typed ones.
    /// </summary>
    internal readonly Dictionary<string, List<Registration.Overload>> Functions = new();
    internal readonly Dictionary<string, LuaHostFunction> Getters = new();
    /// <summary>
    /// Describe reports a property from ValueTypes as writable when its name is also a key here.
    /// </summary>
    internal readonly Dictionary<string, LuaHostFunction> Setters = new();
    internal readonly Dictionary<string, Registration.FastFunction> FastGetters = new();
    internal readonly Dictionary<string, Registration.FastFunction> FastSetters = new();
    internal readonly Dictionary<string, LuaHostFunction> StaticGetters = new();
    internal readonly Dictionary<string, LuaHostFunction> StaticSetters = new();
    internal readonly Dictionary<string, object?> Constants = new();
    /// <summary>
    /// Holds one kind per name, set by the first registration; Describe indexes it for every key of
    /// Functions, so the two must gain keys together.
    /// </summary>
    internal readonly Dictionary<string, LuaMemberKind> FunctionKinds = new();
    /// <summary>
    /// Describe finds properties through this table, not through Getters; a getter without an entry
    /// here is not listed.
    /// </summary>
    internal readonly Dictionary<string, Type> ValueTypes = new();
    internal readonly Dictionary<string, Type> StaticValueTypes = new();

    internal LuaClassBuilder(string luaName) => LuaName = luaName;

    /// <summary>The full Lua name, e.g. "VT_Game.VTText".</summary>
    public string LuaName { get; }

    /// <summary>A function that reads its own arguments; it takes any arguments, so typed overloads of the name are tried first.</summary>
    public void Function(string name, LuaHostFunction function) => AddOverload(name, -1, null, function, Static(null, null));

    /// <summary>
    /// No matcher is needed, since the argument count of 0 already decides the match. The lambda
    /// returns 0 because it pushes no results.
    /// </summary>
    public void Function(string name, Action function) =>
        AddOverload(name, 0, null, _ => { function(); return 0; }, Static(function, [], null));

    /// <summary>
    /// The argument is converted before the delegate is entered, so a failed conversion throws
    /// without the host function having run.
    /// </summary>
    public void Function<T1>(string name, Action<T1> function) =>
        AddOverload(name, 1, Match<T1>, call => { function(call.Get<T1>(1)); return 0; }, Static(function, [typeof(T1)], null));

    public void Function<T1, T2>(string name, Action<T1, T2> function) =>
        AddOverload(name, 2, Match<T1, T2>, call => { function(call.Get<T1>(1), call.Get<T2>(2)); return 0; }, Static(function, [typeof(T1), typeof(T2)], null));

    /// <summary>
    /// If this is the only overload of its name, Dispatch runs the lambda without testing count or
    /// matcher, and checking the arguments is left to the Get calls.
    /// </summary>
    public void Function<T1, T2, T3>(string name, Action<T1, T2, T3> function) =>
        AddOverload(name, 3, Match<T1, T2, T3>, call => { function(call.Get<T1>(1), call.Get<T2>(2), call.Get<T3>(3)); return 0; },
            Static(function, [typeof(T1), typeof(T2), typeof(T3)], null));

    public void Function<TResult>(string name, Func<TResult> function) => Function(name, function, true);

    // A constructor makes a new userdata on every call, which a compiled call cannot: it stays on the ordinary path.
    internal void Function<TResult>(string name, Func<TResult> function, bool compiled) =>
        AddOverload(name, 0, null, call => call.Return(function()), Static(function, [], typeof(TResult)),
            compiled ? Registration.FastFunction.For(function) : null);

    public void Function<T1, TResult>(string name, Func<T1, TResult> function) => Function(name, function, true);

    /// <summary>
    /// The lambda passes on the count from Return instead of a fixed 1, because a spread result can
    /// take several stack slots. With compiled false no FastFunction is stored.
    /// </summary>
    internal void Function<T1, TResult>(string name, Func<T1, TResult> function, bool compiled) =>
        AddOverload(name, 1, Match<T1>, call => call.Return(function(call.Get<T1>(1))), Static(function, [typeof(T1)], typeof(TResult)),
            compiled ? Registration.FastFunction.For(function) : null);

    public void Function<T1, T2, TResult>(string name, Func<T1, T2, TResult> function) => Function(name, function, true);

    internal void Function<T1, T2, TResult>(string name, Func<T1, T2, TResult> function, bool compiled) =>
        AddOverload(name, 2, Match<T1, T2>, call => call.Return(function(call.Get<T1>(1), call.Get<T2>(2))),
            Static(function, [typeof(T1), typeof(T2)], typeof(TResult)), compiled ? Registration.FastFunction.For(function) : null);

    public void Function<T1, T2, T3, TResult>(string name, Func<T1, T2, T3, TResult> function) => Function(name, function, true);

    /// <summary>
    /// The count, the matcher, the Get indexes and the type array all state the same parameter list
    /// and must stay in step: T3 is third in each.
    /// </summary>
    internal void Function<T1, T2, T3, TResult>(string name, Func<T1, T2, T3, TResult> function, bool compiled) =>
        AddOverload(name, 3, Match<T1, T2, T3>, call => call.Return(function(call.Get<T1>(1), call.Get<T2>(2), call.Get<T3>(3))),
            Static(function, [typeof(T1), typeof(T2), typeof(T3)], typeof(TResult)), compiled ? Registration.FastFunction.For(function) : null);

    /// <summary>A read-only value on the class table; assigning to it is a Lua error.</summary>
    public void Constant(string name, object? value) => Constants[name] = value;

    /// <summary>
    /// The delegates run on each access, so the value is not cached here. Without a setter, no
    /// StaticSetters entry is made and Describe gives the property as read-only.
    /// </summary>
    public void StaticProperty<TValue>(string name, Func<TValue> get, Action<TValue>? set = null)
    {
        StaticValueTypes[name] = typeof(TValue);
        StaticGetters[name] = call => call.Return(get());
        // The new value is read from index 1, as no instance comes before it.
        if (set != null) StaticSetters[name] = call => { set(call.Get<TValue>(1)); return 0; };
    }

    /// <summary>
    /// An argCount of -1 accepts any number of arguments, and a null matcher accepts any types. For
    /// example, with overloads of one and two parameters, a call with two arguments skips the first
    /// on count alone, before its matcher runs.
    /// </summary>
    internal void AddOverload(string name, int argCount, Registration.ArgumentMatcher? matches, LuaHostFunction function,
        (LuaMemberKind Kind, LuaSignature Signature, bool ReadsByGet) shape, Registration.FastFunction? fast = null)
    {
        if (!Functions.TryGetValue(name, out var list))
        {
            Functions[name] = list = [];
            // Later overloads of the name leave the kind as it is, even if their shape differs.
            FunctionKinds[name] = shape.Kind;
        }
        list.Add(new Registration.Overload(argCount, matches, function, shape.Signature, shape.ReadsByGet, fast));
    }

    /// <summary>
    /// ReadsByGet is false here because a hand-written function may read the stack by other means
    /// than Get.
    /// </summary>
    internal static (LuaMemberKind, LuaSignature, bool) Static(Type[]? parameters, Type? result, IReadOnlyList<string>? names = null) =>
        (LuaMemberKind.Function, new LuaSignature(parameters, result, names), false);

    internal static (LuaMemberKind, LuaSignature, bool) Instance(Type[]? parameters, Type? result, IReadOnlyList<string>? names = null) =>
        (LuaMemberKind.Method, new LuaSignature(parameters, result, names), false);

    // A function given as a typed delegate reads its arguments through LuaCall.Get, so it can take them spread.
    internal static (LuaMemberKind, LuaSignature, bool) Static(Delegate function, Type[] parameters, Type? result) =>
        (LuaMemberKind.Function, new LuaSignature(parameters, result, NamesOf(function, parameters.Length)), true);

    /// <summary>
    /// The parameter types leave out the instance, although the delegate itself takes it first.
    /// </summary>
    internal static (LuaMemberKind, LuaSignature, bool) Instance(Delegate method, Type[] parameters, Type? result) =>
        (LuaMemberKind.Method, new LuaSignature(parameters, result, NamesOf(method, parameters.Length)), true);

    /// <summary>The names a lambda gives its last <paramref name="count"/> parameters (those after the instance).</summary>
    static IReadOnlyList<string>? NamesOf(Delegate function, int count)
    {
        var all = function.Method.GetParameters();
        // Counting back from the end drops a leading instance: a lambda (self, x, y) with count 2
        // skips 3 - 2 = 1 and yields x and y. With fewer parameters than count there is nothing to
        // align, so no names are given.
        if (all.Length < count) return null;
        var names = all.Skip(all.Length - count).Select(p => p.Name ?? "").ToList();
        // Names are all or nothing; a single unnamed parameter discards the whole list.
        return names.All(n => n.Length > 0) ? names : null;
    }

    /// <summary>The members declared here, in registration order: functions, then properties, then constants.</summary>
    internal IReadOnlyList<LuaMemberDescription> Describe()
    {
        var members = new List<LuaMemberDescription>();
        foreach (var (name, overloads) in Functions)
            members.Add(new(name, FunctionKinds[name], false, null, overloads.Select(o => o.Signature ?? new LuaSignature(null, null)).ToList()));
        foreach (var (name, type) in ValueTypes)
            members.Add(new(name, LuaMemberKind.Property, Setters.ContainsKey(name), type, []));
        foreach (var (name, type) in StaticValueTypes)
            members.Add(new(name, LuaMemberKind.StaticProperty, StaticSetters.ContainsKey(name), type, []));
        // A null constant is still listed, with a null type.
        foreach (var (name, value) in Constants)
            members.Add(new(name, LuaMemberKind.Constant, false, value?.GetType(), [], value));
        return members;
    }

    /// <summary>
    /// Matchers test types only and rely on the caller having compared the argument count first.
    /// Index 1 is the first argument, or the instance for a call with ":".
    /// </summary>
    internal static bool Match<T1>(LuaState s, nint L) => LuaValues.Matches<T1>(s, L, 1);
    internal static bool Match<T1, T2>(LuaState s, nint L) => LuaValues.Matches<T1>(s, L, 1) && LuaValues.Matches<T2>(s, L, 2);
    internal static bool Match<T1, T2, T3>(LuaState s, nint L) =>
        LuaValues.Matches<T1>(s, L, 1) && LuaValues.Matches<T2>(s, L, 2) && LuaValues.Matches<T3>(s, L, 3);
}
