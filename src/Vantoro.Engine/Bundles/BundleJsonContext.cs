using System.Text.Json.Serialization;

namespace Vantoro.Engine;

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UseStringEnumConverter = true)]
[JsonSerializable(typeof(BundleFile.Header))]
[JsonSerializable(typeof(AssetBundleManifest.ManifestData))]
internal sealed partial class BundleJsonContext : JsonSerializerContext;
