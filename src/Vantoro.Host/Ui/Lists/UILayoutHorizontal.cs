/*
 * Gives UILayout the geometry of a single row: slot n starts n pitches after the left padding, and
 * SlotOf undoes PositionOf, so the two must change together.
 */
using System.Numerics;

namespace Vantoro.Host.Ui;

/// <summary>A recycling row of items, from the left.</summary>
public class UILayoutHorizontal : UILayout
{
    public float spacing;
    public float cellWidth = 100;

    protected override int ScrollAxis => 0;
    protected override int Forward => 1;
    protected override float Pitch => cellWidth + spacing;
    protected override Vector2 Anchor => new(0, 0.5f);

    protected override Vector2 PositionOf(int slot, int lane) => new(Pitch * slot + padding.left, -padding.top);

    protected override (int slot, int lane) SlotOf(Vector2 position) => (ListGeometry.Slot(position.X - padding.left, Pitch), 0);

    protected override string? SizeProblem() => ListGeometry.Problem(("cellWidth", cellWidth), ("cellWidth + spacing", Pitch));

    /// <summary>
    /// No gap follows the last item, so one spacing comes off: 3 cells of 100 with spacing 10 and
    /// no padding give 320.
    /// </summary>
    public override void CalculateBounds() => SetContentLength(0, Pitch * DataCount + padding.left + padding.right - spacing);
}
