using Vantoro.Lua.Values;

namespace Vantoro.Lua;

/// <summary>
/// Declares a Lua class for host type <typeparamref name="T"/>: besides the static side, a constructor ("New"),
/// instance methods (called with ':'; the instance is argument 1) and properties or fields (read-only without a setter).
/// A derived class sees the members of its nearest registered base class, so register base classes first.
/// </summary>
public sealed class LuaClassBuilder<T> : LuaClassBuilder where T : class
{
    internal LuaClassBuilder(string luaName) : base(luaName) { }

    public void Constructor(LuaHostFunction create) => Function("New", create);
    public void Constructor(Func<T> create) => Function("New", create, false);
    public void Constructor<T1>(Func<T1, T> create) => Function("New", create, false);
    public void Constructor<T1, T2>(Func<T1, T2, T> create) => Function("New", create, false);
    public void Constructor<T1, T2, T3>(Func<T1, T2, T3, T> create) => Function("New", create, false);

    /// <summary>A method that reads its own arguments; get the instance with <c>call.Self&lt;T&gt;()</c>.</summary>
    public void Method(string name, LuaHostFunction method) => AddOverload(name, -1, null, method, Instance(null, null));

    public void Method(string name, Action<T> method) =>
        AddOverload(name, 1, IsSelf, call => { method(call.Self<T>()); return 0; }, Instance(method, [], null));

    public void Method<T1>(string name, Action<T, T1> method) =>
        AddOverload(name, 2, (s, L) => IsSelf(s, L) && LuaValues.Matches<T1>(s, L, 2),
            call => { method(call.Self<T>(), call.Get<T1>(2)); return 0; }, Instance(method, [typeof(T1)], null));

    public void Method<T1, T2>(string name, Action<T, T1, T2> method) =>
        AddOverload(name, 3, (s, L) => IsSelf(s, L) && LuaValues.Matches<T1>(s, L, 2) && LuaValues.Matches<T2>(s, L, 3),
            call => { method(call.Self<T>(), call.Get<T1>(2), call.Get<T2>(3)); return 0; }, Instance(method, [typeof(T1), typeof(T2)], null));

    public void Method<T1, T2, T3>(string name, Action<T, T1, T2, T3> method) =>
        AddOverload(name, 4, (s, L) => IsSelf(s, L) && LuaValues.Matches<T1>(s, L, 2) && LuaValues.Matches<T2>(s, L, 3) && LuaValues.Matches<T3>(s, L, 4),
            call => { method(call.Self<T>(), call.Get<T1>(2), call.Get<T2>(3), call.Get<T3>(4)); return 0; }, Instance(method, [typeof(T1), typeof(T2), typeof(T3)], null));

    public void Method<TResult>(string name, Func<T, TResult> method) =>
        AddOverload(name, 1, IsSelf, call => call.Return(method(call.Self<T>())), Instance(method, [], typeof(TResult)),
            Registration.FastFunction.For(method, self: true));

    public void Method<T1, TResult>(string name, Func<T, T1, TResult> method) =>
        AddOverload(name, 2, (s, L) => IsSelf(s, L) && LuaValues.Matches<T1>(s, L, 2),
            call => call.Return(method(call.Self<T>(), call.Get<T1>(2))), Instance(method, [typeof(T1)], typeof(TResult)),
            Registration.FastFunction.For(method, self: true));

    public void Method<T1, T2, TResult>(string name, Func<T, T1, T2, TResult> method) =>
        AddOverload(name, 3, (s, L) => IsSelf(s, L) && LuaValues.Matches<T1>(s, L, 2) && LuaValues.Matches<T2>(s, L, 3),
            call => call.Return(method(call.Self<T>(), call.Get<T1>(2), call.Get<T2>(3))), Instance(method, [typeof(T1), typeof(T2)], typeof(TResult)),
            Registration.FastFunction.For(method, self: true));

    public void Method<T1, T2, T3, TResult>(string name, Func<T, T1, T2, T3, TResult> method) =>
        AddOverload(name, 4, (s, L) => IsSelf(s, L) && LuaValues.Matches<T1>(s, L, 2) && LuaValues.Matches<T2>(s, L, 3) && LuaValues.Matches<T3>(s, L, 4),
            call => call.Return(method(call.Self<T>(), call.Get<T1>(2), call.Get<T2>(3), call.Get<T3>(4))), Instance(method, [typeof(T1), typeof(T2), typeof(T3)], typeof(TResult)));

    /// <summary>A property or field; without <paramref name="set"/> it is read-only and assigning to it is a Lua error.</summary>
    public void Property<TValue>(string name, Func<T, TValue> get, Action<T, TValue>? set = null)
    {
        ValueTypes[name] = typeof(TValue);
        Getters[name] = call => call.Return(get(call.Self<T>()));
        if (Registration.FastFunction.Getter(get) is { } fastGet) FastGetters[name] = fastGet;
        if (set == null) return;
        Setters[name] = call => { set(call.Self<T>(), call.Get<TValue>(2)); return 0; };
        if (Registration.FastFunction.Setter(set) is { } fastSet) FastSetters[name] = fastSet;
    }

    /// <summary>Registers the public constructors, methods, properties and fields of <typeparamref name="T"/> by reflection, resolved once here.</summary>
    public void AddPublicMembers(bool inherited = false) => Registration.ReflectedMembers.Add(this, typeof(T), inherited);

    static bool IsSelf(LuaState s, nint L) => s.Objects.Read(L, 1) is T;
}
