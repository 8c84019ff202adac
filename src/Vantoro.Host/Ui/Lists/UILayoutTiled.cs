using System.Numerics;

namespace Vantoro.Host.Ui;

/// <summary>A recycling grid of equal cells from the top left; the two kinds differ in the axis they scroll along.</summary>
public abstract class UILayoutTiled : UILayout
{
    public Vector2 spacing;
    public float cellWidth = 100;
    public float cellHeight = 100;

    protected float RowPitch => cellHeight + spacing.Y;
    protected float ColumnPitch => cellWidth + spacing.X;

    /// <summary>Cells across the axis that does not scroll, and the name scripts set it by.</summary>
    protected abstract (string Name, int Value) LaneLimit { get; }

    protected override int Lanes => LaneLimit.Value;
    protected override Vector2 Anchor => new(0, 1);

    protected override string? SizeProblem() =>
        ListGeometry.Problem(("cellWidth", cellWidth), ("cellHeight", cellHeight), ("cellWidth + spacing.x", ColumnPitch), ("cellHeight + spacing.y", RowPitch), LaneLimit);

    /// <summary>Sets the content's size from the number of cells along the scrolling axis and across it.</summary>
    protected void SetContentLengths(int columns, int rows)
    {
        SetContentLength(0, ColumnPitch * columns + padding.left + padding.right - spacing.X);
        SetContentLength(1, RowPitch * rows + padding.top + padding.bottom - spacing.Y);
    }
}
