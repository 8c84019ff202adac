/*
 * Runs Lua chunks through the fixture and compares their results with fixed bytes, with the C#
 * implementation or with expected error texts. The fixture, and so the Lua state, is shared by the
 * tests of the class, and globals set by one chunk are visible to later ones. Bytes cross between
 * the languages as hex text, and Lua numbers arrive in C# as double, which is why expected numbers
 * are written as 2.0.
 */
using static Vantoro.Sproto.Tests.Schemas;

namespace Vantoro.Sproto.Tests;

/// <summary>"sproto.core", "sproto" and "sprotoparser" inside a real LuaJIT state.</summary>
public class LuaModuleTests : IClassFixture<LuaFixture>
{
    private readonly LuaFixture mLua;

    /// <summary>
    /// Runs before each test case, because xUnit creates a new instance of the class for each one,
    /// so examples and all are parsed afresh even though the state is shared.
    /// </summary>
    public LuaModuleTests(LuaFixture lua)
    {
        mLua = lua;
        mLua.Run($$"""
            examples = sproto.parse [[{{ExamplesText}}]]
            all = sproto.parse [[{{AllTypesText}}]]
            """);
    }

    /// <summary>
    /// In the first row 03 00 counts three fields; 00 00 sends name to the data part; 1C 00 is (13
    /// + 1) * 2 for age; 02 00 is (0 + 1) * 2 for false; then come the length 5 and "Alice". When
    /// packing 30 non-zero bytes, padding to 32 gives four groups of eight, written as FF and 4 - 1
    /// = 03.
    /// </summary>
    [Theory]
    [InlineData("examples:encode('Person', { name = 'Alice', age = 13, marital = false })", "03 00 00 00 1C 00 02 00 05 00 00 00 41 6C 69 63 65")]
    [InlineData("examples:encode('Data', { numbers = { 1, 2, 3, 4, 5 } })",
        "01 00 00 00 15 00 00 00 04 01 00 00 00 02 00 00 00 03 00 00 00 04 00 00 00 05 00 00 00")]
    [InlineData("examples:encode('Data', { bools = { false, true, false } })", "02 00 01 00 00 00 03 00 00 00 00 01 00")]
    [InlineData("examples:encode('Data', { number = 100000, bignumber = -10000000000 })",
        "03 00 03 00 00 00 00 00 04 00 00 00 A0 86 01 00 08 00 00 00 00 1C F4 AB FD FF FF FF")]
    [InlineData("core.pack(fromhex('08 00 00 00 03 00 02 00 19 00 00 00 aa 01 00 00'))", "51 08 03 02 31 19 aa 01")]
    [InlineData("core.pack(string.rep('\\138', 30))", "ff 03 8a8a8a8a8a8a8a8a 8a8a8a8a8a8a8a8a 8a8a8a8a8a8a8a8a 8a8a8a8a8a8a 00 00")]
    [InlineData("core.unpack(fromhex('51 08 03 02 31 19 aa 01'))", "08 00 00 00 03 00 02 00 19 00 00 00 aa 01 00 00")]
    [InlineData("examples:pencode('Person', { name = 'Alice', age = 13, marital = false })", "51 03 1C 02 F1 05 41 6C 69 63 01 65")]
    public void ExamplesByteForByteFromLua(string expression, string hex) =>
        Assert.Equal(Convert.ToHexString(Hex(hex)), mLua.Eval($"tohex({expression})"));

    /// <summary>
    /// 0000 is a complete message without fields, so decoding stops after two bytes and leaves the
    /// trailing FFFF unread.
    /// </summary>
    [Fact]
    public void DecodeReturnsTheBytesItRead() =>
        Assert.Equal(2.0, mLua.Eval("select(2, examples:decode('Person', fromhex('0000 FFFF')))"));

    [Theory]
    [InlineData(ExamplesText)]
    [InlineData(AllTypesText)]
    [InlineData(AddressBookText + "get 1 { request Person response { ok 0 : boolean } }\nping 2 { response nil }\ntell 300 { request { .X { x 0 : *integer(3) } xs 0 : *X } }")]
    public void TheLuaParserWritesTheSameBinaryAsTheCSharpOne(string text)
    {
        // Passing the text as a global spares it from being quoted inside a Lua chunk, where its
        // brackets and line breaks could end or alter a literal.
        mLua.State.SetValue("schema_text", text);
        Assert.Equal(Convert.ToHexString(SprotoParser.Parse(text)), mLua.Eval("tohex(sprotoparser.parse(schema_text))"));
    }

