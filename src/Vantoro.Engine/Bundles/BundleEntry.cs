namespace Vantoro.Engine;

/// <summary>One asset stored in a bundle file: the name it is loaded by, its source path, its kind and where its bytes lie.</summary>
public sealed record BundleEntry(string Name, string Path, AssetKind Kind, long Offset, long Length);
