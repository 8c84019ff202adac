/*
 * Turns stack frames and tables of a stopped Lua state into lists of names and display texts.
 * Locals, Upvalues and Describe hand out integer handles through Add, and Read looks a handle up
 * and lists what it stands for. Listing a table describes its entries, which gives nested tables
 * handles of their own, so a structure opens one level per Read and a cyclic table does no harm.
 * Clear ends the life of the handles given out so far.
 */
using System.Globalization;
using System.Text;
using Vantoro.Engine;
using Vantoro.Lua.Native;
using Vantoro.Lua.Values;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua.Debugging;

/// <summary>
/// The variables of one stop: each frame's locals and upvalues, and every table shown so far, by the handle the editor
/// expands them with. Tables are held in the registry until the game runs on. Reads are raw, so no metamethod runs.
/// </summary>
internal sealed unsafe class LuaVariables(LuaState state)
{
    const int MaxEntries = 1000;
    const int MaxText = 200;

    /// <summary>
    /// A handle is the index here plus one, so 0 stays free to mean "cannot be expanded". Level
    /// matters for kinds 'l' and 'u', TableRef for 't'.
    /// </summary>
    readonly List<(char Kind, int Level, int TableRef)> _handles = [];

    public int Locals(int level) => Add(('l', level, 0));
    public int Upvalues(int level) => Add(('u', level, 0));

    /// <summary>
    /// An unknown handle, or a level the stack does not have, gives an empty list. The stack top is
    /// restored on every way out, so the readers may leave values behind.
    /// </summary>
    public List<VariableInfo> Read(nint L, int handle)
    {
        var list = new List<VariableInfo>();
        if (handle <= 0 || handle > _handles.Count) return list;
        var (kind, level, tableRef) = _handles[handle - 1];
        int top = lua_gettop(L);
        lua_checkstack(L, 8);
        try
        {
            if (kind == 't') ReadTable(L, tableRef, list);
            else
            {
                LuaDebug ar;
                if (lua_getstack(L, level, &ar) == 0) return list;
                if (kind == 'l') ReadLocals(L, &ar, list);
                else ReadUpvalues(L, &ar, list);
            }
        }
        finally { lua_settop(L, top); }
        return list;
    }

    /// <summary>Lets go of every table held for this stop.</summary>
    public void Clear(nint L)
    {
        // Frame handles own no registry slot, so tables alone are released. Numbering then
        // restarts at 1: a handle kept from before can come to mean something else.
        foreach (var (kind, _, r) in _handles)
            if (kind == 't') luaL_unref(L, LUA_REGISTRYINDEX, r);
        _handles.Clear();
    }

    void ReadLocals(nint L, LuaDebug* ar, List<VariableInfo> list)
    {
        for (int i = 1; ; i++)
        {
            var name = lua_getlocal(L, ar, i);
            if (name == null) break;
            var text = Text(name);
            // Lua names its internal slots in parentheses, such as "(*temporary)"; they are
            // hidden, as is the probe's own local.
            if (!text.StartsWith('(') && text != ScriptProbe.Local) list.Add(Describe(L, text, -1));
            lua_pop(L, 1);
        }
    }

    void ReadUpvalues(nint L, LuaDebug* ar, List<VariableInfo> list)
    {
        // "f" pushes the function of the frame that lua_getstack found; lua_getupvalue needs it on
        // the stack.
        fixed (byte* what = "f\0"u8) lua_getinfo(L, what, ar);
        int function = lua_gettop(L);
        for (int i = 1; ; i++)
        {
            var name = lua_getupvalue(L, function, i);
            if (name == null) break;
            var text = Text(name);
            // Upvalues of C functions have empty names, so they are shown by position, as "[1]".
            if (text != ScriptProbe.Local) list.Add(Describe(L, text.Length == 0 ? $"[{i}]" : text, -1));
            lua_pop(L, 1);
        }
    }