    [Theory]
    [InlineData(".P { a 0 integer }", "schema line 1: syntax error near 'integer'")]
    [InlineData(".P { a 0 : integer\n b 0 : string }", "schema line 2: P.b: repeated field name or tag 0")]
    [InlineData(".P { a 0 : Q }", "P.a: unknown type Q")]
    [InlineData(".P { a 0 : *P(b) }", "main index b must be")]
    [InlineData(".P { }\n.P { }", "schema line 2: type P is defined twice")]
    [InlineData("foo 1 { request Q }", "protocol foo: unknown request type Q")]
    public void TheLuaParserNamesSchemaFaults(string text, string message)
    {
        mLua.State.SetValue("schema_text", text);
        Assert.Contains(message, mLua.Error("sprotoparser.parse(schema_text)"));
    }

    [Fact]
    public void MessagesEncodedInCSharpDecodeInLuaAndBack()
    {
        var generator = new ValueGenerator(21, luaNumbers: true);
        var type = AllTypes.Type("All");
        for (int i = 0; i < 50; i++)
        {
            var value = generator.Struct(type);
            var hex = Convert.ToHexString(type.Encode(value));
            mLua.State.SetValue("hex", hex);
            // The inner parentheses keep just the first result of decode. Without them its second
            // result, the number of bytes read, would be passed to encode as an extra argument.
            var again = (string)mLua.Eval("tohex(all:encode('All', (all:decode('All', fromhex(hex)))))")!;
            var decoded = type.Decode(Convert.FromHexString(again));
            // Compared as canonical text because the two trees are different objects and their
            // entries may come in another order.
            Assert.Equal(Canonical.Of(value), Canonical.Of(decoded));
        }
    }

    [Fact]
    public void DecodedTablesLookAsExpected()
    {
        // msg and size are globals so that the next chunk can read them. byid is given with its
        // ids as keys, byname as a plain list.
        mLua.Run("""
            msg, size = all:decode("All", all:encode("All", {
                i = -5, d = 0.25, b = true, s = "text", bin = "\0\1", money = 12.34, item = { id = 1 },
                ints = { 1, 70000 }, strings = { "a", "" }, items = { { name = "x" }, {} },
                byid = { [7] = { id = 7, name = "seven" }, [9] = { id = 9 } }, byname = { { name = "k", id = 2 } },
                prices = { 0.5, -1.25 }, far = 3 }))
            """);
        // The expected values follow the order of the return list. The 0.0 stands for items[2]:
        // its length plus 1 if it has any key, so 0 proves that an empty element decodes to an
        // empty table. byname went in as a list but is read by its key, k.
        Assert.Equal(
            [-5.0, 0.25, true, "text", 2.0, 12.34, 1.0, 70000.0, "", "x", 0.0, "seven", 9.0, 2.0, -1.25, 3.0],
            mLua.Run("""
                return msg.i, msg.d, msg.b, msg.s, #msg.bin, msg.money, msg.item.id, msg.ints[2], msg.strings[2],
                    msg.items[1].name, #msg.items[2] + (next(msg.items[2]) and 1 or 0), msg.byid[7].name, msg.byid[9].id,
                    msg.byname.k.id, msg.prices[2], msg.far
                """));
    }

    /// <summary>
    /// The fixture's Error also asserts that the chunk returned nothing, so a row fails if the bad
    /// input is accepted. '\3\0\0\0' announces three fields but holds one word, and '\255' opens a
    /// packed run without its group count.
    /// </summary>
    [Theory]
    [InlineData("examples:encode('Person', { age = 'old' })", "Person.age: integer expected, got string")]
    [InlineData("examples:encode('Person', { age = 1.5 })", "Person.age: integer expected, got 1.5")]
    [InlineData("examples:encode('Person', { name = 5 })", "Person.name: string expected, got number")]
    [InlineData("examples:encode('Person', { children = { 1 } })", "Person.children: Person table expected, got number")]
    [InlineData("examples:encode('Person', 'x')", "Person: table expected, got string")]
    [InlineData("local p = {} p.children = { p } examples:encode('Person', p)", "nested deeper than 100")]
    [InlineData("examples:encode('Nobody', {})", "unknown type 'Nobody'")]
    [InlineData("examples:decode('Person', '\\3\\0\\0\\0')", "Person: truncated field part")]
    [InlineData("core.unpack('\\255')", "truncated run header")]
    [InlineData("core.encode({}, {})", "bad argument #1 to 'sproto.core.encode' (sproto type expected, got table)")]
    [InlineData("sproto.new('\\5\\0')", "invalid binary schema")]
    [InlineData("core.loadproto(99)", "schema index 99 outside 0..15")]
    public void BadInputIsALuaErrorNamingTheFault(string code, string message) =>
        Assert.Contains(message, mLua.Error(code));

