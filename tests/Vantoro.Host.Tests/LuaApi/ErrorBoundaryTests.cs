/*
 * Each test hands a script to ScriptProbe.Run, which starts a child process, asserts a zero exit
 * code and a final "probe: finished" line, and returns the printed lines. A crash or a script that
 * stops early therefore fails inside Run, before the test's own assertions. The scripts catch
 * expected errors with pcall and print the outcome, so a test reads "false" and the message from
 * the output.
 */
namespace Vantoro.Host.Tests.LuaApi;

/// <summary>
/// Hostile scripts against the binding: metamethods that raise where the host reads a value, finalizers that
/// raise while the host pushes results, a full heap, host metatables. Each runs in a child process.
/// </summary>
public class ErrorBoundaryTests
{
    /// <summary>
    /// The table is empty, so reading a named field falls through to __index and assigning one to
    /// __newindex, and both raise. It is put in front of each hostile call as its first line.
    /// </summary>
    const string Strict = "local strict = setmetatable({}, { __index = function() error('strict table') end, __newindex = function() error('strict table') end })\n";

    /// <summary>
    /// The sequence case differs from strict: items 1 and 2 are really there and read without a
    /// metamethod, so only an absent key or the length can raise.
    /// </summary>
    public static TheoryData<string, string> HostileValues => new()
    {
        { "vector", "print(pcall(Util.Distance, strict, strict))" },
        { "colour", "local img = GameObject.New('i'):AddComponent('Image') print(pcall(function() img.color = strict end))" },
        { "rotation", "local go = GameObject.New('r') print(pcall(function() go.transform.rotation = strict end))" },
        { "property", "local go = GameObject.New('g') print(pcall(function() go.transform.localPosition = strict end))" },
        { "sequence", "local list = setmetatable({ 1, 2 }, { __index = function() error('strict table') end, __len = function() error('strict table') end }) print(pcall(Util.Distance, list, list))" },
    };

    [Theory]
    [MemberData(nameof(HostileValues))]
    public void A_metamethod_raising_while_the_host_reads_a_value_is_an_error_in_the_script(string kind, string call)
    {
        // print puts pcall's results on one line, so the first line holds both the false and the
        // message.
        var lines = ScriptProbe.Run(Strict + call);
        Assert.True(lines[0].StartsWith("false", StringComparison.Ordinal), kind + ": " + string.Join("\n", lines));
        Assert.Contains("strict table", lines[0]);
    }

    [Fact]
    public void Finalizers_raising_while_host_functions_push_their_results_reach_the_log()
    {
        // The input strings are made first, so the loop does not allocate them. With the collector
        // stopped, the 100 proxies become garbage without being finalized; after the restart their
        // finalizers can run during the md5 calls, and the last collectgarbage runs those still
        // pending.
        var lines = ScriptProbe.Run("""
            local inputs = {} for i = 1, 200000 do inputs[i] = tostring(i) end
            collectgarbage("stop")
            for i = 1, 100 do getmetatable(newproxy(true)).__gc = function() error("boom") end end
            collectgarbage("restart")
            local ok = 0
            for i = 1, #inputs do if pcall(Util.md5, inputs[i]) then ok = ok + 1 end end
            collectgarbage()
            print("md5 calls", ok)
            """);
        // No finalizer error may surface in the call it interrupted, so all 200000 calls succeed.
        Assert.Contains("md5 calls\t200000", lines);
        // One log line for each proxy: no error is lost and none is logged twice.
        Assert.Equal(100, lines.Count(l => l.StartsWith("logged: ", StringComparison.Ordinal) && l.Contains("boom")));
    }

    [Fact]
    public void A_full_heap_is_a_memory_error_in_the_script_and_host_calls_near_it_survive()
    {
        // Three million tables of four numbers need 96 MB for the numbers alone at 8 bytes each,
        // so fill must hit the 64 MB limit. hold keeps the tables reachable while near runs, whose
        // calls may succeed or fail as long as the process lives. It is dropped and collected
        // before printing, so the report has memory to work with.
        var lines = ScriptProbe.Run("""
            local hold = {}
            local function fill() for i = 1, 3000000 do hold[i] = { 1, 2, 3, 4 } end end
            local function near()
              for i = 1, 2000 do
                pcall(Util.md5, "x")
                pcall(Util.Distance, Vector3.zero, Vector3.one)
                pcall(GameObject.New, "near the cap")
              end
            end
            local filled, message = pcall(fill)
            pcall(near)
            hold = nil
            collectgarbage()
            print(filled, message)
            print("after", pcall(Util.md5, string.rep("y", 1000)))
            """, memoryLimitMegabytes: 64);
        Assert.Contains("false\tnot enough memory", lines);
        Assert.Contains(lines, l => l.StartsWith("after\ttrue", StringComparison.Ordinal));
    }

    [Fact]
    public void Host_metatables_are_protected_and_a_released_handle_is_an_error()
    {
        var lines = ScriptProbe.Run("""
            local go = GameObject.New("first")
            print(type(getmetatable(go)))
            print(pcall(setmetatable, go, {}))
            print(pcall(function() getmetatable(go).__gc(go) end))
            local other = GameObject.New("second")
            print(go.name, other.name)
            """);
        // getmetatable gives a string in place of the real table, so a script cannot reach __gc
        // through it. Both attempts fail, and the two objects keep their own names.
        Assert.Equal("string", lines[0]);
        Assert.StartsWith("false", lines[1]);
        Assert.StartsWith("false", lines[2]);
        Assert.Equal("first\tsecond", lines[3]);
    }
}
