namespace Vantoro.Engine;

/// <summary>Finds the asset that a template or material names by asset path (a bundle and its loaded dependencies, or the built-in resources).</summary>
public interface IAssetResolver
{
    /// <summary>The asset at <paramref name="assetPath"/> loaded as <paramref name="type"/>, or null when there is none.</summary>
    EngineObject? ResolveAsset(string assetPath, Type type);
}
