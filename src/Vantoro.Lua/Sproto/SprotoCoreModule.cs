/*
 * Implements the sproto functions that Lua scripts call to load and query schemas and to encode,
 * decode and pack messages. Schemas and types travel through Lua as host objects, which small
 * helpers read back and check, while a reader and a writer stream messages between Lua tables and
 * bytes directly on the stack. These codec objects and a scratch buffer are reused per thread, so
 * a call must set the state pointer and reset the reader or writer first. Process-wide slots hand
 * a schema from one Lua state to another.
 */
using Vantoro.Lua.Sproto;
using Vantoro.Lua.Values;
using Vantoro.Sproto;
using static Vantoro.Lua.Native.LuaNative;

namespace Vantoro.Lua.Modules;

/// <summary>The real "sproto.core": schemas and types are host objects; messages are read from and built as Lua tables.</summary>
internal static unsafe partial class SprotoCoreModule
{
    /// <summary>
    /// Thread-static fields start null on each thread, and an initialiser would run on just one of
    /// them, so they are filled at first use.
    /// </summary>
    [ThreadStatic] private static SprotoEncoder? t_encoder;
    [ThreadStatic] private static LuaSprotoReader? t_reader;
    [ThreadStatic] private static LuaSprotoWriter? t_writer;
    [ThreadStatic] private static byte[]? t_buffer;

    static partial void OpenCore(LuaState state, ref bool opened)
    {
        LuaScriptResources.Register(typeof(SprotoSchema).Assembly);
        state.RegisterModule(ModuleName, module =>
        {
            module.Function("newproto", NewProto);
            module.Function("deleteproto", DeleteProto);
            module.Function("dumpproto", DumpProto);
            module.Function("querytype", QueryType);
            module.Function("encode", Encode);
            module.Function("decode", Decode);
            module.Function("pack", Pack);
            module.Function("unpack", Unpack);
            module.Function("protocol", Protocol);
            module.Function("default", Default);
            module.Function("saveproto", SaveProto);
            module.Function("loadproto", LoadProto);
        });
        opened = true;
    }

    private static int NewProto(LuaCall call)
    {
        call.State.Objects.Push(call.L, SprotoSchema.Load(Bytes(call, 1)));
        return 1;
    }

    // A schema is managed memory: it goes when no Lua value or saved slot refers to it; this only checks the argument.
    private static int DeleteProto(LuaCall call)
    {
        Schema(call, 1);
        return 0;
    }

    private static int DumpProto(LuaCall call)
    {
        string dump = Schema(call, 1).Dump();
        call.State.Log(dump);
        return call.Return(dump);
    }

    private static int QueryType(LuaCall call)
    {
        var schema = Schema(call, 1);
        call.State.Objects.Push(call.L, schema.Type(call.GetString(2)));
        return 1;
    }

    private static int Encode(LuaCall call)
    {
        var type = Type(call, 1);
        nint L = call.L;
        // Makes the message the stack top, where the reader looks: extra arguments are dropped and
        // a missing message becomes nil.
        lua_settop(L, 2);
        var reader = t_reader ??= new LuaSprotoReader();
        reader.L = L;
        // An earlier encoding that threw may have left its array and struct counts behind.
        reader.Reset();
        var bytes = (t_encoder ??= new SprotoEncoder()).Encode(type, reader);
        LuaStrings.Push(L, bytes);
        return 1;
    }

    private static int Decode(LuaCall call)
    {
        var type = Type(call, 1);
        nint L = call.L;
        var data = Bytes(call, 2);
        // Index 2 must stay, since data points into that Lua string while tables are built above
        // it.
        lua_settop(L, 2);
        var writer = t_writer ??= new LuaSprotoWriter();
        writer.L = L;
        writer.Reset();
        int read = SprotoDecoder.Decode(type, data, writer);
        // The writer has left the message on top; the number Decode returns goes above it as the
        // second result.
        lua_pushnumber(L, read);
        return 2;
    }

