using System.Globalization;

namespace Quarrant.Game.Platform;

/// <summary>How numbers are written in the game's texts.</summary>
public static class TextFormat
{
    /// <summary>A float in its shortest general form: 20, 12.5, -7 (at most seven significant digits).</summary>
    public static string F(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static string I(int value) => value.ToString(CultureInfo.InvariantCulture);
    public static string I(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Rounds to the nearest whole number, halves to the even neighbour.</summary>
    public static int R(float value)
    {
        var r = Math.Round((double)value, MidpointRounding.ToEven);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }

    /// <summary>
    /// A float truncated toward zero to an int (12.9 gives 12, -7.5 gives -7). Beyond the int range it stops at
    /// the range's end, and a value that is no number gives 0, so a broken figure can't turn into a wrong one.
    /// </summary>
    public static int Truncate(float value)
    {
        if (float.IsNaN(value)) return 0;
        var t = Math.Truncate((double)value);
        return t >= int.MaxValue ? int.MaxValue : t <= int.MinValue ? int.MinValue : (int)t;
    }

    /// <summary>A float truncated toward zero to a 64-bit integer, with the same care as <see cref="Truncate"/>.</summary>
    public static long TruncateToLong(float value)
    {
        if (float.IsNaN(value)) return 0;
        var t = Math.Truncate((double)value);
        return t >= long.MaxValue ? long.MaxValue : t <= long.MinValue ? long.MinValue : (long)t;
    }
}
