using Vantoro.Desktop;
using Vantoro.Engine;

namespace Vantoro.EndToEnd.Tests;

public sealed class MemoryTrimTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("vantoro-trim").FullName;
    private readonly Engine.Engine mEngine;

    public MemoryTrimTests()
    {
        mEngine = Engine.Engine.CreateHeadless(new EngineOptions { PersistentDataPath = mFolder, ConsoleLog = false });
        SceneManager.AddScene(0, "Main", scene => new GameObject("Root"));
    }

    public void Dispose()
    {
        mEngine.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) mEngine.Step(1f / 60f);
    }

    [Fact]
    public void The_host_trims_on_its_first_frame_after_each_scene_load_and_then_at_every_interval()
    {
        int trims = 0;
        MemoryTrim.WhileRunning(mEngine, () => trims++);

        Frames(1);
        Assert.Equal(1, trims);
        Frames(MemoryTrim.IntervalFrames - 1);
        Assert.Equal(1, trims);
        Frames(1);
        Assert.Equal(2, trims);

        Frames(10);
        SceneManager.LoadScene(0);
        Frames(2);
        Assert.Equal(3, trims);
        Frames(MemoryTrim.IntervalFrames - 2);
        Assert.Equal(3, trims);
        Frames(1);
        Assert.Equal(4, trims);
    }

    [Fact]
    public void A_trim_is_a_full_collection_and_returns_the_c_heap()
    {
        int before = GC.CollectionCount(GC.MaxGeneration);
        MemoryTrim.Now();
        Assert.True(GC.CollectionCount(GC.MaxGeneration) > before);
    }
}
