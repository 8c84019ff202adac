/*
 * Fills a grid row by row: the slot is the row and the lane is the column inside it, so SlotOf
 * takes the slot from y and the lane from x.
 */
using System.Numerics;

namespace Vantoro.Host.Ui;

/// <summary>A recycling grid that scrolls vertically: rows of <see cref="columnLimit"/> items from the top left.</summary>
public class UILayoutVerticalTiled : UILayoutTiled
{
    public int columnLimit = 2;

    protected override (string Name, int Value) LaneLimit => ("columnLimit", columnLimit);
    protected override int ScrollAxis => 1;
    protected override int Forward => -1;
    protected override float Pitch => RowPitch;

    protected override Vector2 PositionOf(int slot, int lane) => new(ColumnPitch * lane + padding.left, -RowPitch * slot - padding.top);

    protected override (int slot, int lane) SlotOf(Vector2 position) =>
        (ListGeometry.Slot(-position.Y - padding.top, RowPitch), ListGeometry.Slot(position.X - padding.left, ColumnPitch));

    /// <summary>
    /// The width depends on columnLimit alone, even when fewer items exist; only the row count
    /// follows DataCount.
    /// </summary>
    public override void CalculateBounds() => SetContentLengths(columnLimit, ListGeometry.RowsFor(DataCount, columnLimit));
}
