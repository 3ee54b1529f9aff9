/*
 * Hit-tests points in the object's local space and supplies the area by which mass is shared.
 */
using System.Numerics;

namespace Quarrant.Engine.Physics;

/// <summary>An axis-aligned box in the object's own units.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var l = ToLocal(worldPoint);
        // Edges count: Size.X 1 reaches local x 0.5.
        return MathF.Abs(l.X) <= Size.X / 2f && MathF.Abs(l.Y) <= Size.Y / 2f;
    }

    /// <summary>
    /// Abs keeps a mirrored (negative) scale's area positive.
    /// </summary>
    internal override float Area(Vector2 scale) => MathF.Abs(Size.X * scale.X * Size.Y * scale.Y);
}
