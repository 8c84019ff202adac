using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Vantoro.Benchmarks.Dev;

/// <summary>From a saved change of a 500-line module to the first frame that runs the new code, with frames paced at 60 per second as in the window.</summary>
[MemoryDiagnoser]
public class DevReloadBenchmarks
{
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(1.0 / 60);
    private DevLoopBench mBench = null!;
    private int mVersion;

    [GlobalSetup]
    public void Setup() => mBench = new DevLoopBench(watch: true);

    [GlobalCleanup]
    public void Cleanup() => mBench.Dispose();

    [Benchmark]
    public int SaveToRunningCode()
    {
        var version = ++mVersion;
        mBench.Write(DevLoopBench.ModuleFile, DevLoopBench.Module(version));
        var clock = Stopwatch.StartNew();
        var next = Frame;
        for (int frames = 1; ; frames++)
        {
            mBench.Engine.Step((float)Frame.TotalSeconds);
            if (mBench.State!.DoString("return seen")?.FirstOrDefault() is double seen && (int)seen == version) return frames;
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("the saved module never ran");
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            next += Frame;
        }
    }
}

/// <summary>One frame of the booted game from source, with its folder of 2,000 files watched or not, while nothing changes.</summary>
[MemoryDiagnoser]
public class DevWatchBenchmarks
{
    private DevLoopBench mBench = null!;

    [Params(false, true)]
    public bool Watching { get; set; }

    [GlobalSetup]
    public void Setup() => mBench = new DevLoopBench(Watching);

    [GlobalCleanup]
    public void Cleanup() => mBench.Dispose();

    [Benchmark]
    public void IdleFrame() => mBench.Engine.Step(1f / 60f);
}
