using System.Numerics;
using Quarrant.Engine.Services;

namespace Quarrant.Game.Effects;

/// <summary>Random points the effects are made of, all from the run's one random source.</summary>
public static class RandomShapes
{
    /// <summary>A point of the unit disc, every part of it as likely as any other.</summary>
    public static Vector2 InsideUnitCircle(this IRandomSource random)
    {
        var r = MathF.Sqrt(random.Value);
        var a = random.Value * MathF.PI * 2f;
        var (sin, cos) = MathF.SinCos(a);
        return new Vector2(cos * r, sin * r);
    }

    /// <summary>A direction: a point of the unit disc made one long (to the right for the centre itself).</summary>
    public static Vector2 Direction(this IRandomSource random)
    {
        var p = random.InsideUnitCircle();
        var length = p.Length();
        return length > 1e-6f ? p / length : Vector2.UnitX;
    }
}
