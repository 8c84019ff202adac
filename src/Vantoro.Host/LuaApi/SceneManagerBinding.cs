using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>
/// Lua class "AsyncOperation" (an engine operation finishing in a later frame; <c>AddCompleted(function(op) end)</c>)
/// and library "SceneManager": the registered scenes, loaded at the end of the frame.
/// </summary>
internal static class SceneManagerBinding
{
    public static void Register(LuaState lua)
    {
        HostBindings.Class<AsyncOperation>(lua, "AsyncOperation", c =>
        {
            c.Property("isDone", o => o.isDone);
            c.Property("progress", o => o.progress);
            c.Method("AddCompleted", (AsyncOperation o, Action<AsyncOperation> handler) => o.completed += handler);
        });
        HostBindings.Library(lua, "SceneManager", typeof(SceneManager), l =>
        {
            l.StaticProperty("sceneCountInBuildSettings", () => SceneManager.sceneCountInBuildSettings);
            l.Function("GetActiveSceneName", () => SceneManager.GetActiveScene().name);
            l.Function("LoadScene", (int buildIndex) => SceneManager.LoadScene(buildIndex));
            l.Function("LoadScene", (string name) => SceneManager.LoadScene(name));
            l.Function("LoadSceneAsync", (int buildIndex) => SceneManager.LoadSceneAsync(buildIndex));
            l.Function("LoadSceneAsync", (string name) => SceneManager.LoadSceneAsync(name));
        });
    }
}
