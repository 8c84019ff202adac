using Vantoro.Engine;

namespace Vantoro.Host.Ui.Links;

/// <summary>One link of a <see cref="HyperlinkText"/>: its vertex range in the text mesh, its target and the boxes it covers, one per line.</summary>
public class HyperlinkInfo
{
    public int startIndex;
    public int endIndex;
    public string name = "";
    public readonly List<Rect> boxes = new();
}
