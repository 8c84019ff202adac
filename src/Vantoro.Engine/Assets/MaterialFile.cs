/*
 * Turns the JSON bytes of a material into a Material, and lists the assets such a file refers to.
 * Parse copies the bytes, checks the root, then applies each key it finds over the defaults of a
 * new Material. A texture path goes through the caller's resolver, so the texture is looked up
 * during parsing. Bad content surfaces as InvalidDataException, and no half-filled material is
 * returned.
 */
using System.Text.Json;

namespace Vantoro.Engine;

/// <summary>Reads material files: JSON {"shader": name, "mainTexture": {"$asset": path}, "color": [r, g, b, a]}, every key optional.</summary>
public static class MaterialFile
{
    /// <summary>Parses a material; throws <see cref="InvalidDataException"/> naming the file and the key on bad content.</summary>
    public static Material Parse(string name, string fileName, ReadOnlySpan<byte> json, IAssetResolver? resolver)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{fileName}: a material is a JSON object");
            var material = new Material { name = name };
            if (root.TryGetProperty("shader", out var shader))
                material.shader = shader.ValueKind == JsonValueKind.String ? shader.GetString()! : throw new InvalidDataException($"{fileName}: field 'shader' must be a string");
            if (root.TryGetProperty("color", out var color))
            {
                // A value that is not an array becomes an empty one, so the length check below
                // rejects it too. A non-number element makes GetSingle throw
                // InvalidOperationException, which the catch converts.
                var c = color.ValueKind == JsonValueKind.Array ? color.EnumerateArray().Select(e => e.GetSingle()).ToArray() : [];
                if (c.Length is not (3 or 4)) throw new InvalidDataException($"{fileName}: field 'color' must be [r, g, b] or [r, g, b, a]");
                material.color = new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
            }
            // An explicit null counts as a missing key here, whereas a null shader or color is
            // rejected.
            if (root.TryGetProperty("mainTexture", out var texture) && texture.ValueKind != JsonValueKind.Null)
            {
                if (texture.ValueKind != JsonValueKind.Object || !texture.TryGetProperty("$asset", out var pathValue) || pathValue.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"{fileName}: field 'mainTexture' must be {{\"$asset\": path}}");
                var path = pathValue.GetString()!;
                // A null resolver, an unknown path and an asset of another type all end in the
                // same exception.
                material.mainTexture = resolver?.ResolveAsset(path, typeof(Texture2D)) as Texture2D
                    ?? throw new InvalidDataException($"{fileName}: field 'mainTexture': texture '{path}' not found");
            }
            return material;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // The InvalidDataExceptions thrown above don't match the filter, so their field
            // messages reach the caller unwrapped.
            throw new InvalidDataException($"{fileName}: not a material file ({e.Message})");
        }
    }

    /// <summary>The asset paths a material file references (for dependency lists).</summary>
    public static IEnumerable<string> FindReferences(ReadOnlySpan<byte> json) => TemplateSerializer.FindAssetReferences(json);
}
