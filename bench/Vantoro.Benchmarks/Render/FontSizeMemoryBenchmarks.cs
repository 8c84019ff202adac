using BenchmarkDotNet.Attributes;
using Vantoro.Engine;
using Vantoro.Engine.Raylib;

namespace Vantoro.Benchmarks.Render;

/// <summary>
/// The memory one font costs at one or at eight em sizes (16 to 30 px) with the same lobby line laid out at each:
/// a fresh atlas cache over the CJK face, every size's glyphs rasterised into its pages. Everything the cache
/// keeps is allocated here, so "Allocated" is what the sizes hold (the GPU copy of a page is the same size again).
/// </summary>
[MemoryDiagnoser]
public class FontSizeMemoryBenchmarks
{
    private const string Line = "Vantoro 大厅 聊天 Welcome to the lobby! 0123456789 发送 登录 服务器时间 [system] ok";

    [Params(1, 8)]
    public int Sizes;

    private Font _font = null!;

    [GlobalSetup]
    public void SetUp()
    {
        var path = Array.Find(RaylibFontMetrics.DefaultFontFiles, File.Exists) ?? throw new InvalidOperationException("no CJK font");
        _font = new Font("cjk", TrueTypeCollection.ToSingleFace(File.ReadAllBytes(path)));
    }

    [Benchmark]
    public int LayOutAtEachSize()
    {
        using var cache = new FontAtlasCache();
        int glyphs = 0;
        for (int i = 0; i < Sizes; i++)
        {
            var atlas = cache.Get(_font, 16 + 2 * i)!;
            atlas.AddText(Line);
            glyphs += atlas.GlyphCount;
        }
        return glyphs;
    }
}
