namespace Quarrant.Game.Level;

/// <summary>
/// Where each kind's template stands in the level's template list. The refill and the tutorial's
/// prepared boards pick templates by these positions, so the scene must list them in this order.
/// </summary>
public static class TemplateSlots
{
    /// <summary>Number blocks 1 to 9 stand at 0 to 8.</summary>
    public static int Number(int value)
    {
        if (value is < 1 or > 9) throw new ArgumentOutOfRangeException(nameof(value), value, "Number blocks hold 1 to 9.");
        return value - 1;
    }

    public const int Plus = 9;
    public const int Minus = 10;
    public const int Clone = 11;
    public const int Star = 12;
    public const int Mystery = 13;
    public const int Clock = 14;
    public const int Professor = 15;

    /// <summary>The shortest list that holds both symbols.</summary>
    public const int WithSymbols = Minus + 1;
}
