using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>The callback kinds scripts pass where the host expects a delegate, each bound directly to its Lua call.</summary>
public static class HostDelegates
{
    public static void Register()
    {
        LuaDelegates.Register<Action>(f => f.Call);
        LuaDelegates.Register<Action<int>>(f => f.Call);
        LuaDelegates.Register<Action<NotiData>>(f => f.Call);
        LuaDelegates.Register<Action<GameObject>>(f => f.Call);
        LuaDelegates.Register<Predicate<int>>(f => x => f.Invoke<int, bool>(x));
        LuaDelegates.Register<Comparison<int>>(f => (a, b) => f.Invoke<int, int, int>(a, b));
        LuaDelegates.Register<Func<int, int>>(f => f.Invoke<int, int>);
        LuaDelegates.Register<Func<bool>>(f => f.Invoke<bool>);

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
        LuaDelegates.Register<Func<T>>(f => () => f.Invoke<T>()!);
        LuaDelegates.Register<Action<T>>(f => f.Call);
    }
}
