using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Ui;

namespace Vantoro.Desktop;

/// <summary>The scene the engine loads first: the UI root canvas the layers are built in, and the entry object.</summary>
public static class FirstScene
{
    public const string EntryObjectName = "Main";

    public static void Build(Scene scene)
    {
        var template = BuiltinResources.LoadTemplate(LayerManager.UI_ROOT);
        if (template != null)
        {
            // Copies are named "(Clone)"; the layer manager looks the root up by its plain name.
            var root = EngineObject.Instantiate(template);
            root.name = LayerManager.UI_ROOT;
        }
        new GameObject(EntryObjectName).AddComponent<Main>();
    }
}
