using System.Numerics;
using Quarrant.Engine;

namespace Quarrant.Game.Effects;

/// <summary>
/// Turns its object about the vertical axis, one degree a second: a flat picture seen turning, narrowing
/// to an edge and widening again mirrored (its width is its own width times the cosine of the angle). With
/// reduced motion it stops turning and faces the player, so it never stands edge-on and unseen.
/// </summary>
public sealed class RotateY : Behaviour
{
    /// <summary>Degrees about the vertical axis.</summary>
    public float AngleY { get; private set; }

    private float _width = float.NaN;

    protected override void Update()
    {
        if (float.IsNaN(_width)) _width = Transform.LocalScale.X;
        if (ReducedMotion.IsOn(World))
        {
            var now = Transform.LocalScale;
            if (now.X != _width) Transform.LocalScale = new Vector3(_width, now.Y, now.Z);
            return;
        }
        AngleY = (AngleY + Time.deltaTime) % 360f;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(_width * MathF.Cos(AngleY * MathF.PI / 180f), s.Y, s.Z);
    }
}
