namespace Quarrant.Game.Storage;

/// <summary>
/// Numbers in the save's tables, as a table reads them from a column that may hold anything (a hand edit): null
/// for a value that is not the number asked for.
/// </summary>
public static class SavedNumber
{
    /// <summary>A whole number that fits an int.</summary>
    public static int? Int(object value) => value is long n && n is >= int.MinValue and <= int.MaxValue ? (int)n : null;

    /// <summary>A finite number, whole or not.</summary>
    public static double? Real(object value) => value switch
    {
        double d when double.IsFinite(d) => d,
        long n => n,
        _ => null,
    };
}
