/*
 * Supplies a body with a circle fixture, whose shape and area both come from one scaled, floored
 * radius.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Vantoro.Engine;

/// <summary>A circle of <see cref="radius"/> units around the offset; the larger world scale axis scales it.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float m_Radius = 0.5f;

    [SerializeField]
    public float radius
    {
        get => m_Radius;
        // Throws before assigning or rebuilding; NaN fails the comparison too.
        set { m_Radius = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "A circle's radius must be positive."); Rebuild(); }
    }

    /// <summary>
    /// One factor keeps it round: radius 0.5 at scale (2, 3) gives 1.5, and zero scale gives 0.01.
    /// </summary>
    private float RadiusAt(Vector2 scale) => Math.Max(m_Radius * Math.Max(scale.X, scale.Y), 0.01f);

    internal override float AreaAt(Vector2 scale) => MathF.PI * RadiusAt(scale) * RadiusAt(scale);

    private protected override Fixture CreateFixture(Body body, Vector2 scale, float density) =>
        body.CreateCircle(RadiusAt(scale) / PhysicsWorld2D.PixelsPerMeter, density, PhysicsWorld2D.ToMeters(offset * scale));
}
