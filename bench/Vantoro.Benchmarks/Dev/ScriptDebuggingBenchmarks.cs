using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Vantoro.Lua.Debugging;
using Vantoro.Lua.Profiling;

namespace Vantoro.Benchmarks.Dev;

/// <summary>
/// One frame of the sample game run from source in a headless development host: as it is, with an editor attached
/// to the debugger and no breakpoint, with one breakpoint in a script that does not run each frame, and with the
/// Lua sampling profiler at its default rate.
/// </summary>
[MemoryDiagnoser]
public class ScriptDebuggingBenchmarks
{
    public enum Tooling { None, Attached, BreakpointElsewhere, Sampling }

    private DevLoopBench mBench = null!;
    private LuaDebugger? mDebugger;
    private DebugAdapterServer? mServer;
    private TcpClient? mEditor;
    private LuaProfiler? mProfiler;

    [Params(Tooling.None, Tooling.Attached, Tooling.BreakpointElsewhere, Tooling.Sampling)]
    public Tooling With { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The debugger attaches as the development host attaches it: to the new state, before the game's scripts load.
        if (With is Tooling.Attached or Tooling.BreakpointElsewhere) mDebugger = new LuaDebugger();
        mBench = new DevLoopBench(watch: false, copyOf: Path.Combine(RepoRoot(), "game"), stateCreated: mDebugger is null ? null : mDebugger.Attach);
        var state = mBench.State!;
        if (mDebugger is not null)
        {
            mServer = new DebugAdapterServer(mDebugger, 0);
            mEditor = new TcpClient("127.0.0.1", mServer.Port);
            var stream = mEditor.GetStream();
            foreach (var request in new[] { "initialize", "attach", "configurationDone" }) Send(stream, request);
            // A frame takes well under a millisecond, so the wait is by the clock, not by a count of frames.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!mDebugger.Armed && DateTime.UtcNow < deadline)
            {
                mBench.Engine.Step(1f / 60f);
                Thread.Sleep(1);
            }
            if (!mDebugger.Armed) throw new InvalidOperationException("the editor did not attach");
        }
        // The game's protocol module is loaded at the start and never runs in an idle frame.
        if (With == Tooling.BreakpointElsewhere && !mDebugger!.SetBreakpoints("net/gameproto.lua", [new BreakpointRequest(1)])[0].Verified)
            throw new InvalidOperationException("the breakpoint was not set");
        if (With == Tooling.Sampling) (mProfiler = new LuaProfiler()).Start(state);
        for (int i = 0; i < 120; i++) mBench.Engine.Step(1f / 60f);
        // Nothing of a file with breakpoints runs, so no hook should be left on.
        if (mDebugger is { IsHooked: true }) throw new InvalidOperationException("the idle game runs hooked");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mProfiler?.Dispose();
        mEditor?.Dispose();
        mServer?.Dispose();
        mDebugger?.Dispose();
        mBench.Dispose();
    }

    [Benchmark]
    public void Frame() => mBench.Engine.Step(1f / 60f);

    private static int s_seq;

    private static void Send(NetworkStream stream, string command)
    {
        var body = Encoding.UTF8.GetBytes($"{{\"seq\":{++s_seq},\"type\":\"request\",\"command\":\"{command}\",\"arguments\":{{}}}}");
        stream.Write(Encoding.ASCII.GetBytes($"Content-Length: {body.Length}\r\n\r\n"));
        stream.Write(body);
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantoro.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
