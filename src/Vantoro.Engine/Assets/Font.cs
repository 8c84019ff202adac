namespace Vantoro.Engine;

/// <summary>A TrueType or OpenType font file; the renderer builds glyph atlases from <see cref="data"/>.</summary>
public sealed class Font : EngineObject
{
    public Font(string name, byte[] data)
    {
        this.name = name;
        this.data = data ?? [];
    }

    /// <summary>The font file's bytes (one face; collections are split by the resource build).</summary>
    public byte[] data { get; private set; }

    protected internal override void OnObjectDestroyed() => data = [];
}
