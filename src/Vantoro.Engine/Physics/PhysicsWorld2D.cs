using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Vantoro.Engine;

/// <summary>
/// The 2D physics of one scene over Aether: its bodies, one step (transforms in, simulate, transforms out) and the
/// trigger messages that step produced, delivered once the world is unlocked. Positions cross in UI units and are
/// simulated in metres (<see cref="PixelsPerMeter"/> to one), the scale the solver's tolerances are made for.
/// </summary>
internal sealed class PhysicsWorld2D
{
    public const float PixelsPerMeter = 100f;

    private readonly World _world = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<(Collider2D Trigger, Collider2D Other, bool Enter)> _triggers = new();
    private readonly List<(Collider2D Trigger, Collider2D Other, bool Enter)> _delivering = new();

    public PhysicsWorld2D(Vector2 gravity) => Gravity = gravity;

    public Vector2 Gravity
    {
        get => new(_world.Gravity.X * PixelsPerMeter, _world.Gravity.Y * PixelsPerMeter);
        set => _world.Gravity = ToMeters(value);
    }

    public int BodyCount => _bodies.Count;

    public static AVector2 ToMeters(Vector2 v) => new(v.X / PixelsPerMeter, v.Y / PixelsPerMeter);

    public static Vector2 ToUnits(AVector2 v) => new(v.X * PixelsPerMeter, v.Y * PixelsPerMeter);

    /// <summary>The turn about the depth axis of a rotation, in radians.</summary>
    public static float AngleOf(Quaternion q) => MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));

    /// <summary>A body for <paramref name="transform"/> at its current world pose.</summary>
    public PhysicsBody CreateBody(Transform transform, Rigidbody2D? rigidbody, BodyType type)
    {
        var position = transform.position;
        var at = new Vector2(position.X, position.Y);
        float angle = AngleOf(transform.rotation);
        var body = _world.CreateBody(ToMeters(at), angle, type);
        var owner = new PhysicsBody(this, body, transform, rigidbody, at, angle);
        var lossy = transform.lossyScale;
        owner.builtScale = new Vector2(MathF.Abs(lossy.X), MathF.Abs(lossy.Y));
        _bodies.Add(owner);
        return owner;
    }

    public void RemoveBody(PhysicsBody owner)
    {
        if (!_bodies.Remove(owner)) return;
        _world.Remove(owner.body);
        _triggers.RemoveAll(t => t.Trigger.attached == owner || t.Other.attached == owner);
    }

    /// <summary>Sensor contacts become trigger messages after the step.</summary>
    public bool OnSensorContact(Fixture sender, Fixture other, Contact contact)
    {
        if (sender.Tag is Collider2D trigger && other.Tag is Collider2D hit && (!other.IsSensor || trigger.serial < hit.serial))
            _triggers.Add((trigger, hit, true));
        return true;
    }

    public void OnSensorSeparation(Fixture sender, Fixture other, Contact contact)
    {
        if (sender.Tag is Collider2D trigger && other.Tag is Collider2D hit && (!other.IsSensor || trigger.serial < hit.serial))
            _triggers.Add((trigger, hit, false));
    }

    /// <summary>One physics step of <paramref name="seconds"/>.</summary>
    public void Step(float seconds, float fallLimit)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.PullTransform();
            b.rigidbody?.ApplyGravityScale(b);
        }
        _world.Step(seconds);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PushTransform(fallLimit);
        DeliverTriggers();
    }

    private void DeliverTriggers()
    {
        if (_triggers.Count == 0) return;
        _delivering.Clear();
        _delivering.AddRange(_triggers);
        _triggers.Clear();
        foreach (var (trigger, other, enter) in _delivering)
        {
            string message = enter ? "OnTriggerEnter2D" : "OnTriggerExit2D";
            if (!trigger.IsDestroyed) trigger.gameObject.SendMessage(message, other, SendMessageOptions.DontRequireReceiver);
            if (!other.IsDestroyed && !trigger.IsDestroyed) other.gameObject.SendMessage(message, trigger, SendMessageOptions.DontRequireReceiver);
        }
        _delivering.Clear();
    }

    /// <summary>Bodies whose objects are still alive (copied, as re-homing them changes the list).</summary>
    public PhysicsBody[] Survivors() => _bodies.FindAll(b => !b.transform.IsDestroyed).ToArray();

    /// <summary>Drops every body (the scene is going away).</summary>
    public void Clear()
    {
        _world.Clear();
        _bodies.Clear();
        _triggers.Clear();
    }
}
