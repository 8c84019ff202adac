using Vantoro.Engine;

namespace Vantoro.Build;

/// <summary>One asset file of the game: its asset path, kind, bundle, the name it is loaded by, the bytes to store and the asset paths it references.</summary>
internal sealed record AssetInput(string Path, AssetKind Kind, string Bundle, string Name, byte[] Data, IReadOnlyList<string> References);
