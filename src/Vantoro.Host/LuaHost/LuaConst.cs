using Vantoro.Engine;

namespace Vantoro.Host.LuaHost;

/// <summary>Script folders and switches for the Lua binding layer, fixed when the class is first used.</summary>
public static class LuaConst
{
    /// <summary>The game's script folder in file mode.</summary>
    public static readonly string luaDir = Application.dataPath + "/Vantoro/Lua";

    /// <summary>The binding layer's own script folder in file mode.</summary>
    public static readonly string bindingLuaDir = Application.dataPath + "/Vantoro/Vantoro.Lua/Lua";

    public static readonly string osDir = "Android";

    public static readonly string luaResDir = string.Format("{0}/{1}/Lua", Application.persistentDataPath, osDir);

    /// <summary>Folder of the remote debugger's scripts.</summary>
    public static readonly string zbsDir = luaResDir + "/mobdebug/";

    public static readonly bool openLuaSocket = true;

    public static readonly bool openLuaDebugger = false;
}
