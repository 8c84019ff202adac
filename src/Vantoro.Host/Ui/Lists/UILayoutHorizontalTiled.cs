/*
 * Fills a grid column by column: the slot is the column and the lane is the row inside it, an
 * order that PositionOf and SlotOf must share.
 */
using System.Numerics;

namespace Vantoro.Host.Ui;

/// <summary>A recycling grid that scrolls horizontally: columns of <see cref="rowLimit"/> items from the top left.</summary>
public class UILayoutHorizontalTiled : UILayoutTiled
{
    public int rowLimit = 2;

    protected override (string Name, int Value) LaneLimit => ("rowLimit", rowLimit);
    protected override int ScrollAxis => 0;
    protected override int Forward => 1;
    protected override float Pitch => ColumnPitch;

    /// <summary>
    /// Rows go down into negative y: with a RowPitch of 110 and no padding, lane 1 sits at -110,
    /// and SlotOf negates y again to find it.
    /// </summary>
    protected override Vector2 PositionOf(int slot, int lane) => new(ColumnPitch * slot + padding.left, -RowPitch * lane - padding.top);

    protected override (int slot, int lane) SlotOf(Vector2 position) =>
        (ListGeometry.Slot(position.X - padding.left, ColumnPitch), ListGeometry.Slot(-position.Y - padding.top, RowPitch));

    public override void CalculateBounds() => SetContentLengths(ListGeometry.RowsFor(DataCount, rowLimit), rowLimit);
}
