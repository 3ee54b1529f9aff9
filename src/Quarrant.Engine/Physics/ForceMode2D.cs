namespace Quarrant.Engine.Physics;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> applies its vector: as a force over the next fixed step, or as an impulse at once.</summary>
public enum ForceMode2D { Force, Impulse }
