/*
 * Recognises one markup tag at a given position of a string and reports its kind, last index and
 * colour or size. TryParse finds the closing bracket, matches the fixed tags exactly, then reads
 * the value of a size or colour tag, leaving colours to TryParseColor. A false return means the
 * characters are not a tag, and TextLayout then draws them as text. Nesting is not tracked here;
 * TextLayout pairs opening and closing tags.
 */
using System.Globalization;

namespace Vantoro.Engine;

/// <summary>
/// The rich-text tags text understands, nested in any order: &lt;color=#rrggbb&gt; (also #rrggbbaa or a colour
/// name) … &lt;/color&gt;, &lt;b&gt; … &lt;/b&gt;, &lt;i&gt; … &lt;/i&gt;, &lt;size=N&gt; (canvas units, 1..1000) … &lt;/size&gt;.
/// </summary>
internal static class RichTextTags
{
    public enum Kind { ColorOpen, ColorClose, BoldOpen, BoldClose, ItalicOpen, ItalicClose, SizeOpen, SizeClose }

    public const int MaxSize = 1000;

    /// <summary>
    /// Counts both brackets, so the '&gt;' may sit at start + 63 at the latest; this bounds the
    /// scan after a stray '&lt;'.
    /// </summary>
    private const int MaxTagLength = 64;

    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00ffff), ["black"] = Hex(0x000000), ["blue"] = Hex(0x0000ff), ["brown"] = Hex(0xa52a2a),
        ["cyan"] = Hex(0x00ffff), ["darkblue"] = Hex(0x0000a0), ["fuchsia"] = Hex(0xff00ff), ["green"] = Hex(0x008000),
        ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080), ["lightblue"] = Hex(0xadd8e6), ["lime"] = Hex(0x00ff00),
        ["magenta"] = Hex(0xff00ff), ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080), ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xffa500), ["purple"] = Hex(0x800080), ["red"] = Hex(0xff0000), ["silver"] = Hex(0xc0c0c0),
        ["teal"] = Hex(0x008080), ["white"] = Hex(0xffffff), ["yellow"] = Hex(0xffff00),
    };

    /// <summary>
    /// Looks names up by span, so parsing allocates no string for them. It must stay below Names,
    /// since static fields initialise in textual order.
    /// </summary>
    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> NameLookup = Names.GetAlternateLookup<ReadOnlySpan<char>>();

    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, 1f);

    /// <summary>Reads a tag starting at text[start] ('&lt;'); <paramref name="end"/> is the index of its '&gt;'.</summary>
    public static bool TryParse(string text, int start, out int end, out Kind kind, out Color color, out int size)
    {
        end = -1;
        kind = default;
        color = default;
        size = 0;
        int limit = Math.Min(text.Length, start + MaxTagLength);
        int close = -1;
        for (int j = start + 1; j < limit; j++)
        {
            if (text[j] == '>') { close = j; break; }
            // In "a < b <i>" the first '<' is rejected here, and the caller meets the real tag
            // when it reaches the second.
            if (text[j] == '<' || text[j] == '\n') return false;
        }
        if (close < 0) return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        // Set before the body is checked, so the out values count only when the method returns
        // true.
        end = close;
        switch (body)
        {
            case "b": kind = Kind.BoldOpen; return true;
            case "/b": kind = Kind.BoldClose; return true;
            case "i": kind = Kind.ItalicOpen; return true;
            case "/i": kind = Kind.ItalicClose; return true;
            case "/color": kind = Kind.ColorClose; return true;
            case "/size": kind = Kind.SizeClose; return true;
        }
        if (body.StartsWith("size="))
        {
            kind = Kind.SizeOpen;
            // NumberStyles.None takes digits only: size=20 and size="20" pass, while an empty
            // value, a sign, a space, 0 and 1001 fail.
            return int.TryParse(body["size=".Length..].Trim('"'), NumberStyles.None, CultureInfo.InvariantCulture, out size) && size >= 1 && size <= MaxSize;
        }
        if (!body.StartsWith("color=")) return false;
        kind = Kind.ColorOpen;
        var value = body["color=".Length..].Trim('"');
        return TryParseColor(value, out color);
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
            // Six digits gain an opaque alpha byte, so ff8000 becomes ff8000ff and both lengths
            // unpack the same way.
            if (hex.Length == 6) v = (v << 8) | 0xff;
            color = new Color(((v >> 24) & 0xff) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
            return true;
        }
        return NameLookup.TryGetValue(value, out color);
    }
}
