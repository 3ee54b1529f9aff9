using System.Numerics;

namespace Quarrant.Engine.Physics;

/// <summary>A 2D area that point queries can find. A disabled collider is found by nothing.</summary>
public abstract class Collider2D : Behaviour
{
    public Vector2 Offset { get; set; }
    public abstract bool OverlapPoint(Vector2 worldPoint);

    protected Vector2 ToLocal(Vector2 worldPoint)
    {
        var p = Transform.InverseTransformPoint(new Vector3(worldPoint, 0));
        return new Vector2(p.X, p.Y) - Offset;
    }
}

/// <summary>An axis-aligned box in the object's own units.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var l = ToLocal(worldPoint);
        return MathF.Abs(l.X) <= Size.X / 2f && MathF.Abs(l.Y) <= Size.Y / 2f;
    }
}

/// <summary>A circle in the object's own units.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public override bool OverlapPoint(Vector2 worldPoint) => ToLocal(worldPoint).Length() <= Radius;
}
