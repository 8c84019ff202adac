namespace Vantoro.Engine;

/// <summary>What an asset file is, which decides the engine object it loads as.</summary>
public enum AssetKind
{
    /// <summary>PNG or JPG image: loads as <see cref="Texture2D"/> or as a whole-texture <see cref="Sprite"/>.</summary>
    Texture,
    /// <summary>Any text or binary file: <see cref="TextAsset"/>.</summary>
    Text,
    /// <summary>WAV or OGG Vorbis: <see cref="AudioClip"/>.</summary>
    Audio,
    /// <summary>TrueType or OpenType font (one face): <see cref="Font"/>.</summary>
    Font,
    /// <summary>Material JSON: <see cref="Material"/>.</summary>
    Material,
    /// <summary>Object template JSON: a prototype <see cref="GameObject"/>.</summary>
    Template,
    /// <summary>The bundle manifest JSON: <see cref="AssetBundleManifest"/>.</summary>
    Manifest,
}
