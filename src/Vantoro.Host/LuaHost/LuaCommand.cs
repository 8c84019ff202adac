using Vantoro.Lua;
using Vantoro.Platform;

namespace Vantoro.Host.LuaHost;

/// <summary>A notification command written in Lua: the function is called with the notification.</summary>
public sealed class LuaCommand(LuaFunction execute) : SimpleCommand
{
    // A command left registered by the scripts of a closed state has nothing left to call.
    public override void Execute(Notification notification)
    {
        if (execute.IsAlive) execute.Call(notification);
    }
}
