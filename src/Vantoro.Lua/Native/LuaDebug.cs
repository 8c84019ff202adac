using System.Runtime.InteropServices;

namespace Vantoro.Lua.Native;

/// <summary>The C API's activation record (lua_Debug of the 5.1 interface), filled by lua_getstack and lua_getinfo.</summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct LuaDebug
{
    public int Event;
    public byte* Name;
    public byte* NameWhat;
    public byte* What;
    public byte* Source;
    public int CurrentLine;
    public int Upvalues;
    public int LineDefined;
    public int LastLineDefined;
    public fixed byte ShortSource[60];
    public int CallInfo;
}
