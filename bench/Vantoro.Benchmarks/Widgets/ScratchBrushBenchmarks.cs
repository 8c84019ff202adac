using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantoro.Engine;
using Vantoro.Host.Widgets;

namespace Vantoro.Benchmarks.Widgets;

/// <summary>
/// The CPU side of one scratch-card frame, headless: a headless engine frame in which the card's brush runs under
/// the polled pointer on a 512 × 512 picture (the working copy marked for upload), against clearing the same disc
/// of alpha bytes in a plain array. Both follow the stroke of <see cref="ScratchCardBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
public class ScratchBrushBenchmarks
{
    private const int Size = ScratchStroke.Size, Brush = ScratchStroke.Brush;

    private Vantoro.Engine.Engine? _engine;
    private ScrapeImage? _card;
    private readonly ManualInputDevice _pointer = new();
    private byte[] _pixels = [];
    private int _frame;

    [GlobalSetup(Target = nameof(Card))]
    public void SetUpCard()
    {
        _engine = Vantoro.Engine.Engine.CreateHeadless(new EngineOptions { ConsoleLog = false });
        Vantoro.Engine.Input.device = _pointer;
        var picture = new Texture2D(Size, Size);
        Array.Fill(picture.GetRawTextureData(), (byte)255);
        var go = new GameObject("card", typeof(RectTransform));
        ((RectTransform)go.transform).sizeDelta = new Vector2(Size, Size);
        go.transform.position = new Vector3(Size / 2f, Size / 2f, 0);
        go.AddComponent<Image>().sprite = Sprite.Create(picture);
        _card = go.AddComponent<ScrapeImage>();
        _card.radius = Brush;
        _engine.Step(1f / 60f);
        _card.OnPointerDown(null);
    }

    [GlobalSetup(Target = nameof(PlainArray))]
    public void SetUpPlain()
    {
        _pixels = new byte[Size * Size * 4];
        Array.Fill(_pixels, (byte)255);
    }


    [Benchmark]
    public void Card()
    {
        var (x, y) = ScratchStroke.At(_frame++);
        _pointer.PointerPosition = new Vector2(x + 0.5f, y + 0.5f);
        _engine!.Step(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void PlainArray()
    {
        var (x, y) = ScratchStroke.At(_frame++);
        ScratchStroke.ClearDisc(_pixels, x, y);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        if (_card is not null && _card.ChangedPixels == 0) throw new InvalidOperationException("The card was not scratched.");
        _engine?.Dispose();
    }
}
