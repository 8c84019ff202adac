using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>The callback kinds scripts pass where the host expects a delegate, each bound directly to its Lua call.</summary>
public static class HostDelegates
{
    private static readonly List<Type> mKinds = [];

    /// <summary>Every callback kind registered here, in registration order.</summary>
    public static IReadOnlyList<Type> Kinds => mKinds;

    public static void Register()
    {
        Kind<Action>(f => f.Call);
        Kind<Action<int>>(f => f.Call);
        Kind<Action<NotiData>>(f => f.Call);
        Kind<Action<GameObject>>(f => f.Call);
        Kind<Predicate<int>>(f => x => f.Invoke<int, bool>(x));
        Kind<Comparison<int>>(f => (a, b) => f.Invoke<int, int, int>(a, b));
        Kind<Func<int, int>>(f => f.Invoke<int, int>);
        Kind<Func<bool>>(f => f.Invoke<bool>);
        Kind<Action<AsyncOperation>>(f => f.Call);

        // The tweening library's getters and setters, one pair per kind of value it animates.
        ValueKind<float>();
        ValueKind<double>();
        ValueKind<int>();
        ValueKind<uint>();
        ValueKind<long>();
        ValueKind<ulong>();
        ValueKind<string>();
        ValueKind<Vector2>();
        ValueKind<Vector3>();
        ValueKind<Vector4>();
        ValueKind<Quaternion>();
        ValueKind<Color>();
        ValueKind<Rect>();
        ValueKind<RectOffset>();
    }

    private static void ValueKind<T>()
    {
        Kind<Func<T>>(f => () => f.Invoke<T>()!);
        Kind<Action<T>>(f => f.Call);
    }

    private static void Kind<TDelegate>(Func<LuaFunction, TDelegate> factory) where TDelegate : Delegate
    {
        LuaDelegates.Register(factory);
        lock (mKinds)
            if (!mKinds.Contains(typeof(TDelegate))) mKinds.Add(typeof(TDelegate));
    }
}
