namespace Vantoro.Lua.Modules;

/// <summary>
/// Opens "sproto.core". Until a real core implements <see cref="OpenCore"/> (a partial method in another file of this
/// class, calling <see cref="LuaState.RegisterModule"/> and setting opened), a placeholder module stands in whose
/// functions raise "the sproto core is not available".
/// </summary>
internal static partial class SprotoCoreModule
{
    public const string ModuleName = "sproto.core";

    static readonly string[] Functions =
        ["newproto", "deleteproto", "dumpproto", "querytype", "encode", "decode", "pack", "unpack", "protocol", "default", "saveproto", "loadproto"];

    static partial void OpenCore(LuaState state, ref bool opened);

    public static void Open(LuaState state)
    {
        bool opened = false;
        OpenCore(state, ref opened);
        if (opened) return;
        state.RegisterModule(ModuleName, module =>
        {
            foreach (var name in Functions)
                module.Function(name, _ => throw new InvalidOperationException("the sproto core is not available"));
        });
    }
}
