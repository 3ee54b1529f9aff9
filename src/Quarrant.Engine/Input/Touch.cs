using System.Numerics;

namespace Quarrant.Engine.Input;

/// <summary>One finger on the screen this frame. Positions are logical screen pixels, origin bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition)
{
    public TouchPhase phase => Phase;
    public Vector2 position => Position;
}
