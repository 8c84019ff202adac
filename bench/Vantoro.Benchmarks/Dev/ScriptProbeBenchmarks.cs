using BenchmarkDotNet.Attributes;
using Vantoro.Lua;
using Vantoro.Lua.Debugging;

namespace Vantoro.Benchmarks.Dev;

/// <summary>
/// A thousand calls of a small script function whose file loaded as it is or with the debugger's probes (attached,
/// no breakpoint), with LuaJIT's compiler on (as an unhooked game runs) and off (the interpreter alone).
/// </summary>
[MemoryDiagnoser]
public class ScriptProbeBenchmarks
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("vantoro-probe-bench-").FullName;
    private LuaState mState = null!;
    private LuaDebugger? mDebugger;
    private LuaFunction mRun = null!;

    [Params(false, true)]
    public bool Probed { get; set; }

    [Params(true, false)]
    public bool Compiler { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        File.WriteAllText(Path.Combine(mFolder, "calls.lua"), """
            local calls = {}
            function calls.add(a, b)
              return a + b
            end
            function calls.run(n) local s = 0 for i = 1, n do s = calls.add(s, i) end return s end
            return calls
            """);
        var loader = new LuaFileLoader();
        loader.AddSearchPath(mFolder);
        mState = new LuaState(loader);
        if (Probed) (mDebugger = new LuaDebugger()).Attach(mState);
        mState.DoString("calls = require('calls')" + (Compiler ? "" : " jit.off()"), "bench");
        mRun = mState.GetFunction("calls.run")!;
        if (mRun.Invoke<int, double>(1000) != 500500) throw new InvalidOperationException("the calls went wrong");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mRun.Dispose();
        mDebugger?.Dispose();
        mState.Dispose();
        Directory.Delete(mFolder, true);
    }

    [Benchmark]
    public double Calls() => mRun.Invoke<int, double>(1000);
}
