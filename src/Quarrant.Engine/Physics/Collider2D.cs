using System.Numerics;

namespace Quarrant.Engine.Physics;

/// <summary>
/// A 2D area in the object's own units. Point queries find it; while the world has bodies in it
/// (<see cref="Rigidbody2D"/>) it also takes part in collisions: as part of the body on its own object, or
/// as a fixed obstacle when the object has no body. A disabled collider is found by nothing and hits nothing.
/// </summary>
public abstract class Collider2D : Behaviour
{
    public Vector2 Offset { get; set; }

    /// <summary>How much a sliding contact holds back, 0 (ice) and up. Contacts mix the two values.</summary>
    public float Friction { get; set; } = 0.4f;

    /// <summary>How much speed a bounce keeps, 0 (none) to 1 (all). Contacts take the larger of the two.</summary>
    public float Bounciness { get; set; }

    public abstract bool OverlapPoint(Vector2 worldPoint);

    /// <summary>Area in the object's own units, scaled by <paramref name="scale"/>: how a body's mass is shared out.</summary>
    internal abstract float Area(Vector2 scale);

    // The collider's part in the simulation, kept by the world's physics.
    internal nkast.Aether.Physics2D.Dynamics.Fixture? Fixture;
    internal nkast.Aether.Physics2D.Dynamics.Body? FixtureBody;
    internal nkast.Aether.Physics2D.Dynamics.Body? StaticBody;
    internal ColliderShape FixtureShape;
    internal Vector2 StaticPosition;
    internal float StaticRotation;

    internal override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        Fixture = null;
        FixtureBody = null;
        StaticBody = null;
        FixtureShape = default;
    }

    protected Vector2 ToLocal(Vector2 worldPoint)
    {
        var p = Transform.InverseTransformPoint(new Vector3(worldPoint, 0));
        return new Vector2(p.X, p.Y) - Offset;
    }
}
