using Raylib_cs;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// One font face, read once and shared by the atlases of every size: the single-face file raylib rasterises and
/// its line and em metrics.
/// </summary>
public sealed unsafe class FontFace
{
    private FontFace(string name, ReadOnlyMemory<byte> ttf, FontVerticalMetrics metrics)
    {
        Name = name;
        Ttf = ttf;
        Metrics = metrics;
    }

    public string Name { get; }

    /// <summary>The face as a single-face font file (in memory, or a file mapping).</summary>
    public ReadOnlyMemory<byte> Ttf { get; }

    public FontVerticalMetrics Metrics { get; }

    /// <summary>The face of a font file (a collection gives its first face); logs and returns null when raylib cannot read it.</summary>
    public static FontFace? Load(string name, byte[] fontFile) => Read(name, () => TrueTypeCollection.ToSingleFace(fontFile));

    /// <summary>The face of a font file on disk (a collection gives its first face), read through a file mapping; logs and returns null when it cannot be read.</summary>
    public static FontFace? Map(string path)
    {
        try
        {
            return Read(Path.GetFileNameWithoutExtension(path), () => MappedFontFile.Open(path).Memory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError($"Fonts: cannot read the font file '{path}': {e.Message}");
            return null;
        }
    }

    private static FontFace? Read(string name, Func<ReadOnlyMemory<byte>> read)
    {
        try
        {
            var ttf = read();
            var face = new FontFace(name, ttf, FontVerticalMetrics.Read(ttf.Span));
            if (!face.CanRasterise()) throw new InvalidDataException("raylib cannot read the font");
            return face;
        }
        catch (InvalidDataException e)
        {
            EngineLog.LogError($"Font '{name}': {e.Message}.");
            return null;
        }
    }

    private bool CanRasterise()
    {
        int space = ' ';
        GlyphInfo* infos;
        using (var data = Ttf.Pin()) infos = RL.LoadFontData((byte*)data.Pointer, Ttf.Length, 16, &space, 1, FontType.Default);
        if (infos == null) return false;
        RL.UnloadFontData(infos, 1);
        return true;
    }
}
