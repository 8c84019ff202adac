/*
 * Measures four operations, encode and decode for each library, on one small address book. Start
 * runs a Lua script that builds the data and defines one global loop function per operation, then
 * fetches those functions as handles. Each benchmark makes a single call into Lua and lets the
 * loop run there, which keeps the cost of crossing from C# out of the result.
 */
using BenchmarkDotNet.Attributes;
using Vantoro.Lua;

namespace Vantoro.Benchmarks.Sproto;

/// <summary>Encoding and decoding an address book from Lua: sproto.core against cjson on the same table, in one state.</summary>
[MemoryDiagnoser]
public class SprotoLuaBenchmarks
{
    /// <summary>
    /// Used both as the loop count passed to Lua and as OperationsPerInvoke, so the reported time
    /// is for one encode or decode. The two must stay equal; each result also carries a thousandth
    /// of the call into Lua.
    /// </summary>
    private const int Loops = 1000;

    /// <summary>
    /// The schema type, the table and both encoded forms are prepared once as locals, which the
    /// four functions keep alive as upvalues after the script ends. The asserts decode both forms
    /// and check Bob's phone number, so a broken round trip stops the setup before anything is
    /// timed.
    /// </summary>
    private const string Setup = """
        local sproto = require "sproto"
        local cjson = require "cjson"
        local core = require "sproto.core"
        local sp = sproto.parse [[
            .Person {
                .PhoneNumber { number 0 : string  type 1 : integer }
                name 0 : string
                id 1 : integer
                email 2 : string
                phone 3 : *PhoneNumber
            }
            .AddressBook { person 0 : *Person }
        ]]
        local book = { person = {
            { name = "Alice", id = 10000, email = "alice@example.com",
              phone = { { number = "123456789", type = 1 }, { number = "87654321", type = 2 } } },
            { name = "Bob", id = 20000, email = "bob@example.com",
              phone = { { number = "01234567890", type = 3 } } },
        } }
        local t = core.querytype(sp.__cobj, "AddressBook")
        local encode, decode, jencode, jdecode = core.encode, core.decode, cjson.encode, cjson.decode
        local bin, json = encode(t, book), jencode(book)
        assert(decode(t, bin).person[2].phone[1].number == "01234567890")
        assert(jdecode(json).person[2].phone[1].number == "01234567890")
        function bench_sproto_encode(n) for _ = 1, n do encode(t, book) end end
        function bench_sproto_decode(n) for _ = 1, n do decode(t, bin) end end
        function bench_cjson_encode(n) for _ = 1, n do jencode(book) end end
        function bench_cjson_decode(n) for _ = 1, n do jdecode(json) end end
        return #bin, #json
        """;

    private LuaState mState = null!;
    private LuaFunction mSprotoEncode = null!, mSprotoDecode = null!, mCjsonEncode = null!, mCjsonDecode = null!;

    [GlobalSetup]
    public void Start()
    {
        // A message logged by the state becomes an exception here.
        mState = new LuaState { Log = message => throw new InvalidOperationException(message) };
        mState.DoString(Setup);
        // The handles can be fetched only after the script has run, since it is what defines these
        // globals.
        mSprotoEncode = mState.GetFunction("bench_sproto_encode")!;
        mSprotoDecode = mState.GetFunction("bench_sproto_decode")!;
        mCjsonEncode = mState.GetFunction("bench_cjson_encode")!;
        mCjsonDecode = mState.GetFunction("bench_cjson_decode")!;
    }

    [GlobalCleanup]
    public void Stop() => mState.Dispose();

    [Benchmark(OperationsPerInvoke = Loops)]
    public void SprotoEncode() => mSprotoEncode.Call(Loops);

    [Benchmark(OperationsPerInvoke = Loops)]
    public void CjsonEncode() => mCjsonEncode.Call(Loops);

    [Benchmark(OperationsPerInvoke = Loops)]
    public void SprotoDecode() => mSprotoDecode.Call(Loops);

    [Benchmark(OperationsPerInvoke = Loops)]
    public void CjsonDecode() => mCjsonDecode.Call(Loops);
}
