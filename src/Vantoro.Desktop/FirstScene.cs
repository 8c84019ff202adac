using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Ui;

namespace Vantoro.Desktop;

/// <summary>The scene the engine loads first: the UI root canvas the layers are built in, and the entry object with its audio source.</summary>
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
        // The entry object becomes the main object; its audio source plays the music.
        new GameObject(EntryObjectName, typeof(AudioSource)).AddComponent<Main>();
    }
}
