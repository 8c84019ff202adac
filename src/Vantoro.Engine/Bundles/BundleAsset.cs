namespace Vantoro.Engine;

/// <summary>An asset to write into a bundle: the name it is loaded by, its source asset path, its kind and content.</summary>
public sealed record BundleAsset(string Name, string Path, AssetKind Kind, byte[] Data);
