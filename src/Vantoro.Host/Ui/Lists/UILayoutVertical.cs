/*
 * Gives UILayout the geometry of a single column that grows down from the top edge or up from the
 * bottom one. The istop flag picks the direction, the anchor, the leading padding and the sign of
 * y, so these members must agree on it.
 */
using System.Numerics;

namespace Vantoro.Host.Ui;

/// <summary>A recycling column of items, from the top (<see cref="istop"/>) or from the bottom.</summary>
public class UILayoutVertical : UILayout
{
    public float spacing;
    public float cellHeight = 100;
    public bool istop = true;

    protected override int ScrollAxis => 1;
    protected override int Forward => istop ? -1 : 1;
    protected override float Pitch => cellHeight + spacing;
    protected override Vector2 Anchor => istop ? new Vector2(0.5f, 1) : new Vector2(0.5f, 0);

    /// <summary>
    /// With a Pitch of 110 and a leading padding of 5, slot 2 lies at -225 from the top or at 225
    /// from the bottom.
    /// </summary>
    protected override Vector2 PositionOf(int slot, int lane) =>
        istop ? new Vector2(padding.left, -Pitch * slot - padding.top) : new Vector2(padding.left, Pitch * slot + padding.bottom);

    protected override (int slot, int lane) SlotOf(Vector2 position) =>
        (ListGeometry.Slot(istop ? -position.Y - padding.top : position.Y - padding.bottom, Pitch), 0);

    protected override string? SizeProblem() => ListGeometry.Problem(("cellHeight", cellHeight), ("cellHeight + spacing", Pitch));

    public override void CalculateBounds() => SetContentLength(1, Pitch * DataCount + padding.top + padding.bottom - spacing);
}
