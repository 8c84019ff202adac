using System.Runtime.InteropServices;

namespace Vantoro.Engine;

/// <summary>Turns stored asset bytes into engine objects by kind; failures are logged and give null.</summary>
internal static class AssetDecoder
{
    public static EngineObject? Decode(string name, string path, AssetKind kind, ReadOnlyMemory<byte> data, IAssetResolver resolver)
    {
        try
        {
            EngineObject? result = kind switch
            {
                AssetKind.Texture => Texture2D.Decode(name, data),
                AssetKind.Text => new TextAsset(Own(data)) { name = name },
                AssetKind.Audio => AudioClip.Decode(name, Own(data)),
                AssetKind.Font => new Font(name, Own(data)),
                AssetKind.Material => MaterialFile.Parse(name, path, Own(data), resolver),
                AssetKind.Template => TemplateSerializer.Load(Own(data), path, resolver),
                AssetKind.Manifest => AssetBundleManifest.Parse(data.Span),
                _ => null,
            };
            if (result is not null) AssetPaths.Set(result, path);
            return result;
        }
        catch (Exception e) when (e is TemplateLoadException or InvalidDataException or System.Text.Json.JsonException)
        {
            EngineLog.LogError($"Cannot load asset '{path}': {e.Message}");
            return null;
        }
    }

    // Objects that keep their bytes get an array of their own, never a window into a whole bundle file.
    private static byte[] Own(ReadOnlyMemory<byte> data) =>
        MemoryMarshal.TryGetArray(data, out var s) && s.Offset == 0 && s.Count == s.Array!.Length ? s.Array : data.ToArray();

    /// <summary>The object of the requested type made from an already decoded asset (a sprite over a texture, a component of a template's root).</summary>
    public static EngineObject? As(EngineObject decoded, Type requested, Func<Sprite> makeSprite)
    {
        if (requested.IsInstanceOfType(decoded)) return decoded;
        if (requested == typeof(Sprite) && decoded is Texture2D) return makeSprite();
        if (decoded is GameObject go && typeof(Component).IsAssignableFrom(requested)) return go.GetComponent(requested);
        return null;
    }
}
