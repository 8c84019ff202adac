using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Vantoro.Engine;

/// <summary>
/// One simulated body and the scene object it moves: a rigidbody's, or the fixed body of colliders on an object
/// without one. Keeps the pose it last exchanged with the transform, so a move made by code is seen and copied in.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly PhysicsWorld2D world;
    public readonly Body body;
    public readonly Transform transform;
    public readonly Rigidbody2D? rigidbody;
    public readonly List<Collider2D> colliders = new();
    public Vector2 syncedPosition;
    public float syncedAngle;
    private float syncedZ;
    private Transform? _parent;
    private Matrix4x4 _parentWorld, _parentInverse;
    public Vector2 builtScale = Vector2.One;
    public bool fellAway;

    public PhysicsBody(PhysicsWorld2D world, Body body, Transform transform, Rigidbody2D? rigidbody)
    {
        this.world = world;
        this.body = body;
        this.transform = transform;
        this.rigidbody = rigidbody;
        body.Tag = this;
    }

    /// <summary>Copies the transform's world pose into the body when code moved the object since the last exchange.</summary>
    public void PullTransform()
    {
        var world = transform.localToWorldMatrix;
        var at = new Vector2(world.M41, world.M42);
        syncedZ = world.M43;
        float angle = PhysicsWorld2D.AngleOf(transform.rotation);
        if (at != syncedPosition || angle != syncedAngle)
        {
            syncedPosition = at;
            syncedAngle = angle;
            body.SetTransform(PhysicsWorld2D.ToMeters(at), angle);
            body.Awake = true;
        }
        var lossy = transform.lossyScale;
        var scale = new Vector2(MathF.Abs(lossy.X), MathF.Abs(lossy.Y));
        if (scale != builtScale) RebuildShapes(scale);
    }

    /// <summary>Copies the body's pose back into the transform (moving bodies only).</summary>
    public void PushTransform(float fallLimit)
    {
        if (body.BodyType == BodyType.Static || !body.Awake || fellAway) return;
        var p = body.Position;
        var at = new Vector2(p.X * PhysicsWorld2D.PixelsPerMeter, p.Y * PhysicsWorld2D.PixelsPerMeter);
        float angle = body.Rotation;
        if (rigidbody is { } rb)
        {
            var frozen = rb.constraints;
            if ((frozen & RigidbodyConstraints2D.FreezePosition) != 0)
            {
                var v = body.LinearVelocity;
                if ((frozen & RigidbodyConstraints2D.FreezePositionX) != 0) { at.X = syncedPosition.X; v.X = 0; }
                if ((frozen & RigidbodyConstraints2D.FreezePositionY) != 0) { at.Y = syncedPosition.Y; v.Y = 0; }
                body.LinearVelocity = v;
                body.SetTransform(PhysicsWorld2D.ToMeters(at), angle);
            }
        }
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(angle) || MathF.Abs(at.X) > fallLimit || MathF.Abs(at.Y) > fallLimit)
        {
            // A body that left the world (or a solver that blew up) stops here; the object keeps its last sane place.
            fellAway = true;
            body.Enabled = false;
            EngineLog.LogWarning($"Rigidbody2D '{transform.name}' left the physics world at ({at.X}, {at.Y}) and was stopped.");
            return;
        }
        if (angle != syncedAngle)
        {
            transform.SetPositionAndRotation(new Vector3(at, syncedZ), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        }
        else if (at != syncedPosition)
        {
            // Most steps move bodies without turning them: the local place comes from the parent's inverse, kept
            // while the parent stays where it was.
            var world = new Vector3(at, syncedZ);
            if (transform.parent is { } parent)
            {
                var parentWorld = parent.localToWorldMatrix;
                if (parentWorld != _parentWorld || parent != _parent)
                {
                    _parent = parent;
                    _parentWorld = parentWorld;
                    if (!Matrix4x4.Invert(parentWorld, out _parentInverse)) _parentInverse = Matrix4x4.Identity;
                }
                transform.localPosition = Vector3.Transform(world, _parentInverse);
            }
            else transform.localPosition = world;
        }
        else return;
        // What the transform holds now (rounding through the parent included) is what the next step compares with,
        // so only a move by code sends a body to a new place.
        var back = transform.localToWorldMatrix;
        syncedPosition = new Vector2(back.M41, back.M42);
        syncedAngle = PhysicsWorld2D.AngleOf(transform.rotation);
    }

    /// <summary>Rebuilds every collider's shape at the object's current world scale.</summary>
    public void RebuildShapes(Vector2 scale)
    {
        builtScale = scale;
        for (int i = 0; i < colliders.Count; i++) colliders[i].DetachShape();
        float area = 0f;
        for (int i = 0; i < colliders.Count; i++) area += colliders[i].AreaAt(scale);
        float mass = rigidbody?.mass ?? 1f;
        float density = area > 0f ? mass / (area / (PhysicsWorld2D.PixelsPerMeter * PhysicsWorld2D.PixelsPerMeter)) : 1f;
        for (int i = 0; i < colliders.Count; i++) colliders[i].AttachShape(this, scale, density);
    }
}
