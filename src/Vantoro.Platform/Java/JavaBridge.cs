using System.Collections.Concurrent;
using Vantoro.Engine;

namespace Vantoro.Platform;

/// <summary>
/// The desktop Java bridge. Java classes are served by stand-ins registered under their Java class
/// name; the analytics and attribution SDKs are registered from the start (<see cref="SdkStandIns"/>).
/// The player class <see cref="PlayerClassName"/> has the static field "currentActivity", the host
/// activity registered with <see cref="SetCurrentActivity"/> (null until then).
/// Messages from Java to a scene object (<see cref="SendMessage"/>) may come from any thread; they are
/// delivered on the main thread at the start of the next frame of the engine the bridge is attached to:
/// the active object is found by name and the method is called on its components with the message
/// (the engine's <see cref="GameObject.SendMessage"/>).
/// </summary>
public static class JavaBridge
{
    /// <summary>The engine's Android player class, whose static field "currentActivity" is the host activity.</summary>
    public const string PlayerClassName = "com.vantoro.player.VantoroPlayer";

    public const string CurrentActivityField = "currentActivity";

    private static readonly ConcurrentDictionary<string, IJavaStandIn> StandIns = new(StringComparer.Ordinal);
    private static readonly ConcurrentQueue<(string Object, string Method, string Message)> Messages = new();
    private static FrameHook? mHook;
    private static JavaObject? mCurrentActivity;

    static JavaBridge()
    {
        Register(PlayerClassName, new PlayerStandIn());
        SdkStandIns.RegisterAll();
    }

    /// <summary>The host activity, as the player class's "currentActivity" gives it.</summary>
    public static JavaObject? CurrentActivity => new JavaClass(PlayerClassName).GetStatic<JavaObject>(CurrentActivityField);

    /// <summary>Serves <paramref name="className"/> by <paramref name="standIn"/>, replacing an earlier stand-in.</summary>
    public static void Register(string className, IJavaStandIn standIn)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(standIn);
        StandIns[className] = standIn;
    }

    public static void Unregister(string className) => StandIns.TryRemove(className, out _);

    public static IJavaStandIn? Find(string className) => StandIns.GetValueOrDefault(className);

    /// <summary>The registration point of the host activity stand-in; null removes it.</summary>
    public static void SetCurrentActivity(string className, IJavaStandIn? activity) =>
        mCurrentActivity = activity == null ? null : new JavaObject(className, activity);

    /// <summary>Delivers queued messages at the start of every frame of <paramref name="engine"/>; messages still queued for an earlier engine are dropped.</summary>
    public static void Attach(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Messages.Clear();
        mHook?.Remove();
        mHook = engine.AddHook(FramePhase.FrameStart, DeliverMessages, name: "JavaBridge.DeliverMessages");
    }

    /// <summary>Queues a message from Java for the scene object named <paramref name="objectName"/>; safe from any thread.</summary>
    public static void SendMessage(string objectName, string methodName, string message)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        Messages.Enqueue((objectName, methodName, message ?? ""));
    }

    /// <summary>Delivers every queued message now; main thread only.</summary>
    public static void DeliverMessages()
    {
        var count = Messages.Count;
        while (count-- > 0 && Messages.TryDequeue(out var m)) Deliver(m.Object, m.Method, m.Message);
    }

    internal static void Warn(string text) => EngineLog.LogWarning(text);

    private static void Deliver(string objectName, string methodName, string message)
    {
        var target = GameObject.Find(objectName);
        if (target == null)
        {
            Warn($"Java message {methodName} for {objectName}: no such scene object");
            return;
        }
        target.SendMessage(methodName, message);
    }

    private sealed class PlayerStandIn : IJavaStandIn
    {
        public bool TryCall(string method, object?[] args, out object? result)
        {
            result = null;
            return false;
        }

        public bool TryGetField(string field, out object? value)
        {
            value = field == CurrentActivityField ? mCurrentActivity : null;
            return field == CurrentActivityField;
        }

        public bool TrySetField(string field, object? value) => false;
    }
}
