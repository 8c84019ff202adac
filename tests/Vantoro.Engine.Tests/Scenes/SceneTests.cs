/*
 * Checks scene loading, unloading and the survival of objects marked DontDestroyOnLoad. The
 * constructor registers Boot, whose Entry object records its behaviour calls into _rec through the
 * static Recording.Sink, and Game, which holds a plain Board. LoadScene queues a request, and the
 * next Engine.Step, or the one in progress when a behaviour asks, swaps the scenes and raises the
 * events that the tests collect.
 */
using Vantoro.Engine.Tests.Core;

namespace Vantoro.Engine.Tests.Scenes;

public class SceneTests : EngineTest
{
    private readonly Recorder _rec = new();

    public SceneTests()
    {
        Recording.Sink = _rec;
        SceneManager.AddScene(0, "Boot", scene => new GameObject("Entry").AddComponent<Recording>());
        SceneManager.AddScene(1, "Game", scene => new GameObject("Board"));
    }

    public override void Dispose()
    {
        // The sink is static, so it is cleared here to keep this test's recorder from outliving
        // the test.
        Recording.Sink = null;
        base.Dispose();
    }

    [Fact]
    public void LoadingBetweenFramesBuildsTheSceneAtTheNextFrameStart()
    {
        Scene? loaded = null;
        SceneManager.sceneLoaded += (scene, mode) => loaded = scene;
        SceneManager.LoadScene(0);
        Assert.Null(GameObject.Find("Entry"));
        Engine.Step(1 / 60f);
        Assert.NotNull(loaded);
        Assert.Equal("Boot", loaded!.name);
        Assert.Equal(0, loaded.buildIndex);
        Assert.Same(loaded, SceneManager.GetActiveScene());
        // Build and first frame happen in the same step: Awake and OnEnable during the build, then
        // Start and the updates.
        Assert.Equal(new[] { "Entry:Awake", "Entry:OnEnable", "Entry:Start", "Entry:Update", "Entry:LateUpdate" }, _rec.Lines);
    }

    /// <summary>
    /// Asks for a load from inside Update, in the middle of a frame. A negative Index means idle,
    /// and resetting it makes each request fire once.
    /// </summary>
    private sealed class Loader : Behaviour
    {
        public int Index = -1;
        protected override void Update()
        {
            if (Index < 0) return;
            SceneManager.LoadScene(Index);
            Index = -1;
        }
    }

    [Fact]
    public void LoadingDestroysSceneRootsAtTheEndOfTheFrameAndKeepsSurvivors()
    {
        SceneManager.LoadScene(0);
        Engine.Step(1 / 60f);
        var main = new GameObject("Main");
        EngineObject.DontDestroyOnLoad(main);
        var loader = main.AddComponent<Loader>();
        var child = new GameObject("Child");
        // Child is not marked itself and survives through its parent.
        child.transform.SetParent(main.transform);
        var entry = GameObject.Find("Entry")!;
        var events = new List<string>();
        SceneManager.sceneUnloaded += s => events.Add("unloaded " + s.name);
        SceneManager.sceneLoaded += (s, m) => events.Add($"loaded {s.name} {m} entry destroyed={entry.IsDestroyed}");
        _rec.Clear();

        loader.Index = 1;
        Engine.Step(1 / 60f);
        Assert.True(entry.IsDestroyed);
        Assert.Contains("Entry:OnDestroy", _rec.Lines);
        Assert.False(main.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Equal("DontDestroyOnLoad", main.scene!.name);
        Assert.NotNull(GameObject.Find("Board"));
        Assert.Same(main, GameObject.Find("Main"));
        // The old roots are already destroyed when sceneLoaded fires.
        Assert.Equal(new[] { "unloaded Boot", "loaded Game Single entry destroyed=True" }, events);
    }

    [Fact]
    public void ReloadingTheFirstSceneMakesANewEntryWhileTheMainObjectSurvives()
    {
        SceneManager.LoadScene(0);
        Engine.Step(1 / 60f);
        var main = GameObject.Find("Entry")!;
        // Taken out of Boot, this Entry stays while the reload builds a second one, hence two
        // Recording components.
        EngineObject.DontDestroyOnLoad(main);
        SceneManager.LoadScene(0);
        Engine.Step(1 / 60f);
        var entries = EngineObject.FindObjectsOfType<Recording>();
        Assert.Equal(2, entries.Length);
        Assert.Contains(entries, r => r.gameObject == main);
    }

    [Fact]
    public void AnUnknownSceneIsLoggedAndNothingHappens()
    {
        var keep = new GameObject("Keep");
        SceneManager.LoadScene(7);
        Engine.Step(1 / 60f);
        Assert.False(keep.IsDestroyed);
        Assert.True(Log.Contains(LogLevel.Error, "7"));
    }
}
