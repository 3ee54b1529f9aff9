using System.Numerics;
using Quarrant.Engine.Input;

namespace Quarrant.Game.Effects;

/// <summary>What the swipe readers share about the engine's pointer.</summary>
internal static class SwipePointer
{
    /// <summary>The finger the mouse is: the mouse-button reads already cover it.</summary>
    public const int Primary = 0;

    /// <summary>Where the primary pointer is this frame (its touch's position when it has one).</summary>
    public static Vector2 Position(TouchInput input)
    {
        foreach (var t in input.Touches)
            if (t.FingerId == Primary) return t.Position;
        return input.mousePosition;
    }

    /// <summary>Whether the primary pointer's release in this frame was a real release, not a cancel (the window lost the pointer).</summary>
    public static bool Released(TouchInput input)
    {
        foreach (var t in input.Touches)
            if (t.FingerId == Primary) return t.Phase == TouchPhase.Ended;
        return input.GetMouseButtonUp(0);
    }

    /// <summary>The unit vector along <paramref name="v"/>; zero for a vector too short to have a direction.</summary>
    public static Vector2 Normalized(Vector2 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }
}
