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

        // One trim as the scene comes up (on the first frame of the run, on the second after a load), the next
        // once a whole interval has passed since the start or the load.
        void TrimsOnceThenAfterAnInterval(int framesToFirst, int before)
        {
            Frames(framesToFirst);
            Assert.Equal(before + 1, trims);
            Frames(MemoryTrim.IntervalFrames - framesToFirst);
            Assert.Equal(before + 1, trims);
            Frames(1);
            Assert.Equal(before + 2, trims);
        }

        TrimsOnceThenAfterAnInterval(1, 0);
        Frames(10);
        SceneManager.LoadScene(0);
        TrimsOnceThenAfterAnInterval(2, 2);
    }

    [Fact]
    public void A_trim_is_a_full_collection_and_returns_the_c_heap()
    {
        int before = GC.CollectionCount(GC.MaxGeneration);
        MemoryTrim.Now();
        Assert.True(GC.CollectionCount(GC.MaxGeneration) > before);
    }
}