    [Fact]
    public void TheStateSurvivesErrorsAndKeepsWorking()
    {
        // The bad value sits two levels down, so the error leaves the encoder in the middle of
        // nested work. After three such failures the same state must still encode and decode
        // correctly.
        for (int i = 0; i < 3; i++) mLua.Error("examples:encode('Person', { children = { { children = { 'x' } } } })");
        Assert.Equal("Bob", mLua.Eval("examples:decode('Person', examples:encode('Person', { children = { { name = 'Bob' } } })).children[1].name"));
    }

    [Fact]
    public void DefaultsAndProtocols()
    {
        // Results are stored in globals because locals would vanish when this chunk ends. protocol
        // takes a tag or a name and returns the other one first.
        mLua.Run("""
            rpc = sproto.parse [[
                .Person { name 0 : string  age 1 : integer }
                get 1 { request Person response { ok 0 : boolean } }
                ping 2 { response nil }
            ]]
            d = rpc:default("Person")
            r = rpc:default("get", "RESPONSE")
            name, req, resp, confirm = core.protocol(rpc.__cobj, 1)
            tag = core.protocol(rpc.__cobj, "ping")
            """);
        // Defaults are an empty string, 0 and false. The fourth result of protocol is false for
        // get, which declares a response type, and true for ping, which declares "response nil".
        Assert.Equal(["", 0.0, false, "get", true, true, false, 2.0, true, false, true],
            mLua.Run("""
                return d.name, d.age, r.ok, name, req ~= nil, resp ~= nil, confirm, tag,
                    select(4, core.protocol(rpc.__cobj, "ping")), rpc:exist_proto("nope"), rpc:exist_type("Person")
                """));
        Assert.Equal("Ann", mLua.Eval("(rpc:request_decode('get', (rpc:request_encode('get', { name = 'Ann' })))).name"));
        Assert.Equal(true, mLua.Eval("rpc:response_decode('get', rpc:response_encode('get', { ok = true })).ok"));
    }

    [Fact]
    public void RpcHostsExchangeRequestsAndResponsesBySession()
    {
        // client, server and request outlive this chunk as globals. attach returns a function that
        // builds a request packet from a name, arguments and an optional session.
        mLua.Run("""
            local schema = [[
                .package { type 0 : integer  session 1 : integer }
                .Person { name 0 : string  age 1 : integer }
                get 1 { request { id 0 : integer } response Person }
                ping 2 { response nil }
                tell 3 { request { text 0 : string } }
            ]]
            local sp = sproto.parse(schema)
            client = sp:host("package")
            server = sp:host("package")
            request = client:attach(sp)
            """);
        // The session number 7 travels with the request and comes back in the response, which is
        // how the client finds the type to decode the result with.
        Assert.Equal(["REQUEST", "get", 42.0, "RESPONSE", 7.0, "Ann", 30.0],
            mLua.Run("""
                local kind, name, args, respond = server:dispatch(request("get", { id = 42 }, 7))
                local rkind, session, result = client:dispatch(respond({ name = "Ann", age = 30 }))
                return kind, name, args.id, rkind, session, result.name, result.age
                """));
        // A "response nil" protocol still gets an answer: it confirms session 8 but carries no
        // result.
        Assert.Equal(["REQUEST", "ping", "RESPONSE", 8.0, true],
            mLua.Run("""
                local kind, name, args, respond = server:dispatch(request("ping", nil, 8))
                local rkind, session, result = client:dispatch(respond())
                return kind, name, rkind, session, result == nil and args == nil
                """));
        // Sent without a session, so the server has nothing to answer and dispatch returns no
        // respond function.
        Assert.Equal(["REQUEST", "tell", "hi", true],
            mLua.Run("""
                local kind, name, args, respond = server:dispatch(request("tell", { text = "hi" }))
                return kind, name, args.text, respond == nil
                """));
        // The first dispatch of the response uses up session 99, so delivering the same packet
        // again finds no such session. select(4, ...) picks the respond function, which is then
        // called with an empty result.
        Assert.Contains("unknown session 99", mLua.Error("""
            local packet = select(4, server:dispatch(request("get", {}, 99)))({})
            client:dispatch(packet)
            client:dispatch(packet)
            """));
    }

    [Fact]
    public void SavedSchemasAreSharedBetweenStates()
    {
        // Slot 3 lies in the permitted range 0..15 and is visible beyond the state that fills it.
        mLua.Run("core.saveproto(examples.__cobj, 3)");
        // A second fixture has its own Lua state and never parses the example schemas, so a
        // successful decode can only come from the saved slot.
        using var other = new LuaFixture();
        Assert.Equal("Alice", other.Eval("sproto.sharenew(3):decode('Person', fromhex('0300 0000 1C00 0200 05000000 416C696365')).name"));
    }
}
