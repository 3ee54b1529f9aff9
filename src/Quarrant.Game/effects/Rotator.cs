using Quarrant.Engine;

namespace Quarrant.Game.Effects;

/// <summary>Turns its object steadily about its own forward axis (the screen's normal); with reduced motion it holds still.</summary>
public sealed class Rotator : Behaviour
{
    /// <summary>Degrees a second.</summary>
    public float rotationSpeed = 5f;

    protected override void Update()
    {
        if (!ReducedMotion.IsOn(World)) Transform.LocalRotation += rotationSpeed * Time.deltaTime;
    }
}
