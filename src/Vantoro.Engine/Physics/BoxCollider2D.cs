/*
 * Supplies a body with a rectangle fixture, whose shape and area both come from one scaled,
 * floored size.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Vantoro.Engine;

/// <summary>A rectangle of <see cref="size"/> units centred on the offset, scaled by the world scale.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 m_Size = Vector2.One;

    [SerializeField]
    public Vector2 size
    {
        get => m_Size;
        // A rejected value throws before the assignment, so the old size stays.
        set { m_Size = value.X > 0f && value.Y > 0f && float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : throw new ArgumentOutOfRangeException(nameof(value), "A box's size must be positive."); Rebuild(); }
    }

    /// <summary>
    /// Each axis is floored at 0.01 units, so a zero scale still yields a box: (2, 3) at scale (1,
    /// 0) gives (2, 0.01).
    /// </summary>
    private Vector2 SizeAt(Vector2 scale) => Vector2.Max(m_Size * scale, new Vector2(0.01f));

    internal override float AreaAt(Vector2 scale) => SizeAt(scale).X * SizeAt(scale).Y;

    private protected override Fixture CreateFixture(Body body, Vector2 scale, float density)
    {
        var size = SizeAt(scale);
        return body.CreateRectangle(size.X / PhysicsWorld2D.PixelsPerMeter, size.Y / PhysicsWorld2D.PixelsPerMeter, density, PhysicsWorld2D.ToMeters(offset * scale));
    }
}
