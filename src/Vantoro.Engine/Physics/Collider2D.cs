using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Vantoro.Engine;

/// <summary>
/// A 2D shape of its object's body: the rigidbody's on the same object, or else a fixed body of its own. A trigger
/// takes no part in collisions; when another collider starts or stops touching it, both objects get the message
/// OnTriggerEnter2D / OnTriggerExit2D with the other collider, after the physics step. Sizes and the offset are
/// local units, scaled by the object's world scale.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private static int s_serial;

    [NonSerialized] internal PhysicsBody? attached;
    [NonSerialized] internal Fixture? fixture;
    [NonSerialized] internal readonly int serial = Interlocked.Increment(ref s_serial);
    [NonSerialized] private PhysicsBody? _ownBody;
    private bool m_IsTrigger;
    private Vector2 m_Offset;
    private float m_Friction = 0.4f, m_Bounciness;

    [SerializeField]
    public bool isTrigger
    {
        get => m_IsTrigger;
        set { m_IsTrigger = value; Rebuild(); }
    }

    [SerializeField]
    public Vector2 offset
    {
        get => m_Offset;
        set { m_Offset = value; Rebuild(); }
    }

    [SerializeField]
    public float friction
    {
        get => m_Friction;
        set { m_Friction = Math.Max(0f, value); if (fixture is { } f) f.Friction = m_Friction; }
    }

    /// <summary>Restitution: 0 stops dead, 1 bounces back at full speed.</summary>
    [SerializeField]
    public float bounciness
    {
        get => m_Bounciness;
        set { m_Bounciness = Math.Clamp(value, 0f, 1f); if (fixture is { } f) f.Restitution = m_Bounciness; }
    }

    /// <summary>The rigidbody this collider is a shape of, or null when it stands on its own.</summary>
    public Rigidbody2D? attachedRigidbody => attached?.rigidbody;

    /// <summary>The shape's area in square units at a world scale.</summary>
    internal abstract float AreaAt(Vector2 scale);

    /// <summary>Adds this collider's shape to <paramref name="body"/> at a world scale.</summary>
    private protected abstract Fixture CreateFixture(Body body, Vector2 scale, float density);

    /// <summary>Changing the shape's size rebuilds the body's shapes.</summary>
    private protected void Rebuild() => attached?.RebuildShapes(attached.builtScale);

    internal void AttachShape(PhysicsBody owner, Vector2 scale, float density)
    {
        var f = CreateFixture(owner.body, scale, density);
        f.Tag = this;
        f.IsSensor = m_IsTrigger;
        f.Friction = m_Friction;
        f.Restitution = m_Bounciness;
        if (m_IsTrigger)
        {
            f.OnCollision += owner.world.OnSensorContact;
            f.OnSeparation += owner.world.OnSensorSeparation;
        }
        fixture = f;
    }

    internal void DetachShape()
    {
        if (fixture is not { } f) return;
        fixture = null;
        f.Body?.Remove(f);
    }

    protected override void OnEnable() => Reattach();

    protected override void OnDisable() => Leave();

    /// <summary>Joins the object's live rigidbody, or a fixed body of its own when there is none.</summary>
    internal void Reattach()
    {
        Leave();
        if (!isActiveAndEnabled || gameObject.scene is not { } scene) return;
        var rigidbody = GetComponent<Rigidbody2D>();
        var owner = rigidbody?.attached;
        if (owner is null)
        {
            owner = _ownBody = Physics2DSystem.Require().WorldOf(scene).CreateBody(transform, null, BodyType.Static);
        }
        attached = owner;
        owner.colliders.Add(this);
        owner.RebuildShapes(owner.builtScale);
    }

    private void Leave()
    {
        if (attached is not { } owner) return;
        DetachShape();
        attached = null;
        owner.colliders.Remove(this);
        if (owner == _ownBody)
        {
            owner.world.RemoveBody(owner);
            _ownBody = null;
        }
        else owner.RebuildShapes(owner.builtScale);
    }
}
