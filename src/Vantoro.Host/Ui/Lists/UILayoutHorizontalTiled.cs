using System.Numerics;

namespace Vantoro.Host.Ui;

/// <summary>A recycling grid that scrolls horizontally: columns of <see cref="rowLimit"/> items from the top left.</summary>
public class UILayoutHorizontalTiled : UILayout
{
    public Vector2 spacing;
    public float cellWidth = 100;
    public float cellHeight = 100;
    public int rowLimit = 2;

    private float RowPitch => cellHeight + spacing.Y;
    private float ColumnPitch => cellWidth + spacing.X;

    protected override int ScrollAxis => 0;
    protected override int Forward => 1;
    protected override float Pitch => ColumnPitch;
    protected override int Lanes => rowLimit;
    protected override Vector2 Anchor => new(0, 1);

    protected override Vector2 PositionOf(int slot, int lane) => new(ColumnPitch * slot + padding.left, -RowPitch * lane - padding.top);

    protected override (int slot, int lane) SlotOf(Vector2 position) =>
        (ListGeometry.Slot(position.X - padding.left, ColumnPitch), ListGeometry.Slot(-position.Y - padding.top, RowPitch));

    protected override string? SizeProblem() =>
        ListGeometry.Problem(("cellWidth", cellWidth), ("cellHeight", cellHeight), ("cellWidth + spacing.x", ColumnPitch), ("cellHeight + spacing.y", RowPitch), ("rowLimit", rowLimit));

    public override void CalculateBounds()
    {
        SetContentLength(0, ColumnPitch * ListGeometry.RowsFor(DataCount, rowLimit) + padding.left + padding.right - spacing.X);
        SetContentLength(1, RowPitch * rowLimit + padding.top + padding.bottom - spacing.Y);
    }
}
