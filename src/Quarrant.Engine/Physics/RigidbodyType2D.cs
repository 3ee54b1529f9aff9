namespace Quarrant.Engine.Physics;

/// <summary>A dynamic body falls and collides; a kinematic one moves by its velocity alone; a static one stays put.</summary>
public enum RigidbodyType2D { Dynamic, Kinematic, Static }
