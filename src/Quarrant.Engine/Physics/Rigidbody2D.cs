using System.Numerics;

namespace Quarrant.Engine.Physics;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>A simple body: velocity and gravity, integrated on fixed steps.</summary>
public sealed class Rigidbody2D : Behaviour
{
    public const float Gravity = -9.81f;

    public Vector2 velocity { get; set; }
    public float gravityScale { get; set; } = 1f;
    public float angularVelocity { get; set; }
    public RigidbodyType2D bodyType { get; set; } = RigidbodyType2D.Dynamic;

    internal void Step(float dt)
    {
        if (bodyType == RigidbodyType2D.Static) return;
        if (bodyType == RigidbodyType2D.Dynamic)
            velocity += new Vector2(0, Gravity * gravityScale * dt);
        var p = Transform.Position;
        Transform.Position = p + new Vector3(velocity * dt, 0);
        if (angularVelocity != 0) Transform.Rotation += angularVelocity * dt;
    }
}
