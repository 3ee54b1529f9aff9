using System.Numerics;
using Quarrant.Engine.Rendering;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Quarrant.Engine.Physics;

/// <summary>
/// The world's 2D physics: point queries over every collider, and a rigid-body simulation (Aether.Physics2D)
/// of the bodies and colliders of the scene, stepped on the fixed step.
///
/// The simulation exists only while the world has at least one <see cref="Rigidbody2D"/>: a scene of plain
/// colliders (the level's blocks) costs nothing but its point queries. While it runs, each step first brings
/// it in line with the scene (new and removed bodies and colliders, enabled flags, changed sizes, objects
/// moved by hand), then advances it by the fixed step and writes the bodies' positions and rotations back to
/// their objects. The same scene and the same pushes give the same motion on every run.
/// </summary>
public sealed class Physics2D
{
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Rigidbody2D> _bodies = new();
    private AetherWorld? _sim;
    private Vector2 _gravity = new(0, Rigidbody2D.Gravity);

    internal Physics2D() { }

    /// <summary>Units a second squared; each body scales it by its own gravity scale.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set => _gravity = Finite(value);
    }

    /// <summary>True while the world has bodies and the simulation runs.</summary>
    public bool IsSimulating => _sim != null;

    /// <summary>Bodies in the simulation.</summary>
    public int BodyCount
    {
        get
        {
            var n = 0;
            foreach (var rb in _bodies)
                if (rb.Body != null) n++;
            return n;
        }
    }

    /// <summary>Colliders without a body of their own that the simulation holds as fixed obstacles.</summary>
    public int ObstacleCount
    {
        get
        {
            var n = 0;
            foreach (var c in _colliders)
                if (c.StaticBody != null) n++;
            return n;
        }
    }

    /// <summary>The enabled collider under a world point; the one drawn on top when several overlap.</summary>
    public Collider2D? OverlapPoint(Vector2 point)
    {
        Collider2D? best = null;
        var bestOrder = int.MinValue;
        foreach (var c in _colliders)
        {
            if (!c.IsActiveAndEnabled || c.GameObject.IsDestroyed || !c.OverlapPoint(point)) continue;
            var order = c.GameObject.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;
            if (best == null || order > bestOrder || (order == bestOrder && c.GameObject.Id > best.GameObject.Id))
            {
                best = c;
                bestOrder = order;
            }
        }
        return best;
    }

    internal void Add(Collider2D c) => _colliders.Add(c);
    internal void Add(Rigidbody2D rb) => _bodies.Add(rb);

    private static bool IsGone(Behaviour b) => b.HasLeftWorld;

    /// <summary>Drops removed bodies and colliders (with their objects or their scene); the simulation ends with the last body.</summary>
    internal void Compact()
    {
        foreach (var rb in _bodies)
            if (IsGone(rb)) RemoveBody(rb);
        _bodies.RemoveAll(IsGone);
        foreach (var c in _colliders)
            if (IsGone(c)) RemoveFixture(c);
        _colliders.RemoveAll(IsGone);
        if (_bodies.Count == 0 && _sim != null) EndSimulation();
    }

    private void EndSimulation()
    {
        foreach (var c in _colliders) ClearFixture(c);
        foreach (var rb in _bodies) rb.Detach();
        _sim = null;
    }

    // ---------------------------------------------------------------- the step

    internal void Step(float dt)
    {
        if (_bodies.Count == 0 || !(dt > 0)) return;
        _sim ??= new AetherWorld(ToAether(_gravity));
        _sim.Gravity = ToAether(_gravity);
        SyncBodies();
        SyncColliders();
        SyncMass();
        ApplyGravityScales();
        _sim.Step(dt);
        WriteBack();
    }

    private void SyncBodies()
    {
        foreach (var rb in _bodies)
        {
            if (IsGone(rb))
            {
                RemoveBody(rb);
                continue;
            }
            var t = rb.Transform;
            var p = t.Position;
            var pos = new Vector2(p.X, p.Y);
            var rot = t.Rotation;
            if (rb.Body == null)
            {
                if (!rb.IsActiveAndEnabled) continue;
                rb.Configure(_sim!.CreateBody(ToAether(pos), Radians(rot), ToAether(rb.bodyType)));
                rb.WrittenPosition = pos;
                rb.WrittenRotation = rot;
            }
            var body = rb.Body!;
            if (body.Enabled != rb.IsActiveAndEnabled) body.Enabled = rb.IsActiveAndEnabled;
            if (pos != rb.WrittenPosition || rot != rb.WrittenRotation)
            {
                // Moved by hand (or by a tween): the body goes there.
                body.SetTransform(ToAether(pos), Radians(rot));
                body.Awake = true;
                rb.WrittenPosition = pos;
                rb.WrittenRotation = rot;
            }
        }
    }

    private void SyncColliders()
    {
        foreach (var c in _colliders)
        {
            if (IsGone(c))
            {
                RemoveFixture(c);
                continue;
            }
            var rb = c.GameObject.GetComponent<Rigidbody2D>();
            var host = rb is { Body: not null } && !IsGone(rb) ? rb.Body : null;
            var want = c.IsActiveAndEnabled && (host != null || rb == null);
            var shape = ShapeOf(c);
            if (c.Fixture != null && (!want || shape != c.FixtureShape || c.FixtureBody != (host ?? c.StaticBody)))
                RemoveFixture(c);
            if (want && c.Fixture == null) CreateFixture(c, rb, host, shape);
            if (c.StaticBody != null)
            {
                var p = c.Transform.Position;
                var pos = new Vector2(p.X, p.Y);
                var rot = c.Transform.Rotation;
                if (pos != c.StaticPosition || rot != c.StaticRotation)
                {
                    c.StaticBody.SetTransform(ToAether(pos), Radians(rot));
                    c.StaticPosition = pos;
                    c.StaticRotation = rot;
                }
            }
        }
    }

    private static ColliderShape ShapeOf(Collider2D c)
    {
        var scale = Scale(c);
        var offset = c.Offset * scale;
        return c switch
        {
            CircleCollider2D circle => new ColliderShape(true, new Vector2(circle.ScaledRadius(scale)), offset, c.Friction, c.Bounciness),
            BoxCollider2D box => new ColliderShape(false, Vector2.Abs(box.Size * scale), offset, c.Friction, c.Bounciness),
            _ => default,
        };
    }

    private void CreateFixture(Collider2D c, Rigidbody2D? rb, AetherBody? host, ColliderShape shape)
    {
        const float smallest = 1e-4f;
        if (!(shape.Size.X > smallest && shape.Size.Y > smallest) || !float.IsFinite(shape.Size.X + shape.Size.Y + shape.Offset.X + shape.Offset.Y))
            return; // nothing to collide with
        var body = host;
        if (body == null)
        {
            var p = c.Transform.Position;
            c.StaticPosition = new Vector2(p.X, p.Y);
            c.StaticRotation = c.Transform.Rotation;
            body = _sim!.CreateBody(ToAether(c.StaticPosition), Radians(c.StaticRotation), AetherBodyType.Static);
            body.Tag = c;
            c.StaticBody = body;
        }
        var fixture = shape.Circle
            ? body.CreateCircle(shape.Size.X, 1f, ToAether(shape.Offset))
            : body.CreateRectangle(shape.Size.X, shape.Size.Y, 1f, ToAether(shape.Offset));
        fixture.Friction = float.IsFinite(shape.Friction) ? MathF.Max(0f, shape.Friction) : 0f;
        fixture.Restitution = float.IsFinite(shape.Bounciness) ? Math.Clamp(shape.Bounciness, 0f, 1f) : 0f;
        fixture.Tag = c;
        c.Fixture = fixture;
        c.FixtureBody = body;
        c.FixtureShape = shape;
        if (rb != null) rb.MassDirty = true;
    }

    private void RemoveFixture(Collider2D c)
    {
        if (c.Fixture != null && c.FixtureBody != null && c.FixtureBody.World != null && c.StaticBody == null)
        {
            c.FixtureBody.Remove(c.Fixture);
            if (c.FixtureBody.Tag is Rigidbody2D rb) rb.MassDirty = true;
        }
        if (c.StaticBody is { World: not null } s) _sim?.Remove(s);
        ClearFixture(c);
    }

    private static void ClearFixture(Collider2D c)
    {
        c.Fixture = null;
        c.FixtureBody = null;
        c.StaticBody = null;
        c.FixtureShape = default;
    }

    private void RemoveBody(Rigidbody2D rb)
    {
        if (rb.Body == null) return;
        var body = rb.Body;
        // The body's fixtures go with it; its colliders, if they stay, come back as obstacles.
        foreach (var c in _colliders)
            if (c.FixtureBody == body) ClearFixture(c);
        if (body.World != null) _sim?.Remove(body);
        rb.Detach();
    }

    /// <summary>Shares each body's mass out over its colliders by area, then hands it the pushes that waited for it.</summary>
    private void SyncMass()
    {
        foreach (var rb in _bodies)
        {
            if (rb.Body is not { } body) continue;
            if (rb.MassDirty)
            {
                rb.MassDirty = false;
                var area = 0f;
                foreach (var c in _colliders)
                    if (c.FixtureBody == body && c.Fixture != null) area += c.Area(Scale(c));
                if (area > 0)
                {
                    var density = rb.mass / area;
                    foreach (var c in _colliders)
                        if (c.FixtureBody == body && c.Fixture != null) c.Fixture.Shape.Density = density;
                    body.ResetMassData();
                }
            }
            rb.ApplyPending();
        }
    }

    private static Vector2 Scale(Collider2D c)
    {
        var s = c.Transform.LossyScale;
        return new Vector2(s.X, s.Y);
    }

    private void ApplyGravityScales()
    {
        foreach (var rb in _bodies)
        {
            if (rb.Body is not { } body || rb.bodyType != RigidbodyType2D.Dynamic) continue;
            var scale = rb.gravityScale;
            body.IgnoreGravity = scale != 1f;
            if (scale != 1f && scale != 0f && body.Awake && body.Enabled)
                body.ApplyForce(ToAether(_gravity * (scale * body.Mass)));
        }
    }

    private void WriteBack()
    {
        foreach (var rb in _bodies)
        {
            if (rb.Body is not { } body || !body.Enabled || !body.Awake || rb.bodyType == RigidbodyType2D.Static) continue;
            var t = rb.Transform;
            var p = body.Position;
            t.Position = new Vector3(p.X, p.Y, t.Position.Z);
            if (!rb.freezeRotation) t.Rotation = body.Rotation * (180f / MathF.PI);
            var now = t.Position;
            rb.WrittenPosition = new Vector2(now.X, now.Y);
            rb.WrittenRotation = t.Rotation;
        }
    }

    // ---------------------------------------------------------------- conversions

    internal static AetherVector2 ToAether(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 ToNumerics(AetherVector2 v) => new(v.X, v.Y);
    internal static Vector2 Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;
    private static float Radians(float degrees) => degrees * (MathF.PI / 180f);

    internal static AetherBodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => AetherBodyType.Kinematic,
        RigidbodyType2D.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };
}
