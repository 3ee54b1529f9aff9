using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Tutorials;

/// <summary>
/// A hint pointer over one cell of the board: its frame breathes and its arrow nudges toward the cell, gently
/// and on real time, so the eye finds at once where to touch. With reduced motion it holds its brightest
/// pose, still.
/// </summary>
public sealed class HintPointer : Behaviour
{
    public GameObject? frame, arrow;
    /// <summary>Where the arrow rests, from the cell's centre, and how far it nudges toward it.</summary>
    public Vector2 arrowRest = new(0.62f, 0.62f);
    public float nudge = 0.12f;
    /// <summary>Beats per second.</summary>
    public float rate = 0.9f;

    protected override void OnEnable() => Pose(Wave(0f));

    protected override void Update() => Pose(Wave(Time.realtimeSinceStartup));

    private float Wave(float t) =>
        Effects.ReducedMotion.IsOn(World) ? 1f : 0.5f + 0.5f * MathF.Sin(t * rate * 2f * MathF.PI);

    private void Pose(float wave)
    {
        if (frame != null)
        {
            var s = 1f + 0.06f * wave;
            frame.Transform.LocalScale = new Vector3(s, s, 1);
            if (frame.GetComponent<SpriteRenderer>() is { } r) r.material.color = Color.white.WithAlpha(0.65f + 0.35f * wave);
        }
        if (arrow != null)
        {
            var toward = arrowRest.LengthSquared() > 0 ? -Vector2.Normalize(arrowRest) : Vector2.Zero;
            var at = arrowRest + toward * nudge * wave;
            arrow.Transform.LocalPosition = new Vector3(at.X, at.Y, arrow.Transform.LocalPosition.Z);
            // The arrow is drawn pointing up; turn it to point at the cell.
            arrow.Transform.LocalRotation = MathF.Atan2(toward.Y, toward.X) * 180f / MathF.PI - 90f;
        }
    }
}
