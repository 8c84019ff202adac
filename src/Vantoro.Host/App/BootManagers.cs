using Vantoro.Engine;

namespace Vantoro.Host.App;

/// <summary>
/// The managers the boot commands create, by class name, in creation order. A manager is found in this
/// assembly by its simple name, the same key the facade's registry uses.
/// </summary>
internal static class BootManagers
{
    public const string LayerManager = "LayerManager";

    public static readonly string[] PreloadOrder =
        ["LuaManager", "SoundManager", "TimerManager", "NetworkManager", "AssetManager", "ThreadManager", "PoolManager", "GameManager"];

    private static readonly Dictionary<string, Type> Types = typeof(BootManagers).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && typeof(IManager).IsAssignableFrom(t))
        .GroupBy(t => t.Name, StringComparer.Ordinal)
        .ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);

    /// <summary>Gets or adds the named manager; logs a warning and gives null when this build has no such class.</summary>
    public static IManager? Add(AppFacade facade, string name)
    {
        if (Types.TryGetValue(name, out var type)) return facade.AddManager(type);
        Util.LogWarning($"Manager {name} is not part of this build; skipped");
        return null;
    }
}
