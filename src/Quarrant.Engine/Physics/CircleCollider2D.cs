using System.Numerics;

namespace Quarrant.Engine.Physics;

/// <summary>A circle in the object's own units.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public override bool OverlapPoint(Vector2 worldPoint) => ToLocal(worldPoint).Length() <= Radius;

    /// <summary>The radius after the object's scale (the larger of its two axes).</summary>
    internal float ScaledRadius(Vector2 scale) => MathF.Abs(Radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));

    internal override float Area(Vector2 scale)
    {
        var r = ScaledRadius(scale);
        return MathF.PI * r * r;
    }
}
