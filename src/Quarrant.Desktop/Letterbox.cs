using System.Numerics;

namespace Quarrant.Desktop;

/// <summary>
/// Where the game's logical screen sits inside the window: as large as fits, aspect kept, centred. The
/// screen takes the window's shape between 9:16 and 16:9, so it fills most windows; the rest of a window
/// shaped beyond those (the <see cref="View"/> outside the screen) shows the scene's backdrop. Window
/// points are y-down from the top-left corner; logical points are y-up from the bottom-left corner, as
/// the engine wants them.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height, float Scale, Vector2 Logical)
{
    /// <summary>Nothing is visible (minimised or zero-sized window).</summary>
    public bool IsEmpty => !(Width >= 1f && Height >= 1f);

    /// <summary>The whole window in logical pixels: the screen, and the bands of backdrop beside or above it.</summary>
    public Vector2 View => IsEmpty ? Logical : new Vector2(MathF.Max(Logical.X, (2f * X + Width) / Scale), MathF.Max(Logical.Y, (2f * Y + Height) / Scale));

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

    /// <summary>
    /// How many render-target pixels each logical pixel gets, for a window whose content is
    /// <paramref name="windowPixelScale"/> device pixels per logical pixel. The frame is drawn at twice
    /// the size it is shown (so the downscale smooths edges), never below the logical size and never
    /// past <paramref name="maxSide"/> pixels on the picture's longer side (<paramref name="picture"/>,
    /// in logical pixels). Rounded up to quarter steps so resizing a window doesn't make a new target on
    /// every pixel.
    /// </summary>
    public static float RenderScale(float windowPixelScale, Vector2 picture, int maxSide = 4096)
    {
        var s = float.IsFinite(windowPixelScale) && windowPixelScale > 0 ? windowPixelScale * 2f : 1f;
        s = MathF.Ceiling(s * 4f) / 4f;
        var longest = MathF.Max(picture.X, picture.Y);
        if (longest > 0 && longest * s > maxSide) s = MathF.Floor(maxSide / longest * 4f) / 4f;
        return MathF.Max(1f, s);
    }
}
