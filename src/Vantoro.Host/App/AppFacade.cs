using Vantoro.Engine;
using Vantoro.Platform;

namespace Vantoro.Host.App;

/// <summary>
/// The application's facade: routes the boot notifications to their commands and keeps the registry
/// of managers, the components of the main object keyed by their class's simple name.
/// </summary>
public class AppFacade : Facade
{
    private GameObject? mMainObject;
    private readonly Dictionary<string, IManager> mManagers = new(StringComparer.Ordinal);

    protected AppFacade() { }

    /// <summary>The single facade, created on first use; safe to ask from any thread.</summary>
    public static new AppFacade Instance => GetOrCreate(static () => new AppFacade());

    /// <summary>The scene object that carries every manager; null until <see cref="Startup"/>.</summary>
    public GameObject? MainObject => mMainObject;

    /// <summary>The game folder run from source while developing; null in a release host, which reads only verified bundles.</summary>
    public Dev.DevelopmentGame? Development { get; set; }

    protected override void InitializeController()
    {
        base.InitializeController();
        RegisterCommand<SplashCommand>(NotiConst.SPLASH);
        RegisterCommand<PreloadCommand>(NotiConst.PRELOAD);
        RegisterCommand<StartupCommand>(NotiConst.STARTUP);
    }

    /// <summary>Makes <paramref name="main"/> the main object and starts the boot with "Splash".</summary>
    public void Startup(GameObject main)
    {
        mMainObject = main;
        SendNotification(NotiConst.SPLASH);
    }

    /// <summary>The manager of class <typeparamref name="T"/>, added to the main object the first time.</summary>
    public T AddManager<T>() where T : Component, IManager => (T)AddManager(typeof(T));

    /// <summary>The manager of class <paramref name="type"/> (a component implementing <see cref="IManager"/>), added to the main object the first time.</summary>
    public IManager AddManager(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || !typeof(IManager).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} is not a manager component", nameof(type));
        if (mManagers.TryGetValue(type.Name, out var existing)) return existing;
        var main = mMainObject ?? throw new InvalidOperationException("The facade has no main object yet: Startup was not called.");
        var manager = (IManager)main.AddComponent(type);
        mManagers[type.Name] = manager;
        return manager;
    }

    public T? GetManager<T>() where T : class, IManager => GetManager(typeof(T).Name) as T;

    /// <summary>The manager registered under a class's simple name, or null.</summary>
    public IManager? GetManager(string name) => mManagers.GetValueOrDefault(name);

    public void RemoveManager<T>() where T : class, IManager
    {
        if (!mManagers.Remove(typeof(T).Name, out var manager)) return;
        if (manager is Component component) EngineObject.Destroy(component);
    }

    /// <summary>Forgets the process facade so a test starts from a new one.</summary>
    internal static void ResetForTests()
    {
        ResetInstance();
        Update.CacheRepair.Reset();
    }
}
