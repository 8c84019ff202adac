namespace Vantoro.Engine;

/// <summary>
/// Scenes of the current engine. Scenes are registered by build index as build functions; loading one (single
/// mode) takes effect at the end of the frame (or at the start of the next frame when asked between frames):
/// every root object of the active scene is destroyed, except those kept by DontDestroyOnLoad, the new scene is
/// built, then <see cref="sceneLoaded"/> fires (after the new objects' Awake/OnEnable, before their Start).
/// </summary>
public static class SceneManager
{
    /// <summary>Registers (or replaces) the scene with this build index; <paramref name="build"/> creates its objects.</summary>
    public static void AddScene(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Engine.Require().sceneFactories[buildIndex] = (name, build);
    }

    public static int sceneCountInBuildSettings => Engine.Current?.sceneFactories.Count ?? 0;

    public static Scene GetActiveScene() => Engine.Require().activeScene;

    /// <summary>Loads the registered scene with this build index in single mode (see the class summary).</summary>
    public static void LoadScene(int buildIndex)
    {
        var engine = Engine.Require();
        if (!engine.sceneFactories.ContainsKey(buildIndex))
        {
            EngineLog.LogError($"Scene with build index {buildIndex} couldn't be loaded because it is not registered.");
            return;
        }
        engine.pendingSceneLoad = buildIndex;
    }

    /// <summary>Loads the registered scene with this name in single mode.</summary>
    public static void LoadScene(string name)
    {
        var engine = Engine.Require();
        foreach (var (index, entry) in engine.sceneFactories)
        {
            if (entry.Name != name) continue;
            engine.pendingSceneLoad = index;
            return;
        }
        EngineLog.LogError($"Scene '{name}' couldn't be loaded because it is not registered.");
    }

    /// <summary>
    /// Loads the scene with this build index like <see cref="LoadScene(int)"/>; the operation finishes once it is built
    /// (a later load asked in the same frame replaces it, and finishes it too). Null, with one log line, for an unknown scene.
    /// </summary>
    public static AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        var engine = Engine.Require();
        LoadScene(buildIndex);
        return engine.sceneFactories.ContainsKey(buildIndex) ? Pending(engine) : null;
    }

    /// <summary>Loads the scene with this name like <see cref="LoadSceneAsync(int)"/>.</summary>
    public static AsyncOperation? LoadSceneAsync(string name)
    {
        var engine = Engine.Require();
        int? before = engine.pendingSceneLoad;
        engine.pendingSceneLoad = null;
        LoadScene(name);
        if (engine.pendingSceneLoad is null)
        {
            engine.pendingSceneLoad = before;
            return null;
        }
        return Pending(engine);
    }

    private static AsyncOperation Pending(Engine engine)
    {
        var operation = new AsyncOperation();
        engine.pendingSceneOperations.Add(operation);
        return operation;
    }

    /// <summary>Raised after a scene was built, with the scene and the mode.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => Engine.Require().sceneLoaded += value;
        remove { if (Engine.Current is { } e) e.sceneLoaded -= value; }
    }

    /// <summary>Raised after the previous scene's objects were destroyed.</summary>
    public static event Action<Scene>? sceneUnloaded
    {
        add => Engine.Require().sceneUnloaded += value;
        remove { if (Engine.Current is { } e) e.sceneUnloaded -= value; }
    }
}
