using System.Globalization;
using System.Numerics;

namespace Quarrant.Hosting;

/// <summary>
/// The logical screen a window of some shape gets: always 960 pixels high, and as wide as the window's
/// shape makes it, from 540 (a 9:16 portrait window) to 1707 (a 16:9 landscape one). A window narrower or
/// wider than that shows the screen with bands of the scene's own backdrop above and below it or beside it.
/// </summary>
public static class ScreenShape
{
    public const float Height = 960f;
    /// <summary>The narrowest screen: 9:16.</summary>
    public const float NarrowestWidth = 540f;
    /// <summary>The widest screen: 16:9.</summary>
    public const float WidestWidth = 1707f;
    /// <summary>Largest window side that is taken seriously.</summary>
    public const int MaxSide = 16384;

    /// <summary>The logical screen for a window of this size, in whole pixels; 540 x 960 for a window of no size.</summary>
    public static Vector2 Logical(float windowWidth, float windowHeight)
    {
        if (!(windowWidth > 0 && windowHeight > 0) || !float.IsFinite(windowWidth) || !float.IsFinite(windowHeight))
            return new Vector2(NarrowestWidth, Height);
        var width = MathF.Round(Height * windowWidth / windowHeight);
        return new Vector2(Math.Clamp(width, NarrowestWidth, WidestWidth), Height);
    }

    /// <summary>Reads "WIDTHxHEIGHT"; null when absent or not two whole numbers from 1 to <see cref="MaxSide"/>.</summary>
    public static (int width, int height)? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        return w is > 0 and <= MaxSide && h is > 0 and <= MaxSide ? (w, h) : null;
    }
}
