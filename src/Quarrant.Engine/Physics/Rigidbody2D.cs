using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Quarrant.Engine.Physics;

/// <summary>
/// A body the world's physics moves: a dynamic body falls, collides and bounces; a kinematic one moves by its
/// velocity alone and pushes dynamic ones aside; a static one stays put. Its shape is the colliders on its
/// object. Bodies are simulated on the fixed step (50 Hz) and their object's position and rotation are
/// written back after each step; moving the object by hand moves the body there. A body joins the
/// simulation at the next fixed step after it is enabled.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    public const float Gravity = -9.81f;

    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _gravityScale = 1f;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private Vector2 _pendingForce, _pendingImpulse;
    private float _pendingTorque;

    // The body in the simulation, kept by the world's physics.
    internal AetherBody? Body;
    internal Vector2 WrittenPosition;
    internal float WrittenRotation;
    internal bool MassDirty = true;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (Body != null) Body.BodyType = Physics2D.ToAether(value);
            MassDirty = true;
        }
    }

    /// <summary>Units a second.</summary>
    public Vector2 velocity
    {
        get => Body != null ? Physics2D.ToNumerics(Body.LinearVelocity) : _velocity;
        set
        {
            _velocity = Physics2D.Finite(value);
            if (Body == null) return;
            Body.LinearVelocity = Physics2D.ToAether(_velocity);
            Body.Awake = true;
        }
    }

    /// <summary>Degrees a second, anticlockwise.</summary>
    public float angularVelocity
    {
        get => Body != null ? Body.AngularVelocity * (180f / MathF.PI) : _angularVelocity;
        set
        {
            _angularVelocity = float.IsFinite(value) ? value : 0f;
            if (Body == null) return;
            Body.AngularVelocity = _angularVelocity * (MathF.PI / 180f);
            Body.Awake = true;
        }
    }

    /// <summary>How strongly the world's gravity pulls this body (0: not at all).</summary>
    public float gravityScale
    {
        get => _gravityScale;
        set => _gravityScale = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>The body's mass, shared out over its colliders by area (default 1).</summary>
    public float mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) && value > 0 ? value : 1f;
            MassDirty = true;
        }
    }

    /// <summary>How fast the body loses speed on its own, per second (0: never).</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = float.IsFinite(value) && value > 0 ? value : 0f;
            if (Body != null) Body.LinearDamping = _drag;
        }
    }

    /// <summary>How fast the body loses spin on its own, per second.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = float.IsFinite(value) && value > 0 ? value : 0f;
            if (Body != null) Body.AngularDamping = _angularDrag;
        }
    }

    /// <summary>The body never turns (a ball that slides rather than rolls).</summary>
    public bool freezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body != null) Body.FixedRotation = value;
        }
    }

    /// <summary>True while the simulation lets the body rest (it has come to a stop).</summary>
    public bool IsSleeping => Body is { Awake: false };

    /// <summary>
    /// Pushes a dynamic body: a force acts over the next fixed step, an impulse changes the velocity at once
    /// (by impulse / mass). Before the body joins the simulation both wait for it.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        force = Physics2D.Finite(force);
        if (Body == null)
        {
            if (mode == ForceMode2D.Impulse) _pendingImpulse += force;
            else _pendingForce += force;
            return;
        }
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(Physics2D.ToAether(force));
        else Body.ApplyForce(Physics2D.ToAether(force));
    }

    /// <summary>Turns a dynamic body with a torque over the next fixed step (anticlockwise positive).</summary>
    public void AddTorque(float torque)
    {
        if (!float.IsFinite(torque)) return;
        if (Body == null) _pendingTorque += torque;
        else if (_bodyType == RigidbodyType2D.Dynamic) Body.ApplyTorque(torque);
    }

    /// <summary>Puts the settings made before the body existed into its new simulated body.</summary>
    internal void Configure(AetherBody body)
    {
        Body = body;
        body.Tag = this;
        body.LinearVelocity = Physics2D.ToAether(_velocity);
        body.AngularVelocity = _angularVelocity * (MathF.PI / 180f);
        body.LinearDamping = _drag;
        body.AngularDamping = _angularDrag;
        body.FixedRotation = _freezeRotation;
        MassDirty = true;
    }

    /// <summary>Pushes that were asked for before the body joined the simulation, once it has its mass.</summary>
    internal void ApplyPending()
    {
        if (Body == null || _bodyType != RigidbodyType2D.Dynamic)
        {
            _pendingForce = _pendingImpulse = Vector2.Zero;
            _pendingTorque = 0;
            return;
        }
        if (_pendingImpulse != Vector2.Zero) Body.ApplyLinearImpulse(Physics2D.ToAether(_pendingImpulse));
        if (_pendingForce != Vector2.Zero) Body.ApplyForce(Physics2D.ToAether(_pendingForce));
        if (_pendingTorque != 0) Body.ApplyTorque(_pendingTorque);
        _pendingForce = _pendingImpulse = Vector2.Zero;
        _pendingTorque = 0;
    }

    /// <summary>The body left the simulation: keep its motion for when it comes back.</summary>
    internal void Detach()
    {
        if (Body != null)
        {
            _velocity = Physics2D.ToNumerics(Body.LinearVelocity);
            _angularVelocity = Body.AngularVelocity * (180f / MathF.PI);
        }
        Body = null;
        MassDirty = true;
    }

    internal override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        Detach();
    }
}
