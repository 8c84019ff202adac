using Raylib_cs;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// One font face, read once and shared by the atlases of every size: the single-face file raylib rasterises and
/// its line and em metrics.
/// </summary>
public sealed unsafe class FontFace
{
    private FontFace(string name, byte[] ttf, FontVerticalMetrics metrics)
    {
        Name = name;
        Ttf = ttf;
        Metrics = metrics;
    }

    public string Name { get; }

    /// <summary>The face as a single-face font file.</summary>
    public byte[] Ttf { get; }

    public FontVerticalMetrics Metrics { get; }

    /// <summary>The face of a font file (a collection gives its first face); logs and returns null when raylib cannot read it.</summary>
    public static FontFace? Load(string name, byte[] fontFile)
    {
        try
        {
            var ttf = TrueTypeCollection.ToSingleFace(fontFile);
            var face = new FontFace(name, ttf, FontVerticalMetrics.Read(ttf));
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
        fixed (byte* data = Ttf) infos = RL.LoadFontData(data, Ttf.Length, 16, &space, 1, FontType.Default);
        if (infos == null) return false;
        RL.UnloadFontData(infos, 1);
        return true;
    }
}
