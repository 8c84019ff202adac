using Vantoro.Engine;

namespace Vantoro.Host.Ui;

/// <summary>The templates that ship in the application's "Resources" folder beside the executable.</summary>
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
        ComponentTypes.Register(typeof(BuiltinResources).Assembly);
        if (Directory.Exists(DefaultFolder)) Resources.RegisterFolder(DefaultFolder);
        var template = Resources.Load<GameObject>(name);
        if (template is null) Util.LogError($"Built-in template \"{name}\" is missing from the resources.");
        return template;
    }
}
