namespace Quarrant.Game.Level;

/// <summary>Block kinds are tags.</summary>
public static class BlockTags
{
    public const string Number = "Number";
    public const string Plus = "Plus";
    public const string Minus = "Minus";
    public const string Mystery = "Qm";
    public const string Clone = "equal";
    public const string Star = "Star";
    public const string Clock = "Clock";
    public const string Professor = "Professor";
    public const string ProfessorSleeping = "Professor_Sleeping";

    /// <summary>Identity name of the placeholder of a cleared cell.</summary>
    public const string EmptyName = "Empty(Clone)";
}
