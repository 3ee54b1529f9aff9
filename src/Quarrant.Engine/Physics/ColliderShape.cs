using System.Numerics;

namespace Quarrant.Engine.Physics;

/// <summary>The measurements a collider's fixture was made with; a change remakes the fixture.</summary>
internal readonly record struct ColliderShape(bool Circle, Vector2 Size, Vector2 Offset, float Friction, float Bounciness);
