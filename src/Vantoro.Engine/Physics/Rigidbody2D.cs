using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Vantoro.Engine;

/// <summary>
/// Puts its object under 2D physics: the colliders on the same object become its shapes. Dynamic bodies move under
/// gravity and forces, kinematic ones only by velocity or by code, static ones stay put (a frozen body). The object's
/// transform and the body follow each other: code that moves the object moves the body before the next step, and
/// each step writes the body's place (x, y; z is kept) and turn back. Units: UI units, seconds, degrees.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    [NonSerialized] internal PhysicsBody? attached;
    private RigidbodyType2D m_BodyType;
    private float m_Mass = 1f, m_Drag, m_AngularDrag = 0.05f, m_GravityScale = 1f;
    private RigidbodyConstraints2D m_Constraints;
    private Vector2 m_Velocity;
    private float m_AngularVelocity;

    [SerializeField]
    public RigidbodyType2D bodyType
    {
        get => m_BodyType;
        set
        {
            if (m_BodyType == value) return;
            m_BodyType = value;
            if (attached is { } a) { a.body.BodyType = Kind(value); a.body.Awake = true; }
        }
    }

    public bool isKinematic
    {
        get => m_BodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    [SerializeField]
    public float mass
    {
        get => m_Mass;
        set
        {
            m_Mass = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be positive.");
            attached?.RebuildShapes(attached.builtScale);
        }
    }

    /// <summary>Linear damping (per second).</summary>
    [SerializeField]
    public float drag
    {
        get => m_Drag;
        set { m_Drag = Math.Max(0f, value); if (attached is { } a) a.body.LinearDamping = m_Drag; }
    }

    [SerializeField]
    public float angularDrag
    {
        get => m_AngularDrag;
        set { m_AngularDrag = Math.Max(0f, value); if (attached is { } a) a.body.AngularDamping = m_AngularDrag; }
    }

    [SerializeField]
    public float gravityScale
    {
        get => m_GravityScale;
        set => m_GravityScale = float.IsFinite(value) ? value : 0f;
    }

    [SerializeField]
    public RigidbodyConstraints2D constraints
    {
        get => m_Constraints;
        set
        {
            m_Constraints = value;
            if (attached is { } a) a.body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
        }
    }

    /// <summary>Velocity in units per second.</summary>
    public Vector2 velocity
    {
        get => attached is { } a ? PhysicsWorld2D.ToUnits(a.body.LinearVelocity) : m_Velocity;
        set
        {
            m_Velocity = Finite(value);
            if (attached is { } a) { a.body.LinearVelocity = PhysicsWorld2D.ToMeters(m_Velocity); a.body.Awake = true; }
        }
    }

    /// <summary>Turning speed in degrees per second.</summary>
    public float angularVelocity
    {
        get => attached is { } a ? a.body.AngularVelocity * (180f / MathF.PI) : m_AngularVelocity;
        set
        {
            m_AngularVelocity = float.IsFinite(value) ? value : 0f;
            if (attached is { } a) { a.body.AngularVelocity = m_AngularVelocity * (MathF.PI / 180f); a.body.Awake = true; }
        }
    }

    /// <summary>World place of the body in units (the transform's x and y).</summary>
    public Vector2 position => attached is { } a ? PhysicsWorld2D.ToUnits(a.body.Position) : new Vector2(transform.position.X, transform.position.Y);

    /// <summary>Turn of the body in degrees.</summary>
    public float rotation => (attached is { } a ? a.body.Rotation : PhysicsWorld2D.AngleOf(transform.rotation)) * (180f / MathF.PI);

    /// <summary>True while the body takes part in the simulation (enabled on an active object, and still inside the world).</summary>
    public bool simulated => attached is { fellAway: false };

    public bool IsAwake() => attached is { } a && a.body.Awake;

    public void WakeUp() { if (attached is { } a) a.body.Awake = true; }

    public void Sleep() { if (attached is { } a) a.body.Awake = false; }

    /// <summary>A force (units·mass/s²) over the next step, or an impulse (units·mass/s) now; ignored unless the body is dynamic.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (attached is not { } a || m_BodyType != RigidbodyType2D.Dynamic) return;
        force = Finite(force);
        if (mode == ForceMode2D.Impulse) a.body.ApplyLinearImpulse(PhysicsWorld2D.ToMeters(force));
        else a.body.ApplyForce(PhysicsWorld2D.ToMeters(force));
    }

    /// <summary>A torque (mass·units²/s², about the depth axis) over the next step.</summary>
    public void AddTorque(float torque)
    {
        if (attached is not { } a || m_BodyType != RigidbodyType2D.Dynamic || !float.IsFinite(torque)) return;
        a.body.ApplyTorque(torque / (PhysicsWorld2D.PixelsPerMeter * PhysicsWorld2D.PixelsPerMeter));
    }

    protected override void OnEnable()
    {
        if (gameObject.scene is not { } scene) return;
        var owner = Physics2DSystem.Require().WorldOf(scene).CreateBody(transform, this, Kind(m_BodyType));
        attached = owner;
        var body = owner.body;
        body.LinearDamping = m_Drag;
        body.AngularDamping = m_AngularDrag;
        body.FixedRotation = (m_Constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        body.LinearVelocity = PhysicsWorld2D.ToMeters(m_Velocity);
        body.AngularVelocity = m_AngularVelocity * (MathF.PI / 180f);
        foreach (var collider in GetComponents<Collider2D>()) collider.Reattach();
        owner.RebuildShapes(owner.builtScale);
    }

    protected override void OnDisable()
    {
        if (attached is not { } owner) return;
        m_Velocity = PhysicsWorld2D.ToUnits(owner.body.LinearVelocity);
        m_AngularVelocity = owner.body.AngularVelocity * (180f / MathF.PI);
        attached = null;
        foreach (var collider in owner.colliders.ToArray()) collider.DetachShape();
        owner.colliders.Clear();
        owner.world.RemoveBody(owner);
        foreach (var collider in GetComponents<Collider2D>()) collider.Reattach();
    }

    /// <summary>Moves the body, with its velocity and shapes, into the world of the scene its object is in now.</summary>
    internal void Rehome()
    {
        OnDisable();
        OnEnable();
    }

    /// <summary>The solver applies gravity at scale one; any other scale is the difference added as a force.</summary>
    internal void ApplyGravityScale(PhysicsBody owner)
    {
        if (m_GravityScale == 1f || m_BodyType != RigidbodyType2D.Dynamic || owner.fellAway) return;
        var g = owner.body.World.Gravity;
        owner.body.ApplyForce(g * (owner.body.Mass * (m_GravityScale - 1f)));
    }

    private static BodyType Kind(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    private static Vector2 Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;
}
