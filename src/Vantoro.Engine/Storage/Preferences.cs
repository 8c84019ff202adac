namespace Vantoro.Engine;

/// <summary>
/// The engine's preference store as a static facade over one <see cref="PreferenceStore"/>.
/// Unless a store was bound with <see cref="Use"/>, the facade serves the current engine's store at
/// <see cref="Application.persistentDataPath"/> + "/" + <see cref="FileName"/>, opened on first use and
/// saved when the application is asked to quit or another engine becomes current; with no engine
/// running, values live in memory only.
/// </summary>
public static class Preferences
{
    /// <summary>Name of the preference file in the application's persistent data folder.</summary>
    public const string FileName = "preferences.json";

    private static readonly object Gate = new();
    private static readonly PreferenceStore MemoryStore = new();
    private static PreferenceStore? sBound;
    private static Engine? sEngine;
    private static PreferenceStore? sEngineStore;

    /// <summary>The store the facade currently serves.</summary>
    public static PreferenceStore Store
    {
        get
        {
            lock (Gate)
            {
                if (sBound != null) return sBound;
                var engine = Engine.Current;
                if (engine == null) return MemoryStore;
                if (engine != sEngine) BindCurrentEngine(engine);
                return sEngineStore!;
            }
        }
    }

    /// <summary>Serves <paramref name="store"/> from now on; null goes back to the current engine's store.</summary>
    public static void Use(PreferenceStore? store)
    {
        lock (Gate) sBound = store;
    }

    /// <summary>The text stored under the key, or the default.</summary>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>Stores a text under the key.</summary>
    public static void SetString(string key, string? value) => Store.SetString(key, value);

    /// <summary>The integer stored under the key, or the default.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>Stores an integer under the key.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>The number stored under the key, or the default.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    /// <summary>Stores a number under the key.</summary>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>Whether anything is stored under the key.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Removes the key and its value.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes unsaved changes; returns false (with a logged warning) when the write failed.</summary>
    public static bool Save() => Store.Save();

    private static void BindCurrentEngine(Engine engine)
    {
        sEngineStore?.Save();
        var store = PreferenceStore.Open(Path.Combine(Application.persistentDataPath, FileName));
        Application.QuitRequested += () => store.Save();
        sEngine = engine;
        sEngineStore = store;
    }
}
