using Vantoro.Engine;

namespace Vantoro.Host.Ui;

/// <summary>The templates and sounds that ship in the application's "Resources" folder beside the executable.</summary>
public static class BuiltinResources
{
    public const string FolderName = "Resources";

    /// <summary>The folder searched by default: "Resources" in the application's base folder.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>
    /// The template of that name as a prototype, or null with one error line when it is missing. Makes the host's
    /// component types known to templates and registers <see cref="DefaultFolder"/> when it exists.
    /// </summary>
    public static GameObject? LoadTemplate(string name)
    {
        var template = Load<GameObject>(name);
        if (template is null) Util.LogError($"Built-in template \"{name}\" is missing from the resources.");
        return template;
    }

    /// <summary>The resource at <paramref name="path"/> as <typeparamref name="T"/>, or null; the folder and the host's component types are made known first.</summary>
    public static T? Load<T>(string path) where T : EngineObject
    {
        ComponentTypes.Register(typeof(BuiltinResources).Assembly);
        if (Directory.Exists(DefaultFolder)) Resources.RegisterFolder(DefaultFolder);
        return Resources.Load<T>(path);
    }
}
