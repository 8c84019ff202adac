using Vantoro.Lua;

namespace Vantoro.Host.Ui;

/// <summary>
/// A data-bound item whose start, commits and destruction call Lua functions. An unset function, or one whose Lua
/// state has closed (a restart), is skipped.
/// </summary>
public class UIItemRenderer : UIBaseBehaviour
{
    [NonSerialized] public LuaFunction? eventHandler;
    [NonSerialized] public LuaFunction? onStart;
    [NonSerialized] public LuaFunction? onCommit;
    [NonSerialized] public LuaFunction? onDestroy;

    protected override void Start()
    {
        base.Start();
        if (onStart is { IsAlive: true } f) f.Call(gameObject);
    }

    protected override void CommitData()
    {
        if (onCommit is { IsAlive: true } f) f.Call(gameObject, Data);
    }

    protected override void OnDestroy()
    {
        if (onDestroy is { IsAlive: true } f) f.Call(gameObject);
        eventHandler?.Dispose();
        onStart?.Dispose();
        onCommit?.Dispose();
        onDestroy?.Dispose();
        eventHandler = onStart = onCommit = onDestroy = null;
    }
}