    void ReadTable(nint L, int tableRef, List<VariableInfo> list)
    {
        lua_getref(L, tableRef);
        int table = lua_gettop(L);
        var entries = new List<(int Order, double Number, string Key, VariableInfo Info)>();
        lua_pushnil(L);
        while (lua_next(L, table) != 0)
        {
            // Past the limit the walk goes on without describing, so lua_next runs to its end and
            // leaves just the table on the stack. The entries kept are the first met, not the
            // lowest keys.
            if (entries.Count < MaxEntries)
            {
                var (order, number, key) = KeyText(L, -2);
                entries.Add((order, number, key, Describe(L, key, -1)));
            }
            // Drops the value but leaves the key, from which lua_next continues.
            lua_pop(L, 1);
        }
        // Numeric keys come first by value, then strings by ordinal, then other keys by their
        // text: 10, "b", true, 2 list as [2], [10], b, [true].
        entries.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order)
            : a.Order == 0 ? a.Number.CompareTo(b.Number) : string.CompareOrdinal(a.Key, b.Key));
        foreach (var e in entries) list.Add(e.Info);
        if (lua_getmetatable(L, table) != 0) list.Add(Describe(L, "(metatable)", -1));
    }

    (int Order, double Number, string Key) KeyText(nint L, int idx) => lua_type(L, idx) switch
    {
        LUA_TNUMBER => (0, lua_tonumber(L, idx), "[" + Number(lua_tonumber(L, idx)) + "]"),
        LUA_TSTRING => (1, 0, CopyText(L, idx) ?? ""),
        _ => (2, 0, "[" + ValueText(L, idx).Value + "]"),
    };

    /// <summary>The value at idx as a variable named <paramref name="name"/>; a table gets a handle to expand it.</summary>
    public VariableInfo Describe(nint L, string name, int idx)
    {
        // Made absolute because later pushes, such as the nil in Count, would shift what -1 refers
        // to.
        idx = AbsIndex(L, idx);
        var (value, type) = ValueText(L, idx);
        int reference = 0;
        if (lua_type(L, idx) == LUA_TTABLE)
        {
            lua_pushvalue(L, idx);
            // luaL_ref pops the copy pushed above. A table described twice gets two handles and
            // two references, each released by Clear.
            reference = Add(('t', 0, luaL_ref(L, LUA_REGISTRYINDEX)));
        }
        return new VariableInfo(name, value, type, reference);
    }

    (string Value, string Type) ValueText(nint L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TNIL: return ("nil", "nil");
            case LUA_TBOOLEAN: return (lua_toboolean(L, idx) != 0 ? "true" : "false", "boolean");
            case LUA_TNUMBER: return (Number(lua_tonumber(L, idx)), "number");
            case LUA_TSTRING: return (Quote(CopyText(L, idx) ?? ""), "string");
            case LUA_TTABLE: return ($"table: 0x{(nint)lua_topointer(L, idx):x} [{Count(L, idx)}]", "table");
            case LUA_TFUNCTION: return (FunctionText(L, idx), "function");
            case LUA_TUSERDATA:
                if (state.Objects.Read(L, idx) is { } host)
                {
                    var className = state.Classes.Nearest(host.GetType())?.LuaName ?? host.GetType().Name;
                    var name = host is EngineObject e ? (e.IsDestroyed ? " (destroyed)" : $" '{e.name}'") : "";
                    return (className + name, className);
                }
                return ($"userdata: 0x{(nint)lua_topointer(L, idx):x}", "userdata");
            case LUA_TTHREAD: return ($"thread: 0x{(nint)lua_topointer(L, idx):x}", "thread");
            default: return ($"0x{(nint)lua_topointer(L, idx):x}", "lightuserdata");
        }
    }

    /// <summary>
    /// Walks the whole table, so hash entries count too and the cost grows with its size. idx must
    /// be absolute.
    /// </summary>
    static int Count(nint L, int idx)
    {
        int n = 0;
        lua_pushnil(L);
        while (lua_next(L, idx) != 0)
        {
            n++;
            lua_pop(L, 1);
        }
        return n;
    }

    static string FunctionText(nint L, int idx)
    {
        LuaDebug ar;
        lua_pushvalue(L, idx);
        fixed (byte* what = ">S\0"u8) lua_getinfo(L, what, &ar);
        var source = Text(ar.Source);
        return source.StartsWith('@') ? $"function {source[1..]}:{ar.LineDefined}" : "function (native)";
    }

    // A copy is converted, so the key or value in the table keeps its type (lua_next needs the key as it is).
    static string? CopyText(nint L, int idx)
    {
        lua_pushvalue(L, idx);
        var text = LuaStrings.Read(L, -1);
        lua_pop(L, 1);
        return text;
    }

    /// <summary>
    /// Whole numbers below 1e15 in size print as integers (3.0 as "3"), which also keeps the cast
    /// within long; 0.5, NaN and infinities take the other branch.
    /// </summary>
    static string Number(double n) =>
        n == Math.Floor(n) && Math.Abs(n) < 1e15 ? ((long)n).ToString(CultureInfo.InvariantCulture) : n.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// The cut comes before escaping, so the result can exceed MaxText. The ellipsis stands after
    /// the closing quote, apart from the string's own text.
    /// </summary>
    static string Quote(string s)
    {
        var b = new StringBuilder("\"");
        foreach (var c in s.Length > MaxText ? s[..MaxText] : s)
            b.Append(c switch { '"' => "\\\"", '\\' => "\\\\", '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => c.ToString() });
        return b.Append(s.Length > MaxText ? "\"…" : "\"").ToString();
    }

    internal static string Text(byte* p) => p == null ? "" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)p) ?? "";

    int Add((char, int, int) handle)
    {
        _handles.Add(handle);
        return _handles.Count;
    }
}
