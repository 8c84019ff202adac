namespace Vantoro.Engine;

/// <summary>The file extensions the engine and the resource build know, and what each loads as.</summary>
public static class AssetKinds
{
    private static readonly Dictionary<string, AssetKind> ByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".png"] = AssetKind.Texture, [".jpg"] = AssetKind.Texture, [".jpeg"] = AssetKind.Texture,
        [".txt"] = AssetKind.Text, [".json"] = AssetKind.Text, [".xml"] = AssetKind.Text, [".csv"] = AssetKind.Text,
        [".bytes"] = AssetKind.Text, [".lua"] = AssetKind.Text, [".map"] = AssetKind.Text, [".html"] = AssetKind.Text,
        [".wav"] = AssetKind.Audio, [".ogg"] = AssetKind.Audio,
        [".ttf"] = AssetKind.Font, [".otf"] = AssetKind.Font, [".ttc"] = AssetKind.Font,
        [".mat"] = AssetKind.Material,
        [".prefab"] = AssetKind.Template, [".scene"] = AssetKind.Template,
    };

    /// <summary>The kind of a file by its extension (with the dot, any case), or null for files the engine cannot load.</summary>
    public static AssetKind? FromExtension(string extension) => ByExtension.TryGetValue(extension, out var kind) ? kind : null;

    /// <summary>The engine type an asset of this kind loads as by default.</summary>
    public static Type TypeOf(AssetKind kind) => kind switch
    {
        AssetKind.Texture => typeof(Texture2D),
        AssetKind.Text => typeof(TextAsset),
        AssetKind.Audio => typeof(AudioClip),
        AssetKind.Font => typeof(Font),
        AssetKind.Material => typeof(Material),
        AssetKind.Template => typeof(GameObject),
        AssetKind.Manifest => typeof(AssetBundleManifest),
        _ => typeof(EngineObject),
    };

    /// <summary>True when an asset of <paramref name="kind"/> can be loaded as <paramref name="requested"/>.</summary>
    public static bool CanLoadAs(AssetKind kind, Type requested)
    {
        if (requested.IsAssignableFrom(TypeOf(kind))) return true;
        if (kind == AssetKind.Texture && requested == typeof(Sprite)) return true;
        return kind == AssetKind.Template && typeof(Component).IsAssignableFrom(requested);
    }
}
