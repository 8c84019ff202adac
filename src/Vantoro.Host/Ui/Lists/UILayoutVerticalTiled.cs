using System.Numerics;

namespace Vantoro.Host.Ui;

/// <summary>A recycling grid that scrolls vertically: rows of <see cref="columnLimit"/> items from the top left.</summary>
public class UILayoutVerticalTiled : UILayout
{
    public Vector2 spacing;
    public float cellWidth = 100;
    public float cellHeight = 100;
    public int columnLimit = 2;

    private float RowPitch => cellHeight + spacing.Y;
    private float ColumnPitch => cellWidth + spacing.X;

    protected override int ScrollAxis => 1;
    protected override int Forward => -1;
    protected override float Pitch => RowPitch;
    protected override int Lanes => columnLimit;
    protected override Vector2 Anchor => new(0, 1);

    protected override Vector2 PositionOf(int slot, int lane) => new(ColumnPitch * lane + padding.left, -RowPitch * slot - padding.top);

    protected override (int slot, int lane) SlotOf(Vector2 position) =>
        (ListGeometry.Slot(-position.Y - padding.top, RowPitch), ListGeometry.Slot(position.X - padding.left, ColumnPitch));

    protected override string? SizeProblem() =>
        ListGeometry.Problem(("cellWidth", cellWidth), ("cellHeight", cellHeight), ("cellWidth + spacing.x", ColumnPitch), ("cellHeight + spacing.y", RowPitch), ("columnLimit", columnLimit));

    public override void CalculateBounds()
    {
        SetContentLength(0, ColumnPitch * columnLimit + padding.left + padding.right - spacing.X);
        SetContentLength(1, RowPitch * ListGeometry.RowsFor(DataCount, columnLimit) + padding.top + padding.bottom - spacing.Y);
    }
}
