using System.Runtime.CompilerServices;

namespace Vantoro.Engine;

/// <summary>Remembers the asset path each loaded asset came from, so saved templates can name their asset references.</summary>
public static class AssetPaths
{
    private static readonly ConditionalWeakTable<EngineObject, string> Paths = new();

    public static void Set(EngineObject asset, string assetPath) => Paths.AddOrUpdate(asset, assetPath);

    /// <summary>The asset path of a loaded asset (a sprite made from a texture has its texture's path), or null.</summary>
    public static string? Get(EngineObject asset)
    {
        if (Paths.TryGetValue(asset, out var path)) return path;
        return asset is Sprite s && Paths.TryGetValue(s.texture, out var texturePath) ? texturePath : null;
    }
}