    private static int Pack(LuaCall call)
    {
        var data = Bytes(call, 1);
        // Sized for the worst case; the push below takes just the length Pack reports, as the rest
        // may hold bytes from earlier calls.
        var buffer = Buffer(SprotoPacking.MaxPackedLength(data.Length));
        LuaStrings.Push(call.L, buffer.AsSpan(0, SprotoPacking.Pack(data, buffer)));
        return 1;
    }

    private static int Unpack(LuaCall call)
    {
        var data = Bytes(call, 1);
        var buffer = Buffer(SprotoPacking.UnpackedLength(data));
        LuaStrings.Push(call.L, buffer.AsSpan(0, SprotoPacking.Unpack(data, buffer)));
        return 1;
    }

    // Returns the other of tag and name, the request and response types and the confirm flag; nil for an unknown protocol.
    private static int Protocol(LuaCall call)
    {
        var schema = Schema(call, 1);
        nint L = call.L;
        // A number is looked up as a tag, anything else as a name, and the first result is the
        // other one: tag 5 gives the name, the name gives 5.
        var protocol = call.TypeOf(2) == LuaType.Number ? schema.FindProtocol(call.GetInt(2)) : schema.FindProtocol(call.GetString(2));
        if (protocol == null)
        {
            lua_pushnil(L);
            return 1;
        }
        if (call.TypeOf(2) == LuaType.Number) LuaStrings.Push(L, protocol.Name);
        else lua_pushnumber(L, protocol.Tag);
        PushType(call, protocol.Request);
        PushType(call, protocol.Response);
        lua_pushboolean(L, protocol.Confirm ? 1 : 0);
        return 4;
    }

    private static int Default(LuaCall call)
    {
        var type = Type(call, 1);
        var writer = t_writer ??= new LuaSprotoWriter();
        writer.L = call.L;
        writer.Reset();
        // The default table lands above the arguments; returning 1 hands Lua just that top value.
        type.WriteDefault(writer);
        return 1;
    }

    private static int SaveProto(LuaCall call)
    {
        // Replaces whatever the slot held; an index outside 0 to 15 throws.
        SharedSprotoSchemas.Save(call.GetInt(2), Schema(call, 1));
        return 0;
    }

    private static int LoadProto(LuaCall call)
    {
        call.State.Objects.Push(call.L, SharedSprotoSchemas.Load(call.GetInt(1)));
        return 1;
    }

    private static void PushType(LuaCall call, SprotoType? type)
    {
        if (type == null) lua_pushnil(call.L);
        else call.State.Objects.Push(call.L, type);
    }

    /// <summary>
    /// A host object of another class casts to null and so raises an argument error instead of an
    /// invalid cast.
    /// </summary>
    private static SprotoSchema Schema(LuaCall call, int arg) =>
        call.State.Objects.Read(call.L, arg) as SprotoSchema
        ?? throw LuaArgumentException.Expected(arg, "sproto schema", LuaStrings.TypeName(call.L, arg));

    private static SprotoType Type(LuaCall call, int arg) =>
        call.State.Objects.Read(call.L, arg) as SprotoType
        ?? throw LuaArgumentException.Expected(arg, "sproto type", LuaStrings.TypeName(call.L, arg));

    // The bytes of a Lua string argument, valid while it stays on the stack.
    private static ReadOnlySpan<byte> Bytes(LuaCall call, int arg)
    {
        // Tested first because lua_tolstring would turn a number into a string in place on the
        // stack.
        if (lua_type(call.L, arg) != LUA_TSTRING)
            throw LuaArgumentException.Expected(arg, "string", LuaStrings.TypeName(call.L, arg));
        nuint length;
        byte* p = lua_tolstring(call.L, arg, &length);
        return new ReadOnlySpan<byte>(p, checked((int)length));
    }

    private static byte[] Buffer(int size)
    {
        var buffer = t_buffer;
        // The buffer does not shrink: a first request of 100 allocates 256, one of 1000 replaces
        // it, and a later 300 reuses the 1000 bytes. The array is shared, so finish with it before
        // asking again.
        if (buffer == null || buffer.Length < size) t_buffer = buffer = new byte[Math.Max(size, 256)];
        return buffer;
    }
}
