namespace Vantoro.Engine;

/// <summary>The graphics of one canvas that sorts on its own, in hierarchy order.</summary>
internal sealed class DrawGroup
{
    public Canvas canvas = null!;
    public int sortingOrder;
    public int sequence;
    public readonly List<DrawItem> items = new();
}
