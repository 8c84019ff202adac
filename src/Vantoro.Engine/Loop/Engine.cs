namespace Vantoro.Engine;

/// <summary>
/// The engine: time, scenes, components' frame loop, resumable tasks and frame hooks. There is one current engine
/// (<see cref="Current"/>); tests create a headless one and drive it with <see cref="Step"/> / <see cref="StepFrames"/>.
/// A frame: FrameStart hooks → pending scene load → Start → physics steps (FixedUpdate, FixedStep hooks,
/// WaitForFixedUpdate tasks) → Input hooks → Start → Update → scheduled calls and tasks waiting on a frame, time or
/// condition → LateUpdate → audio → Render hooks → end-of-frame tasks → deferred destruction → pending scene load → FrameEnd hooks.
/// </summary>
public sealed class Engine : IDisposable
{
    /// <summary>The running engine, or null before the first Create.</summary>
    public static Engine? Current { get; private set; }

    internal static Engine Require() =>
        Current ?? throw new InvalidOperationException("No engine is running: create one with Engine.CreateHeadless(options).");

    // time
    internal double time, unscaledTime, deltaTime, unscaledDeltaTime, fixedTime, fixedAccumulator;
    internal float fixedDeltaTime, maximumDeltaTime, timeScale = 1f;
    internal int frameCount;
    internal bool inFixedStep;

    // application and screen
    internal readonly string persistentDataPath, streamingAssetsPath, dataPath;
    internal int screenWidth, screenHeight, sleepTimeout = SleepTimeout.SystemSetting, targetFrameRate = -1;
    internal bool quitRequested;
    internal int exitCode;
    internal Action? quitRequestedEvent;
    internal Action<int, int>? screenResized;

    // scenes
    internal Scene activeScene;
    internal readonly Scene dontDestroyScene = new("DontDestroyOnLoad", -1);
    private Scene[] _loadedScenes;
    internal readonly SortedDictionary<int, (string Name, Action<Scene> Build)> sceneFactories = new();
    internal int? pendingSceneLoad;
    /// <summary>The operations of the asynchronous loads waiting on the pending load; they finish with it.</summary>
    internal readonly List<AsyncOperation> pendingSceneOperations = [];
    internal Action<Scene, LoadSceneMode>? sceneLoaded;
    internal Action<Scene>? sceneUnloaded;

    // frame loop
    internal readonly List<Behaviour> pendingStarts = new();
    internal readonly BehaviourList updates = new(LifecycleSteps.Update);
    internal readonly BehaviourList lateUpdates = new(LifecycleSteps.LateUpdate);
    internal readonly BehaviourList fixedUpdates = new(LifecycleSteps.FixedUpdate);
    internal readonly TaskScheduler tasks;
    internal List<EngineObject> pendingDestroys = new();
    internal List<EngineObject> destroyWork = new();
    internal readonly Stack<List<GameObject>> destroyTrees = new();

    /// <summary>
    /// Whether the UI lays out, rebuilds meshes and builds its draw list every frame. A host that draws nothing (a
    /// headless run) turns it off; pointer rays still lay the UI out when they are cast.
    /// </summary>
    public bool DrawsUi { get; set; } = true;
    internal readonly List<(double Time, EngineObject Target)> timedDestroys = new();
    private readonly FrameHook[][] _hooks = new FrameHook[Enum.GetValues<FramePhase>().Length][];
    private bool _inFrame;

