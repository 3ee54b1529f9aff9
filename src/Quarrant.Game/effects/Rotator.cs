using Quarrant.Engine;

namespace Quarrant.Game.Effects;

/// <summary>Turns its object steadily about its own forward axis (the screen's normal).</summary>
public sealed class Rotator : Behaviour
{
    /// <summary>Degrees a second.</summary>
    public float rotationSpeed = 5f;

    protected override void Update() => Transform.LocalRotation += rotationSpeed * Time.deltaTime;
}
