using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vantoro.Lua;

/// <summary>
/// Turns Lua functions into C# callbacks. Any delegate type of up to four by-value parameters works
/// (Action, Action&lt;int&gt;, Action&lt;T&gt;, Predicate&lt;int&gt;, Comparison&lt;int&gt;, Func&lt;int,int&gt;, Func&lt;bool&gt;,
/// getter/setter kinds of a tween library, ...): it is bound to the matching generic call of <see cref="LuaFunction"/>,
/// so value arguments do not box. A host function parameter of a delegate type accepts a Lua function this way.
/// The delegate keeps the function reference alive; once dropped, the reference is released by the state.
/// Where a generic call has no compiled code (value-type parameters in an ahead-of-time build, which cannot
/// generate code), the delegate boxes its arguments into <see cref="LuaFunction.CallBoxed"/> instead.
/// </summary>
public static class LuaDelegates
{
    static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> Factories = new();

    static readonly MethodInfo[] Calls = FindGeneric(nameof(LuaFunction.Call));
    static readonly MethodInfo[] Invokes = FindGeneric(nameof(LuaFunction.Invoke));

    /// <summary>Uses <paramref name="factory"/> for <typeparamref name="TDelegate"/> instead of the generic binding.</summary>
    public static void Register<TDelegate>(Func<LuaFunction, TDelegate> factory) where TDelegate : Delegate =>
        Factories[typeof(TDelegate)] = factory;

    public static TDelegate Create<TDelegate>(LuaFunction function) where TDelegate : Delegate =>
        (TDelegate)Create(typeof(TDelegate), function);

    public static Delegate Create(Type delegateType, LuaFunction function) =>
        Factories.GetOrAdd(delegateType, BuildFactory)(function);

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "an instantiation without code is detected and boxed instead")]
    static Func<LuaFunction, Delegate> BuildFactory(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new NotSupportedException($"{delegateType} is not a delegate type");
        var parameters = invoke.GetParameters();
        if (parameters.Length > 4 || parameters.Any(p => p.ParameterType.IsByRef))
            throw new NotSupportedException($"a Lua function cannot become a {delegateType.Name}: more than four or by-reference parameters");
        var types = parameters.Select(p => p.ParameterType).ToList();
        MethodInfo target;
        if (invoke.ReturnType == typeof(void))
            target = types.Count == 0 ? Calls[0] : Calls[types.Count].MakeGenericMethod([.. types]);
        else
            target = Invokes[types.Count].MakeGenericMethod([.. types, invoke.ReturnType]);
        if (!RuntimeFeature.IsDynamicCodeSupported && !HasCode(target, delegateType)) return BoxedFactory(delegateType, invoke);
        return function => target.CreateDelegate(delegateType, function);
    }

    // Without code generation an instantiation exists only if the build compiled it; making a delegate tells.
    static bool HasCode(MethodInfo target, Type delegateType)
    {
        try
        {
            target.CreateDelegate(delegateType, null);
            return true;
        }
        catch (NotSupportedException)
        {
            return false;
        }
    }

    static readonly MethodInfo CallBoxed = typeof(LuaFunction).GetMethod(nameof(LuaFunction.CallBoxed))!;

    /// <summary>
    /// function => (a, b, ...) => (TResult)function.CallBoxed(typeof(TResult), [a, b, ...]), built once per
    /// delegate type (interpreted where code cannot be generated).
    /// </summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "an array of objects, and the expression is interpreted")]
    internal static Func<LuaFunction, Delegate> BoxedFactory(Type delegateType, MethodInfo invoke)
    {
        var function = Expression.Parameter(typeof(LuaFunction), "function");
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        Expression call = Expression.Call(function, CallBoxed, Expression.Constant(invoke.ReturnType, typeof(Type)),
            Expression.NewArrayInit(typeof(object), parameters.Select(p => Expression.Convert(p, typeof(object)))));
        if (invoke.ReturnType != typeof(void)) call = Expression.Convert(call, invoke.ReturnType);
        var callback = Expression.Lambda(delegateType, call, parameters);
        return Expression.Lambda<Func<LuaFunction, Delegate>>(callback, function).Compile(preferInterpretation: !RuntimeFeature.IsDynamicCodeSupported);
    }

    static MethodInfo[] FindGeneric(string name)
    {
        var methods = new MethodInfo[5];
        foreach (var m in typeof(LuaFunction).GetMethods().Where(m => m.Name == name))
        {
            int args = m.GetParameters().Length;
            methods[args] = m;
        }
        return methods;
    }
}
