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
}
