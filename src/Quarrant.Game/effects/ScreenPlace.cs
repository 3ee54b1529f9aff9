using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Effects;

/// <summary>Where a screen control is on the screen, and how to move it there, whatever it is placed in.</summary>
public static class ScreenPlace
{
    /// <summary>The control's centre in logical screen pixels.</summary>
    public static Vector2 Centre(RectTransform rect) => rect.ScreenRect.Center;

    /// <summary>Moves the control (not one that stretches over its parent) so its centre is at <paramref name="point"/>.</summary>
    public static void MoveCentre(RectTransform rect, Vector2 point)
    {
        var now = rect.ScreenRect.Center;
        rect.AnchoredPosition += point - now;
    }

    /// <summary>Gives the control another parent, keeping its place on the screen.</summary>
    public static void Reparent(RectTransform rect, Transform parent)
    {
        var at = Centre(rect);
        rect.Transform.SetParent(parent, false);
        MoveCentre(rect, at);
    }

    /// <summary>Where the object is among its parent's children (its drawing order); 0 without a parent.</summary>
    public static int SiblingIndex(Transform t)
    {
        var parent = t.Parent;
        if (parent == null) return 0;
        for (var i = 0; i < parent.ChildCount; i++)
            if (ReferenceEquals(parent.GetChild(i), t)) return i;
        return 0;
    }
}
