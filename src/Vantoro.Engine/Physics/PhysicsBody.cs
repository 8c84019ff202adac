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
    public Vector2 builtScale = Vector2.One;
    public bool fellAway;

    // The last pose the body and the transform agreed on, and the transform's local values as physics last left
    // them: while those and the parent stay put, nobody moved the object and it need not be read.
    private Vector2 _bodyPosition;
    private float _bodyAngle, _worldZ;
    private bool _known;
    private Vector3 _localPosition, _localScale;
    private Quaternion _localRotation;
    private Matrix4x4 _parentWorld, _parentInverse;

    public PhysicsBody(PhysicsWorld2D world, Body body, Transform transform, Rigidbody2D? rigidbody, Vector2 position, float angle)
    {
        this.world = world;
        this.body = body;
        this.transform = transform;
        this.rigidbody = rigidbody;
        _bodyPosition = position;
        _bodyAngle = angle;
        body.Tag = this;
    }

    /// <summary>Copies the transform's world pose into the body when code moved the object (or its parents) since the last exchange.</summary>
    public void PullTransform()
    {
        var parent = transform.parentInternal;
        var parentWorld = parent is null ? Matrix4x4.Identity : parent.localToWorldMatrix;
        if (_known && parentWorld == _parentWorld && transform.localPosition == _localPosition
            && transform.localRotation == _localRotation && transform.localScale == _localScale) return;
        if (!_known || parentWorld != _parentWorld)
        {
            _parentWorld = parentWorld;
            if (!Matrix4x4.Invert(parentWorld, out _parentInverse)) _parentInverse = Matrix4x4.Identity;
        }
        _known = true;
        _localPosition = transform.localPosition;
        _localRotation = transform.localRotation;
        _localScale = transform.localScale;
        var worldMatrix = transform.localToWorldMatrix;
        var at = new Vector2(worldMatrix.M41, worldMatrix.M42);
        _worldZ = worldMatrix.M43;
        float angle = PhysicsWorld2D.AngleOf(transform.rotation);
        if (at != _bodyPosition || angle != _bodyAngle)
        {
            _bodyPosition = at;
            _bodyAngle = angle;
            body.SetTransform(PhysicsWorld2D.ToMeters(at), angle);
            body.Awake = true;
        }
        var lossy = transform.lossyScale;
        var scale = new Vector2(MathF.Abs(lossy.X), MathF.Abs(lossy.Y));
        if (scale != builtScale) RebuildShapes(scale);
    }

    /// <summary>Copies the body's pose back into the transform (moving bodies only): x and y, the turn about z.</summary>
    public void PushTransform(float fallLimit)
    {
        if (body.BodyType == BodyType.Static || !body.Awake || fellAway) return;
        var p = body.Position;
        var at = new Vector2(p.X * PhysicsWorld2D.PixelsPerMeter, p.Y * PhysicsWorld2D.PixelsPerMeter);
        float angle = body.Rotation;
        if (at == _bodyPosition && angle == _bodyAngle) return;
        if (rigidbody is { constraints: var frozen } && (frozen & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var v = body.LinearVelocity;
            if ((frozen & RigidbodyConstraints2D.FreezePositionX) != 0) { at.X = _bodyPosition.X; v.X = 0; }
            if ((frozen & RigidbodyConstraints2D.FreezePositionY) != 0) { at.Y = _bodyPosition.Y; v.Y = 0; }
            body.LinearVelocity = v;
            body.SetTransform(PhysicsWorld2D.ToMeters(at), angle);
        }
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(angle) || MathF.Abs(at.X) > fallLimit || MathF.Abs(at.Y) > fallLimit)
        {
            // A body that left the world (or a solver that blew up) stops here; the object keeps its last sane place.
            fellAway = true;
            body.Enabled = false;
            EngineLog.LogWarning($"Rigidbody2D '{transform.name}' left the physics world at ({at.X}, {at.Y}) and was stopped.");
            return;
        }
        // The parent cannot have moved since this step's pull, so its inverse is current.
        var local = Vector3.Transform(new Vector3(at, _worldZ), _parentInverse);
        if (angle != _bodyAngle)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            var parent = transform.parentInternal;
            transform.SetLocalPositionAndRotation(local, parent is null ? turn : Quaternion.Inverse(parent.rotation) * turn);
        }
        else transform.localPosition = local;
        _localPosition = transform.localPosition;
        _localRotation = transform.localRotation;
        _bodyPosition = at;
        _bodyAngle = angle;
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
