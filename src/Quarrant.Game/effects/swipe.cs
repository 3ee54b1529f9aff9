using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Input;

namespace Quarrant.Game.Effects;

/// <summary>
/// Reads a press and release of the pointer as a direction word, for a scene that polls
/// <see cref="Swipe"/> once a frame: "up", "down", "left", "right", or "" for a press that went nowhere
/// in particular (under 30 degrees off an axis has a direction, 30 to 60 degrees has none).
/// </summary>
/// <remarks>
/// The engine's mouse is its primary pointer, finger 0, which is also the first touch: that press is read
/// once, as the mouse. Other fingers are read as touches, for the log only.
/// </remarks>
// The scenes know this reader by its lower-case name.
#pragma warning disable CS8981
public sealed class swipe : Behaviour
#pragma warning restore CS8981
{
    public Vector2 firstPressPos;
    public Vector2 secondPressPos;
    public Vector2 currentSwipe;

    /// <summary>The direction of a press released in this frame, or "" (nothing released, or no clear direction).</summary>
    public string Swipe()
    {
        if (Input.touchCount > 0)
        {
            var t = Input.GetTouch(0);
            if (t.FingerId != SwipePointer.Primary)
            {
                if (t.Phase == TouchPhase.Began) firstPressPos = t.Position;
                if (t.Phase == TouchPhase.Ended)
                {
                    secondPressPos = t.Position;
                    currentSwipe = SwipePointer.Normalized(secondPressPos - firstPressPos);
                    Direction(currentSwipe);
                }
            }
        }
        if (Input.GetMouseButtonDown(0)) firstPressPos = SwipePointer.Position(Input);
        if (Input.GetMouseButtonUp(0))
        {
            secondPressPos = SwipePointer.Position(Input);
            currentSwipe = SwipePointer.Normalized(secondPressPos - firstPressPos);
            return Direction(currentSwipe);
        }
        return "";
    }

    /// <summary>The direction word of a normalised vector; each match writes its log line, a later one replacing an earlier.</summary>
    private string Direction(Vector2 v)
    {
        var word = "";
        if (v.Y > 0 && v.X > -0.5f && v.X < 0.5f) { word = "up"; Log.Line("up swipe"); }
        if (v.Y < 0 && v.X > -0.5f && v.X < 0.5f) { word = "down"; Log.Line("down swipe"); }
        if (v.X < 0 && v.Y > -0.5f && v.Y < 0.5f) { word = "left"; Log.Line("left swipe"); }
        if (v.X > 0 && v.Y > -0.5f && v.Y < 0.5f) { word = "right"; Log.Line("right swipe"); }
        return word;
    }
}
