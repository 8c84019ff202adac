using System.Text.Json;
using Vantoro.Engine;

namespace Vantoro.Host.Assets;

/// <summary>
/// A game folder's asset sources as the resource build packs them and the development provider serves them: which
/// files count, their asset paths, and the bytes and references each asset carries. One rule for both, so an asset
/// behaves the same run from source as from its bundle.
/// </summary>
public static class GameAssetFiles
{
    public const string AssetsFolder = "Assets";
    public const string AssetConfigFile = "AssetConfig.txt";

    private static readonly JsonDocumentOptions TemplateJson = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The files under <paramref name="folder"/> in ordinal order, without hidden files or folders and editor backups ("~").</summary>
    public static IEnumerable<string> Enumerate(string folder) =>
        !Directory.Exists(folder) ? [] : Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !IsIgnored(PathOf(folder, f)))
            .Order(StringComparer.Ordinal);

    /// <summary>True for a relative path an editor or tool keeps beside the sources (".x" anywhere, "name~").</summary>
    public static bool IsIgnored(string relativePath) =>
        relativePath.EndsWith('~') || relativePath.Split('/').Any(s => s.StartsWith('.'));

    /// <summary>The path of <paramref name="file"/> inside <paramref name="folder"/>, with '/' separators.</summary>
    public static string PathOf(string folder, string file) => Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/');

    /// <summary>
    /// The bytes a bundle stores for the file (a font collection's first face) and the asset paths a template or
    /// material refers to. A damaged font is an <see cref="InvalidDataException"/>, a template that is not JSON a <see cref="JsonException"/>.
    /// </summary>
    public static (byte[] Data, IReadOnlyList<string> References) Read(string file, AssetKind kind)
    {
        var data = File.ReadAllBytes(file);
        if (kind == AssetKind.Font && TrueTypeCollection.IsCollection(data)) return (TrueTypeCollection.ExtractFace(data), []);
        if (kind is not (AssetKind.Template or AssetKind.Material)) return (data, []);
        using (JsonDocument.Parse(data, TemplateJson)) { }
        return (data, TemplateSerializer.FindAssetReferences(data));
    }
}