    private Engine(EngineOptions options)
    {
        Options = options;
        tasks = new TaskScheduler(this);
        fixedDeltaTime = options.FixedDeltaTime > 0 ? options.FixedDeltaTime : 0.02f;
        maximumDeltaTime = options.MaximumDeltaTime > 0 ? options.MaximumDeltaTime : float.PositiveInfinity;
        screenWidth = options.ScreenWidth;
        screenHeight = options.ScreenHeight;
        persistentDataPath = Folder(options.PersistentDataPath ?? Path.Combine(Path.GetTempPath(), "vantoro", "persistent"));
        streamingAssetsPath = Folder(options.StreamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));
        dataPath = Folder(options.DataPath ?? AppContext.BaseDirectory);
        Directory.CreateDirectory(persistentDataPath);
        for (int i = 0; i < _hooks.Length; i++) _hooks[i] = Array.Empty<FrameHook>();
        activeScene = new Scene("Untitled", -1);
        _loadedScenes = new[] { activeScene, dontDestroyScene };
    }

    private static string Folder(string path)
    {
        // An address with a scheme (a packed application's streaming assets) is kept as it is.
        if (path.Contains("://")) return path.TrimEnd('/');
        var full = Path.GetFullPath(path).Replace('\\', '/');
        return full.Length > 1 ? full.TrimEnd('/') : full;
    }

    /// <summary>Creates the engine and makes it <see cref="Current"/> (disposing the previous one). Configures the engine log from the options.</summary>
    public static Engine Create(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Current?.Dispose();
        EngineLog.ConsoleEnabled = options.ConsoleLog;
        EngineLog.ConsoleLevel = options.ConsoleLogLevel;
        EngineLog.RingCapacity = options.LogRingCapacity;
        EngineLog.OpenFile(options.LogFilePath);
        var engine = new Engine(options);
        Current = engine;
        return engine;
    }

    /// <summary>Creates an engine with no window or devices, driven by a manual clock (<see cref="Step"/>).</summary>
    public static Engine CreateHeadless(EngineOptions? options = null) => Create(options);

    public EngineOptions Options { get; }

    /// <summary>The clips playing and the backend that makes them heard (silent until a window sets a device's).</summary>
    public AudioSystem Audio { get; } = new();

    /// <summary>Splits every frame into its parts while set (the frame profiler overlay); null costs nothing.</summary>
    public FrameProfiler? Profiler { get; set; }

    /// <summary>True while a frame runs.</summary>
    public bool IsInFrame => _inFrame;

    /// <summary>Behaviours currently called each frame, per step (diagnostics and tests).</summary>
    public int UpdateCount => updates.Count;
    public int LateUpdateCount => lateUpdates.Count;
    public int FixedUpdateCount => fixedUpdates.Count;

    /// <summary>Tasks currently waiting (diagnostics and tests).</summary>
    public int WaitingTaskCount => tasks.WaitingCount;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void StepFrames(int frames, float seconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(seconds);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds (checked before each frame); false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10000, float seconds = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(seconds);
        }
        return condition();
    }

    /// <summary>Runs one frame that lasts <paramref name="seconds"/> of unscaled time (see the class summary for the order).</summary>
    public void Step(float seconds)
    {
        if (Current != this) throw new InvalidOperationException("This engine is not the current engine.");
        if (_inFrame) throw new InvalidOperationException("Step was called from inside a frame.");
        _inFrame = true;
        try
        {
            if (!(seconds >= 0f)) seconds = 0f;
            frameCount++;
            unscaledDeltaTime = seconds;
            unscaledTime += seconds;
            deltaTime = Math.Min(seconds, maximumDeltaTime) * (double)timeScale;
            time += deltaTime;

            var profiler = Profiler;
            profiler?.BeginFrame(frameCount);
            RunHooks(FramePhase.FrameStart);
            if (pendingSceneLoad.HasValue) LoadPendingScene();
            Lifecycle.RunStarts(this);
            profiler?.Switch(FramePart.Physics);
            RunFixedSteps();
            profiler?.Switch(FramePart.Other);
            RunHooks(FramePhase.Input);
            profiler?.Switch(FramePart.Scripts);
            Lifecycle.RunStarts(this);
            updates.Run();
            profiler?.Switch(FramePart.Tasks);
            tasks.RunCalls();
            tasks.RunFrameQueue();
            profiler?.Switch(FramePart.Scripts);
            lateUpdates.Run();
            profiler?.Switch(FramePart.Other);
            Audio.Update(unscaledDeltaTime);
            // The UI's own hook charges its rebuild; what the other render hooks do is drawing.
            profiler?.Switch(FramePart.Draw);
            RunHooks(FramePhase.Render);
            profiler?.Switch(FramePart.Tasks);
            tasks.RunEndOfFrame();
            profiler?.Switch(FramePart.Other);
            Destruction.ProcessPending(this);
            if (pendingSceneLoad.HasValue) LoadPendingScene();
            RunHooks(FramePhase.FrameEnd);
            profiler?.EndFrame();
        }
        finally
        {
            inFixedStep = false;
            _inFrame = false;
        }
    }

    private void RunFixedSteps()
    {
        double step = fixedDeltaTime;
        fixedAccumulator += deltaTime;
        while (fixedAccumulator + 1e-9 >= step)
        {
            fixedAccumulator -= step;
            fixedTime += step;
            inFixedStep = true;
            try
            {
                fixedUpdates.Run();
                RunHooks(FramePhase.FixedStep);
                tasks.RunFixed();
            }
            finally
            {
                inFixedStep = false;
            }
            step = fixedDeltaTime; // a step may change it
        }
    }

    // ---- hooks ----

    /// <summary>
    /// Registers <paramref name="callback"/> to run at <paramref name="phase"/> of every frame; lower
    /// <paramref name="order"/> runs first. Exceptions are logged. Remove it with <see cref="FrameHook.Remove"/>.
    /// </summary>
    public FrameHook AddHook(FramePhase phase, Action callback, int order = 0, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var hook = new FrameHook(phase, order, callback, name ?? callback.Method.Name);
        var list = new List<FrameHook>(_hooks[(int)phase]);
        int at = list.Count;
        while (at > 0 && list[at - 1].Order > order) at--;
        list.Insert(at, hook);
        _hooks[(int)phase] = list.ToArray(); // copy on write: a running phase keeps its snapshot
        return hook;
    }

    internal void HookRemoved(FrameHook hook)
    {
        var current = _hooks[(int)hook.Phase];
        _hooks[(int)hook.Phase] = Array.FindAll(current, h => h != hook);
    }

    private void RunHooks(FramePhase phase)
    {
        var hooks = _hooks[(int)phase];
        for (int i = 0; i < hooks.Length; i++)
        {
            var hook = hooks[i];
            if (hook.IsRemoved) continue;
            try { hook.Callback(); }
            catch (Exception e) { EngineLog.LogException(e, $"Exception in the {phase} hook '{hook.Name}'"); }
        }
    }

    // ---- scenes ----

    internal Scene[] LoadedScenes() => _loadedScenes;

    internal void MoveToDontDestroy(GameObject root)
    {
        if (root.rootScene is null || root.rootScene == dontDestroyScene) return;
        root.rootScene.roots.Remove(root);
        root.rootScene = dontDestroyScene;
        dontDestroyScene.roots.Add(root);
    }

    private void LoadPendingScene()
    {
        int index = pendingSceneLoad!.Value;
        pendingSceneLoad = null;
        var operations = pendingSceneOperations.ToArray();
        pendingSceneOperations.Clear();
        try { BuildScene(index); }
        finally { foreach (var operation in operations) operation.Finish(); }
    }

    private void BuildScene(int index)
    {
        if (!sceneFactories.TryGetValue(index, out var entry)) return;

        var old = activeScene;
        for (int pass = 0; pass < 8 && old.roots.Count > 0; pass++)
            foreach (var root in old.roots.ToArray()) Destruction.Now(root);
        old.roots.Clear();
        old.isLoaded = false;
        Raise(sceneUnloaded, old);

        var scene = new Scene(entry.Name, index);
        activeScene = scene;
        _loadedScenes = new[] { scene, dontDestroyScene };
        try { entry.Build(scene); }
        catch (Exception e) { EngineLog.LogException(e, $"Exception while building the scene '{entry.Name}'"); }
        if (sceneLoaded is { } loaded)
        {
            foreach (var handler in loaded.GetInvocationList())
            {
                try { ((Action<Scene, LoadSceneMode>)handler)(scene, LoadSceneMode.Single); }
                catch (Exception e) { EngineLog.LogException(e, "Exception in a sceneLoaded handler"); }
            }
        }
    }

    private static void Raise(Action<Scene>? handlers, Scene scene)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<Scene>)handler)(scene); }
            catch (Exception e) { EngineLog.LogException(e, "Exception in a sceneUnloaded handler"); }
        }
    }

    internal void RaiseQuitRequested()
    {
        try { quitRequestedEvent?.Invoke(); }
        catch (Exception e) { EngineLog.LogException(e, "Exception in a QuitRequested handler"); }
    }

    internal void RaiseScreenResized()
    {
        try { screenResized?.Invoke(screenWidth, screenHeight); }
        catch (Exception e) { EngineLog.LogException(e, "Exception in a Screen.Resized handler"); }
    }

    /// <summary>Stops being current and closes the log file. Objects are dropped without lifecycle steps.</summary>
    public void Dispose()
    {
        if (Current != this) return;
        Current = null;
        tasks.Clear();
        Audio.StopAll();
        // Loaded bundles belong to this engine's session: a later engine in the process loads the same files afresh.
        AssetBundle.UnloadAllAssetBundles(false);
        EngineLog.OpenFile(null);
    }
}
