namespace Vantoro.Engine.Tests.Templates;

/// <summary>Resolves asset paths from a fixed table; sprites are made from textures.</summary>
internal sealed class DictionaryResolver(Dictionary<string, EngineObject> assets) : IAssetResolver
{
    public EngineObject? ResolveAsset(string assetPath, Type type)
    {
        if (!assets.TryGetValue(assetPath, out var asset)) return null;
        if (type == typeof(Sprite) && asset is Texture2D t) return Sprite.Create(t);
        return type.IsInstanceOfType(asset) ? asset : null;
    }
}
