using System.Numerics;

namespace Quarrant.Desktop;

/// <summary>
/// Where the game's logical screen sits inside the window: as large as fits, aspect kept, centred. The
/// screen takes the window's shape between 9:16 and 16:9, so it fills most windows; the rest of a window
/// shaped beyond those (outside the screen) shows the scene's backdrop. Window
/// points are y-down from the top-left corner; logical points are y-up from the bottom-left corner, as
/// the engine wants them.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height, float Scale, Vector2 Logical)
{
    /// <summary>Nothing is visible (minimised or zero-sized window).</summary>
    public bool IsEmpty => !(Width >= 1f && Height >= 1f);

    public static Letterbox Fit(Vector2 window, Vector2 logical)
    {
        if (!(window.X > 0 && window.Y > 0 && logical.X > 0 && logical.Y > 0) || !float.IsFinite(window.X) || !float.IsFinite(window.Y))
            return new Letterbox(0, 0, 0, 0, 0, logical);
        var scale = MathF.Min(window.X / logical.X, window.Y / logical.Y);
        var w = logical.X * scale;
        var h = logical.Y * scale;
        return new Letterbox((window.X - w) / 2f, (window.Y - h) / 2f, w, h, scale, logical);
    }

    /// <summary>A window point (y down) as a logical screen point (y up), clamped to the logical screen.</summary>
    public Vector2 WindowToLogical(Vector2 window)
    {
        if (IsEmpty) return Vector2.Zero;
        var x = (window.X - X) / Scale;
        var yDown = (window.Y - Y) / Scale;
        return new Vector2(Math.Clamp(x, 0f, Logical.X), Math.Clamp(Logical.Y - yDown, 0f, Logical.Y));
    }
}
