namespace Vantoro.Lua.Registration;

/// <summary>A registered class: its Lua name, the metatable of its instances and its Lua-side record (for derived classes).</summary>
internal sealed record ClassInfo(Type Type, string LuaName, int MetatableRef, int RecordRef);
