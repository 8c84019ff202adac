using System.Globalization;
using System.Text;

namespace Vantoro.Engine;

/// <summary>
/// The input field's single line, character by character (a character being one text element, so an emoji or a
/// letter with its accents is never split): where each one starts in the text, how wide it is in the text
/// component's font, which part fits the rectangle around the caret, and where the caret and selection go.
/// Widths follow the rules the text layout draws by (a line's width ends at its last visible glyph).
/// </summary>
internal sealed class InputFieldLayout
{
    private int[] _starts = [0];
    private float[] _advances = [];
    private bool[] _blank = [];
    private string[] _shown = [];
    private int _length;

    /// <summary>Characters in the measured text.</summary>
    public int Count => _advances.Length;

    /// <summary>Splits <paramref name="text"/> into characters and measures them (each shown as <paramref name="mask"/> when set); no text component means no widths.</summary>
    public void Measure(string text, char? mask, Text? component)
    {
        var starts = StringInfo.ParseCombiningCharacters(text);
        int n = starts.Length;
        _length = text.Length;
        _starts = [.. starts, text.Length];
        _advances = new float[n];
        _blank = new bool[n];
        _shown = new string[n];
        var metrics = FontMetrics.Current;
        for (int i = 0; i < n; i++)
        {
            var element = text[_starts[i].._starts[i + 1]];
            _shown[i] = mask is { } m ? m.ToString() : element;
            if (component is null) continue;
            float advance = 0f;
            bool blank = true;
            foreach (var rune in _shown[i].EnumerateRunes())
            {
                if (!metrics.TryGetGlyph(component.font, component.fontSize, rune.Value, out var glyph))
                    glyph = metrics.GetReplacementGlyph(component.font, component.fontSize);
                advance += glyph.advance;
                if (glyph.bounds.width > 0f && glyph.bounds.height > 0f) blank = false;
            }
            _advances[i] = advance;
            _blank[i] = blank;
        }
    }

    /// <summary>The text index where character <paramref name="element"/> starts (the text's length past the last).</summary>
    public int StartOf(int element) => _starts[Math.Clamp(element, 0, Count)];

    /// <summary>The character that starts at or before the text index.</summary>
    public int ElementOf(int index)
    {
        int i = Array.BinarySearch(_starts, Math.Clamp(index, 0, _length));
        return i >= 0 ? Math.Min(i, Count) : ~i - 1;
    }

    /// <summary>The nearest character boundary at or before the text index.</summary>
    public int Snap(int index) => StartOf(ElementOf(index));

    public int Previous(int index) => StartOf(Math.Max(0, ElementOf(index) - (Snap(index) == index ? 1 : 0)));

    public int Next(int index) => StartOf(ElementOf(index) + 1);

    public float Width(int from, int to)
    {
        float width = 0f;
        for (int i = Math.Max(0, from); i < Math.Min(to, Count); i++) width += _advances[i];
        return width;
    }

    /// <summary>The characters shown, from the previous window's first one, moved as little as keeps the caret in view and the rectangle filled.</summary>
    public (int Start, int End) Window(int caret, int start, float width)
    {
        int n = Count;
        if (Width(0, n) <= width) return (0, n);
        start = Math.Clamp(Math.Min(start, caret), 0, n);
        int end = start;
        float used = 0f;
        while (end < n && used + _advances[end] <= width) used += _advances[end++];
        if (caret > end)
        {
            end = caret;
            start = caret;
            used = 0f;
            while (start > 0 && used + _advances[start - 1] <= width) used += _advances[--start];
        }
        else if (end == n)
        {
            while (start > 0 && used + _advances[start - 1] <= width) used += _advances[--start];
        }
        return (start, end);
    }

    public string Shown(int start, int end)
    {
        var text = new StringBuilder();
        for (int i = start; i < end; i++) text.Append(_shown[i]);
        return text.ToString();
    }

    /// <summary>Where the shown line starts, by the component's horizontal alignment.</summary>
    public float LineLeft(Text component, Rect rect, int start, int end)
    {
        float x = 0f, line = 0f;
        for (int i = start; i < end; i++)
        {
            if (!_blank[i]) line = x + _advances[i];
            x += _advances[i];
        }
        return ((int)component.alignment % 3) switch
        {
            0 => rect.xMin,
            1 => rect.xMin + (rect.width - line) / 2f,
            _ => rect.xMax - line,
        };
    }

    /// <summary>The bottom and height of the line (descent to ascent), by the component's vertical alignment.</summary>
    public (float Bottom, float Height) LineSpan(Text component, Rect rect)
    {
        var face = FontMetrics.Current.GetFaceMetrics(component.font, component.fontSize);
        float block = face.ascent + face.descent;
        float top = ((int)component.alignment / 3) switch
        {
            0 => rect.yMax,
            1 => rect.yMax - (rect.height - block) / 2f,
            _ => rect.yMin + block,
        };
        return (top - block, block);
    }

    /// <summary>The character boundary nearest to <paramref name="x"/> (from the line's left) among the shown characters.</summary>
    public int Nearest(float x, int start, int end)
    {
        float at = 0f;
        for (int i = start; i < end; i++)
        {
            if (x < at + _advances[i] / 2f) return i;
            at += _advances[i];
        }
        return end;
    }
}
